/*
 * Callbacks are kept in one entry per event type: adding a listener makes the entry on demand,
 * while removing, asking and firing only look it up. Firing does nothing while the component is
 * inactive.
 */
namespace Terraceworks.Platform.UI;

/// <summary>Calls back on pointer events (enter, exit, down, up, click, drag) that reach its element.</summary>
public sealed class EventTrigger : Behaviour
{
    public List<EventTriggerEntry> triggers = new();

    public EventTriggerEntry GetEntry(EventTriggerType type, bool create)
    {
        // The first entry of a type wins, so a duplicate put straight into the list is not
        // reached.
        foreach (var e in triggers) if (e.eventID == type) return e;
        if (!create) return null;
        var entry = new EventTriggerEntry { eventID = type };
        triggers.Add(entry);
        return entry;
    }

    public void AddListener(EventTriggerType type, Action<PointerEventData> callback)
    {
        if (callback != null) GetEntry(type, true).callbacks.Add(callback);
    }

    public void RemoveListener(EventTriggerType type, Action<PointerEventData> callback)
    {
        GetEntry(type, false)?.callbacks.Remove(callback);
    }

    public bool Has(EventTriggerType type) => GetEntry(type, false)?.callbacks.Count > 0;

    internal void Fire(EventTriggerType type, PointerEventData data)
    {
        var entry = GetEntry(type, false);
        if (entry == null || !isActiveAndEnabled) return;
        // Walks a copy, so a callback may add or remove listeners; the change counts from the next
        // firing.
        foreach (var cb in entry.callbacks.ToArray())
        {
            // A callback that throws is reported and the rest still run.
            try { cb(data); }
            catch (Exception ex) { Engine.ReportFailure("event trigger " + type, ex); }
        }
    }
}
