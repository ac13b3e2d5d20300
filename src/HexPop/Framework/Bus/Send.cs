namespace HexPop.Framework.Bus;

/// <summary>The process-wide message bus. Main thread only.</summary>
public sealed class Send : BaseSend<SendType, Send>
{
    public static void RegisterMsg(SendType _type, BroadcastCallBack _callback) =>
        Instance.BaseRegisterMsg(_type, _callback);

    public static void UnregisterMsg(SendType _type, BroadcastCallBack _callback) =>
        Instance.BaseUnregisterMsg(_type, _callback);

    /// <summary>Delivers to every listener of the kind; pass <see cref="Array.Empty{T}"/> when there is no payload.</summary>
    public static void SendMsg(SendType _type, object[] _objs) => Instance.BaseSendMsg(_type, _objs);

    public static bool HasListeners(SendType _type) => Instance.BaseHasListeners(_type);
}
