namespace Terraceworks.Platform.UI;

/// <summary>A list of listeners called in the order they were added; a listener that throws is reported and the rest still run.</summary>
public class UIEvent : ICopyFresh
{
    private readonly List<Action> m_listeners = new();

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action a) { if (a != null) m_listeners.Add(a); }
    public void RemoveListener(Action a) { if (a != null) m_listeners.Remove(a); }
    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke()
    {
        foreach (var a in m_listeners.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Engine.ReportFailure("click listener", ex); }
        }
    }

    // A copied element starts without the original's listeners.
    object ICopyFresh.Fresh() => Activator.CreateInstance(GetType());
}
