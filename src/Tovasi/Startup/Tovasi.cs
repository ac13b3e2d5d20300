using System.Globalization;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>Which attribution the editor reports; there is no editor on the desktop, so it is never read.</summary>
public enum EditorChannel
{
    Editor = 0,
    Organic = 1,
}

/// <summary>
/// The ads and analytics SDK's entry component. At start it reads its configuration and starts the ad
/// adapter, attribution, the device record, the analytics log and the heartbeat, then tells the game;
/// afterwards it drives the upload, the adapter and attribution once per frame. Nothing it does throws
/// to its host.
/// </summary>
public sealed partial class Tovasi : Component
{
    public const string SDK_VERSION = "v0.2.2";

    private static Tovasi? _instance;

    public StaticInfo? staticInfo;
    public bool hasInit;
    public EditorChannel editorChannel;

    static Tovasi()
    {
        RegisterReset();
    }

    /// <summary>The live component; null until the first one is created.</summary>
    public static Tovasi? instance => Volatile.Read(ref _instance);

    /// <summary>The configuration in force; null until start-up has one.</summary>
    public static TovasiConfig? config { get; private set; }

    /// <summary>Installed by the game: runs once, at the very end of a successful start-up.</summary>
    public static Action? OnStartupFinished { get; set; }

    public void SetAttributionInfoListener(Action<AttributionInfo>? listener)
    {
        try
        {
            AttributionHelper.instance.SetAttributionInfoListener(listener);
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi attribution listener failed: " + ex);
        }
    }

    public AttributionInfo? GetAttributionInfo() => AttributionHelper.instance.GetAttributionInfo();

    public StaticInfo? GetStaticInfo() => staticInfo;

    public void Log(string? eventName) => Log(eventName, (IReadOnlyDictionary<string, string?>?)null);

    /// <summary>Queues an event; callable from any thread, also before start-up (it waits for the first upload).</summary>
    public void Log(string? eventName, IReadOnlyDictionary<string, string?>? paramMap)
    {
        try
        {
            TovasiAnalytics.instance.AddLog(new TovasiLogItem(eventName, paramMap));
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi could not log " + eventName + ": " + ex.Message);
        }
    }

    public void Log(TovasiLogItem? logItem) => TovasiAnalytics.instance.AddLog(logItem);

    public void LogPaySuccess(
        string? store,
        string? transactionID,
        string? productID,
        string? purchaseDate,
        decimal price,
        string? priceString,
        string? currency)
    {
        Log("pay_success", new Dictionary<string, string?>(7)
        {
            ["store"] = store,
            ["transactionID"] = transactionID,
            ["productID"] = productID,
            ["purchaseDate"] = purchaseDate,
            ["currency"] = currency,
            ["priceString"] = priceString,
            ["price"] = price.ToString(CultureInfo.CurrentCulture),
        });
    }

    protected override void Awake()
    {
        var live = instance;
        if (live != null && live != this)
        {
            // One SDK per process: a later copy removes itself before it does anything.
            SceneObject.Destroy(SceneObject);
            return;
        }

        SceneObject.DontDestroyOnLoad(SceneObject);
        Volatile.Write(ref _instance, this);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        // The ad callbacks hop to the main thread through the dispatcher; one in the scene is enough.
        if (!MainThreadDispatcher.Exists())
        {
            AddComponent<MainThreadDispatcher>();
        }

        TovasiConfig.GetConfig(this, RunAfterGetConfig);
    }

    /// <summary>Busy until started; then due at the soonest of the upload, the heartbeat, the ad loads and attribution.</summary>
    protected override double NextWorkIn =>
        !hasInit
            ? 0
            : Math.Min(
                Math.Min(TovasiAnalytics.instance.SecondsUntilDue(World), TovasiHeartbeat.instance.SecondsUntilDue(this)),
                Math.Min(TovasiAd.instance.SecondsUntilAdapterWork(), AttributionHelper.instance.SecondsUntilWork()));

    protected override void Update()
    {
        if (!hasInit)
        {
            return;
        }

        // Each service is guarded on its own, so one that fails does not starve the others.
        try
        {
            TovasiAnalytics.instance.UpdateSend(this);
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi upload step failed: " + ex);
        }

        try
        {
            TovasiHeartbeat.instance.Update(this);
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi heartbeat step failed: " + ex);
        }

        try
        {
            TovasiAd.instance.Update();
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi ad step failed: " + ex);
        }

        try
        {
            AttributionHelper.instance.update();
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi attribution step failed: " + ex);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            // Still the instance, so no later copy starts the services a second time; only the uploads,
            // retries and heartbeats, which ran as this component's frame tasks, are gone.
            HexPop.Runtime.Log.Warning("Tovasi component destroyed; analytics uploads stop");
        }
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        Volatile.Write(ref _instance, null);
        config = null;
        OnStartupFinished = null;
        LogStoreUrl = null;
        ChnLogStoreUrl = null;
        RegisterReset();
    });
}
