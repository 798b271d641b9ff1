namespace Terraceworks.Platform.UI;

/// <summary>The callbacks of one event type on an <see cref="EventTrigger"/>.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType eventID;
    public List<Action<PointerEventData>> callbacks = new();
}
