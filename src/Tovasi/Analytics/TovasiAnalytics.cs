using System.Collections.Concurrent;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// The analytics queue and its uploader. Any thread may add items. The checks run on the main thread, at
/// most one every <see cref="COOL_DOWN"/> seconds while idle; batching and upload run off it (see
/// <see cref="AnalyticsUploader"/>), at most <see cref="maxBatchSize"/> items per request.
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
    private string? _allowedUrl;
    private readonly AnalyticsUploader _uploader;

    private TovasiAnalytics()
    {
        _uploader = new AnalyticsUploader(this);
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

    /// <summary>True while a batch asked for has not left yet or an upload attempt waits for its answer.</summary>
    public bool IsUploading => _uploader.IsBusy;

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

    /// <summary>
    /// The per-frame step: counts the cool-down down, then asks for at most one batch; an upload that ended
    /// since the last frame makes the next frame check again.
    /// </summary>
    public void UpdateSend(Component host)
    {
        _uploader.Tick(host.World.Time);
        if (sendCoolDown >= 0f)
        {
            sendCoolDown -= host.World.DeltaTime;
        }
        else
        {
            sendCoolDown = COOL_DOWN;
            if (CanSend())
            {
                _uploader.Ask(host);
            }
        }

        if (_uploader.TakeFinished(out var succeeded))
        {
            LastRun(succeeded);
        }
    }

    /// <summary>Real seconds until <see cref="UpdateSend"/> has work: the end of the cool-down, or of an upload's wait.</summary>
    public double SecondsUntilDue(World world) =>
        Math.Min(sendCoolDown >= 0f ? world.RealSecondsFor(sendCoolDown) : 0, world.RealSecondsFor(_uploader.SecondsUntilDue(world.Time)));

    /// <summary>Items wait while there is no network or no acceptable upload address.</summary>
    public bool CanSend()
    {
        if (queues.IsEmpty || !TovasiBase.IsNetworkOk())
        {
            return false;
        }

        // Checked once per address: parsing it every five seconds would cost the frame thread garbage.
        var url = postUrl;
        if (ReferenceEquals(url, _allowedUrl))
        {
            return true;
        }

        if (TovasiBase.IsAllowedUrl(url, out var reason))
        {
            _allowedUrl = url;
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

    /// <summary>Takes up to <see cref="maxBatchSize"/> items off the front and sends them; any thread.</summary>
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
