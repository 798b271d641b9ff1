using Terraceworks.Platform;

namespace Terraceworks.Core;

/// <summary>The game's one message bus.</summary>
public class Send : BaseSend<SendType, Send>
{
    /// <summary>The shared payload of messages that carry nothing.</summary>
    public static readonly object[] EMPTY = Array.Empty<object>();

    public static void RegisterMsg(SendType _type, BroadcastCallBack _callback) => Instance.BaseRegisterMsg(_type, _callback);

    public static void UnregisterMsg(SendType _type, BroadcastCallBack _callback) => Instance.BaseUnregisterMsg(_type, _callback);

    /// <summary>
    /// Registers a listener owned by a scene component: it is dropped when the owner is destroyed, or
    /// earlier by <see cref="UnregisterAll"/>. A destroyed owner registers nothing.
    /// </summary>
    public static void RegisterMsg(Component _owner, SendType _type, BroadcastCallBack _callback)
    {
        if (_owner == null)
        {
            Log.Error("bus listener without an owner: " + _type);
            return;
        }
        _owner.Owned<MsgSubscriptions>()?.Register(_type, _callback);
    }

    /// <summary>Unregisters every listener the component registered as its owner.</summary>
    public static void UnregisterAll(Component _owner)
    {
        if (_owner == null) return;
        _owner.Owned<MsgSubscriptions>()?.Clear();
    }

    public static void SendMsg(SendType _type, object[] _objs) => Instance.BaseSendMsg(_type, _objs ?? EMPTY);

    public static void SendMsg(SendType _type) => Instance.BaseSendMsg(_type, EMPTY);
}
