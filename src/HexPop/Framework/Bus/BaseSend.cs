namespace HexPop.Framework.Bus;

/// <summary>
/// Synchronous publish/subscribe keyed by <typeparamref name="T"/>. Delivery runs over a snapshot of the
/// listeners, so listeners may register, unregister and send while being called. Nothing is caught: a failing
/// listener's exception reaches the sender and the listeners after it miss that one message.
/// </summary>
public abstract class BaseSend<T, K> : Singleton<K>
    where T : notnull
    where K : class, new()
{
    // A key's list stays here once created, also when it has become empty.
    protected internal readonly Dictionary<T, List<BroadcastCallBack>> broadcastTable = new();

    // Sends nested inside listeners, and listeners per message, that the snapshots made up front serve.
    private const int NestingAhead = 4;
    private const int ListenersAhead = 16;

    // Listener snapshots kept for the next send: the shared array pool makes per-core stores the first time a
    // nested send returns an array of a size, which a message sent mid-chain would pay for in a frame. A few
    // are made with the bus, so the first nested send (a booster unlocking in a merge chain) finds one.
    private readonly Stack<BroadcastCallBack[]> snapshots = new(NestingAhead);

    protected BaseSend()
    {
        for (var i = 0; i < NestingAhead; i++)
        {
            snapshots.Push(new BroadcastCallBack[ListenersAhead]);
        }
    }

    public void BaseRegisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (!broadcastTable.TryGetValue(_type, out var list))
        {
            list = new List<BroadcastCallBack>();
            broadcastTable[_type] = list;
        }

        if (!list.Contains(_callback))
        {
            list.Add(_callback);
        }
    }

    public void BaseUnregisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (broadcastTable.TryGetValue(_type, out var list))
        {
            list.Remove(_callback);
        }
    }

    /// <summary>True while anybody listens to <paramref name="_type"/>.</summary>
    public bool BaseHasListeners(T _type) => broadcastTable.TryGetValue(_type, out var list) && list.Count > 0;

    public void BaseSendMsg(T _type, object[] _objs)
    {
        if (!broadcastTable.TryGetValue(_type, out var list))
        {
            return;
        }

        var count = list.Count;
        if (count == 0)
        {
            return;
        }

        // The snapshot comes from a pool so a send costs no garbage; nested sends rent their own.
        var snapshot = RentSnapshot(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i](_objs);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            lock (snapshots)
            {
                snapshots.Push(snapshot);
            }
        }
    }

    private BroadcastCallBack[] RentSnapshot(int count)
    {
        lock (snapshots)
        {
            // One too small for this send is dropped; a bigger one takes its place when it comes back.
            while (snapshots.Count > 0)
            {
                var kept = snapshots.Pop();
                if (kept.Length >= count)
                {
                    return kept;
                }
            }
        }

        return new BroadcastCallBack[Math.Max(count, 8)];
    }
}
