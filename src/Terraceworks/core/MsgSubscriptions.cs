namespace Terraceworks.Core;

/// <summary>
/// The bus listeners one owner registered. Registering through it remembers each id and handler,
/// and <see cref="Clear"/> removes every one of them, so an owner writes its handler list once.
/// A scene component's own set is cleared when the component is destroyed
/// (<see cref="Send.RegisterMsg(Platform.Component, SendType, BroadcastCallBack)"/>).
/// </summary>
public sealed class MsgSubscriptions : IDisposable
{
    private readonly List<(SendType type, BroadcastCallBack callback)> m_entries;

    public MsgSubscriptions() : this(0) { }

    /// <param name="capacity">How many listeners the owner registers: room made with the owner, not at its first registration.</param>
    public MsgSubscriptions(int capacity) { m_entries = new(capacity); }

    /// <summary>How many listeners this set holds on the bus.</summary>
    public int Count => m_entries.Count;

    /// <summary>Registers a listener and remembers it; the same id and handler twice stay one listener.</summary>
    public void Register(SendType _type, BroadcastCallBack _callback)
    {
        if (_callback == null) return;
        Send.RegisterMsg(_type, _callback);
        foreach (var (type, callback) in m_entries)
            if (type == _type && callback.Equals(_callback)) return;
        m_entries.Add((_type, _callback));
    }

    /// <summary>Unregisters every listener registered through this set.</summary>
    public void Clear()
    {
        if (m_entries.Count == 0) return;
        var bus = Send.Instance;
        foreach (var (type, callback) in m_entries) bus.BaseUnregisterMsg(type, callback);
        m_entries.Clear();
    }

    public void Dispose() => Clear();
}
