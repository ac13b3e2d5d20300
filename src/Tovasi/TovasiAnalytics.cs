using System.Collections.Concurrent;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// The analytics queue and its uploader. Any thread may add items; batching and upload run on the main
/// thread, at most one check every <see cref="COOL_DOWN"/> seconds while idle and at most
/// <see cref="maxBatchSize"/> items per request.
/// </summary>
public sealed partial class TovasiAnalytics
{
    public const float COOL_DOWN = 5.0f;

    private static TovasiAnalytics? _instance;

    public int maxBatchSize = 100;
    public readonly ConcurrentQueue<TovasiLogItem> queues = new();
    public int maxQueueSize = 1000;
    public float sendCoolDown = 3.0f;

    /// <summary>Upload address; the host's log store unless configured otherwise.</summary>
    public string postUrl;

    /// <summary>Replaces <see cref="postUrl"/> when the configuration asks for the mainland-China store.</summary>
    public string chnPostUrl;

    // Slots taken in the queue, reserved before the enqueue so racing threads can never pass the bound.
    private int _reserved;
    private string? _refusedUrl;

    private TovasiAnalytics()
    {
        postUrl = Tovasi.ResolveLogStoreUrl();
        chnPostUrl = Tovasi.ResolveChnLogStoreUrl();
    }

    public static TovasiAnalytics instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current != null)
            {
                return current;
            }

            var created = new TovasiAnalytics();
            current = Interlocked.CompareExchange(ref _instance, created, null);
            if (current != null)
            {
                return current;
            }

            SingletonRegistry.Register(() => Volatile.Write(ref _instance, null));
            return created;
        }
    }

    /// <summary>Items waiting, including those another thread is adding right now.</summary>
    public int Count => Volatile.Read(ref _reserved);

    /// <summary>Queues the item; false when the queue is full and the item was dropped.</summary>
    public bool AddLog(TovasiLogItem? item)
    {
        if (item == null)
        {
            return false;
        }

        if (Interlocked.Increment(ref _reserved) > maxQueueSize)
        {
            Interlocked.Decrement(ref _reserved);
            return false;
        }

        queues.Enqueue(item);
        return true;
    }

    /// <summary>The per-frame step: counts the cool-down down, then sends at most one batch.</summary>
    public void UpdateSend(Component host)
    {
        if (sendCoolDown >= 0f)
        {
            sendCoolDown -= host.World.DeltaTime;
            return;
        }

        // Set before sending: an attempt that fails at once calls LastRun here, and its -1 must stand.
        sendCoolDown = COOL_DOWN;
        if (CanSend())
        {
            SendOneBatch(host);
        }
    }

    /// <summary>Items wait while there is no network or no acceptable upload address.</summary>
    public bool CanSend()
    {
        if (queues.IsEmpty || !TovasiBase.IsNetworkOk())
        {
            return false;
        }

        var url = postUrl;
        if (TovasiBase.IsAllowedUrl(url, out var reason))
        {
            return true;
        }

        // Said once per address, not every five seconds.
        if (!string.Equals(_refusedUrl, url, StringComparison.Ordinal))
        {
            _refusedUrl = url;
            Log.Error("Tovasi does not upload analytics: " + reason);
        }

        return false;
    }

    public void SendOneBatch(Component host)
    {
        var batch = new List<TovasiLogItem>(Math.Min(maxBatchSize, Math.Max(Count, 1)));
        while (batch.Count < maxBatchSize && queues.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref _reserved);
            batch.Add(item);
        }

        if (batch.Count > 0)
        {
            SendHttp(batch, host);
        }
    }
}
