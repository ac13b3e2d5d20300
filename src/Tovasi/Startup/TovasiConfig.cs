using System.Globalization;
using System.Text;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>The SDK's configuration: read from "TovasiConfig.json" in the streaming assets, or built by code.</summary>
public sealed partial class TovasiConfig
{
    public const string DefaultFileName = "TovasiConfig.json";

    public string? gameName;
    public string? adjustAppkey;
    public string? appsflyerKey;
    public string? ryKey;
    public string? ryChannel;
    public string? appleid;
    public string? toponAppid;
    public string? toponKey;
    public string? rewardPlacementId;
    public string? interstitialPlacementId;
    public string? bannePlacementId;
    public int bannerWidth;
    public int bannerHeight;
    public bool chn;
    public string? adtag;
    public bool debug;

    static TovasiConfig()
    {
        RegisterReset();
    }

    public TovasiConfig(
        string? gameName,
        string? adjustAppkey,
        string? appsflyerKey,
        string? ryKey,
        string? ryChannel,
        string? appleid,
        string? toponAppid,
        string? toponKey,
        string? rewardPlacementId,
        string? interstitialPlacementId,
        string? bannePlacementId,
        int bannerWidth,
        int bannerHeight,
        bool chn,
        string? adtag,
        bool debug)
    {
        this.gameName = gameName;
        this.adjustAppkey = adjustAppkey;
        this.appsflyerKey = appsflyerKey;
        this.ryKey = ryKey;
        this.ryChannel = ryChannel;
        this.appleid = appleid;
        this.toponAppid = toponAppid;
        this.toponKey = toponKey;
        this.rewardPlacementId = rewardPlacementId;
        this.interstitialPlacementId = interstitialPlacementId;
        this.bannePlacementId = bannePlacementId;
        this.bannerWidth = bannerWidth;
        this.bannerHeight = bannerHeight;
        this.chn = chn;
        this.adtag = adtag;
        this.debug = debug;
    }

    /// <summary>Replaces the file's configuration; only effective when installed before the file is read.</summary>
    public static TovasiConigLoader? configLoader { get; private set; }

    /// <summary>The file looked up in the streaming assets; an absolute path is used as it is.</summary>
    public static string fileName { get; set; } = DefaultFileName;

    public static Action<TovasiConfig?>? configCallback { get; private set; }

    public static void SetTovasiConfigLoader(TovasiConigLoader? loader) => configLoader = loader;

    /// <summary>Reads the file as a frame task on <paramref name="host"/> and hands the result to <paramref name="callback"/>.</summary>
    public static void GetConfig(Component host, Action<TovasiConfig?> callback)
    {
        configCallback = callback;
        host.StartTask(TovasiBase.ReadStreamAssetsFile(fileName, RunAfterReadFile));
    }

    public int GetBannerWidth() => bannerWidth;

    public int GetBannerHeight() => bannerHeight;

    /// <summary>
    /// The configuration as one line for the debug log. The attribution and channel keys show only their
    /// last four characters: the line goes to the log file, and keys do not belong there in clear.
    /// </summary>
    public string toString()
    {
        var sb = new StringBuilder(192);
        sb.Append("config[ ").Append(gameName)
            .Append(" ad:").Append(MaskKey(adjustAppkey))
            .Append(" af:").Append(MaskKey(appsflyerKey))
            .Append(" ry:").Append(MaskKey(ryKey)).Append('-').Append(ryChannel)
            .Append(" appleid:").Append(appleid)
            .Append(" topon:[").Append(toponAppid).Append(' ').Append(rewardPlacementId).Append(' ')
            .Append(interstitialPlacementId).Append(' ').Append(bannePlacementId)
            .Append("] banenr:[").Append(bannerWidth.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(bannerHeight.ToString(CultureInfo.InvariantCulture))
            .Append("] chn: ").Append(chn ? "True" : "False")
            .Append("] adtag: ").Append(adtag)
            .Append(" debug:").Append(debug ? "True" : "False")
            .Append(" ]");
        return sb.ToString();
    }

    public override string ToString() => toString();

    internal static string MaskKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        return key.Length <= 4 ? "****" : "****" + key[^4..];
    }

    private static void RunAfterReadFile(string text)
    {
        var config = ParseFileContent(text);
        var loader = configLoader;
        if (loader != null)
        {
            Log.Info("Tovasi run config loader");
            try
            {
                config = loader(config);
            }
            catch (Exception ex)
            {
                // The host's loader failing must not stop the SDK; the file's configuration still stands.
                Log.Error("Tovasi config loader failed: " + ex);
            }
        }

        var callback = configCallback;
        if (callback != null)
        {
            Log.Info("config load finish and callback");
            callback(config);
        }
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        configLoader = null;
        configCallback = null;
        fileName = DefaultFileName;
        RegisterReset();
    });
}
