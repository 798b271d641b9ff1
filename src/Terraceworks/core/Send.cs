/*
 * Static shortcuts to the bus: each goes through Instance, which makes the bus on first use, into
 * the base class's listener table.
 */
namespace Terraceworks.Core;

/// <summary>The game's one message bus.</summary>
public class Send : BaseSend<SendType, Send>
{
    /// <summary>The shared payload of messages that carry nothing.</summary>
    public static readonly object[] EMPTY = Array.Empty<object>();

    public static void RegisterMsg(SendType _type, BroadcastCallBack _callback) => Instance.BaseRegisterMsg(_type, _callback);

    public static void UnregisterMsg(SendType _type, BroadcastCallBack _callback) => Instance.BaseUnregisterMsg(_type, _callback);

    /// <summary>
    /// A null payload becomes EMPTY, so handlers get an array either way.
    /// </summary>
    public static void SendMsg(SendType _type, object[] _objs) => Instance.BaseSendMsg(_type, _objs ?? EMPTY);

    public static void SendMsg(SendType _type) => Instance.BaseSendMsg(_type, EMPTY);
}
