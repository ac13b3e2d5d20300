using HexPop.Runtime;

namespace TovasiNS;

public sealed partial class Tovasi
{
    /// <summary>Environment override of the upload address (set by whoever runs the game).</summary>
    public const string LogStoreUrlVariable = "HEXPOP_LOGSTORE_URL";

    /// <summary>Environment override of the mainland-China upload address.</summary>
    public const string ChnLogStoreUrlVariable = "HEXPOP_LOGSTORE_CHN_URL";

    /// <summary>The host's upload address (the game puts its embedded log store's track URL here).</summary>
    public static string? LogStoreUrl { get; set; }

    /// <summary>The host's mainland-China upload address; unset means the same store as <see cref="LogStoreUrl"/>.</summary>
    public static string? ChnLogStoreUrl { get; set; }

    /// <summary>The environment's address if given, else the host's; "" when neither says anything.</summary>
    public static string ResolveLogStoreUrl() =>
        FirstSet(Environment.GetEnvironmentVariable(LogStoreUrlVariable), LogStoreUrl) ?? string.Empty;

    public static string ResolveChnLogStoreUrl() =>
        FirstSet(Environment.GetEnvironmentVariable(ChnLogStoreUrlVariable), ChnLogStoreUrl) ?? ResolveLogStoreUrl();

    private static string? FirstSet(string? first, string? second) =>
        !string.IsNullOrWhiteSpace(first) ? first.Trim()
        : !string.IsNullOrWhiteSpace(second) ? second.Trim()
        : null;

    /// <summary>Start-up proper, once the configuration is known; with none the SDK stays off for the run.</summary>
    private void RunAfterGetConfig(TovasiConfig? loaded)
    {
        config = loaded;
        if (loaded == null)
        {
            HexPop.Runtime.Log.Info("Tovasi fail to get any config from file or code");
            return;
        }

        TovasiBase.debug = loaded.debug;

        // The addresses are settled now: the host sets them before the SDK starts.
        var analytics = TovasiAnalytics.instance;
        analytics.postUrl = ResolveLogStoreUrl();
        analytics.chnPostUrl = ResolveChnLogStoreUrl();
        if (loaded.chn)
        {
            HexPop.Runtime.Log.Info("set to upload log to chn");
            analytics.postUrl = analytics.chnPostUrl;
        }

        var attribution = AttributionHelper.instance;
        var attrName = Guard(attribution.getAttrName, "attribution name");
        var attrVersion = Guard(attribution.getAttrVersion, "attribution version");
        HexPop.Runtime.Log.Info("init sdk with " + SDK_VERSION + " " + attrVersion + " " + TovasiTopon.TOPON_VERSION);
        TovasiBase.Log("init sdk with " + SDK_VERSION + loaded.toString());

        try
        {
            TovasiAd.instance.InitWithConfig(loaded);
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi ad adapter start failed: " + ex);
        }

        try
        {
            attribution.Init(this, loaded);
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi attribution start failed: " + ex);
        }

        staticInfo = new StaticInfo(loaded.gameName, Guard(attribution.GetAttributionDeviceId, "attribution device id"));

        Log(TovasiEvent.GAME_START, new Dictionary<string, string?>(9)
        {
            ["model"] = staticInfo.model,
            ["band"] = staticInfo.band,
            ["version"] = SDK_VERSION,
            ["debug"] = loaded.debug ? "True" : "False",
            ["attr_name"] = attrName,
            ["attr_version"] = attrVersion,
            ["topon_version"] = TovasiTopon.TOPON_VERSION,
            ["channel"] = loaded.ryChannel,
            ["adtag"] = loaded.adtag ?? string.Empty,
        });

        TovasiHeartbeat.instance.StartToSend(this);
        hasInit = true;

        try
        {
            OnStartupFinished?.Invoke();
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi start-up hook failed: " + ex);
        }
    }

    private static string? Guard(Func<string?> read, string what)
    {
        try
        {
            return read();
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("Tovasi could not read the " + what + ": " + ex.Message);
            return null;
        }
    }
}
