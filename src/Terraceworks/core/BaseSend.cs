namespace Terraceworks.Core;

/// <summary>
/// A message bus keyed by an enumeration. Dispatch is synchronous, in registration order, over a
/// snapshot of the listeners, so handlers may register, unregister or post while being called.
/// </summary>
public class BaseSend<T, K> : Singleton<K> where T : struct, Enum where K : class, new()
{
    protected Dictionary<T, List<BroadcastCallBack>> broadcastTable;

    public BaseSend()
    {
        broadcastTable = new Dictionary<T, List<BroadcastCallBack>>();
    }

    public void BaseRegisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (_callback == null) return;
        if (!broadcastTable.TryGetValue(_type, out var list))
        {
            list = new List<BroadcastCallBack>();
            broadcastTable[_type] = list;
        }
        if (list.Contains(_callback)) return;
        list.Add(_callback);
    }

    public void BaseUnregisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (_callback == null) return;
        if (!broadcastTable.TryGetValue(_type, out var list)) return;
        int i = list.IndexOf(_callback);
        if (i >= 0) list.RemoveAt(i);
    }

    public void BaseSendMsg(T _type, object[] _objs)
    {
        if (!broadcastTable.TryGetValue(_type, out var list)) return;
        var snapshot = new List<BroadcastCallBack>(list);
        // A failing listener ends the dispatch; the exception reaches the poster.
        for (int i = 0; i < snapshot.Count; i++) snapshot[i](_objs);
    }

    /// <summary>How many listeners an id has (for checks and tools).</summary>
    public int ListenerCount(T _type) => broadcastTable.TryGetValue(_type, out var list) ? list.Count : 0;
}
