using HexPop.Runtime;
using HexPop.Runtime.Json;

namespace TovasiNS;

public sealed partial class TovasiConfig
{
    /// <summary>
    /// The configuration in <paramref name="text"/>, or null. Every key is optional, but a present key
    /// of the wrong type (or null) makes the whole file unreadable rather than half-applied.
    /// </summary>
    public static TovasiConfig? ParseFileContent(string? text)
    {
        var screenWidth = ReadScreenWidth();
        if (string.IsNullOrEmpty(text))
        {
            // The one line a player's empty or missing file gets: ads and uploads stay off without it.
            Log.Warning("Tovasi fail to read config file");
            return null;
        }

        try
        {
            if (Json.Deserialize(text) is not JsonObject root)
            {
                throw new InvalidDataException("the configuration is not a JSON object");
            }

            var defaultWidth = screenWidth - 10;
            var defaultHeight = (int)((screenWidth - 10) / 6.0);
            var config = new TovasiConfig(
                gameName: ReadString(root, "gameName"),
                adjustAppkey: ReadString(root, "androidAdjustAppkey"),
                appsflyerKey: ReadString(root, "androidAppsflyerkey"),
                ryKey: ReadString(root, "androidRykey"),
                ryChannel: ReadString(root, "androidRychannel"),
                appleid: string.Empty,
                toponAppid: ReadString(root, "androidTopOnAppid"),
                toponKey: ReadString(root, "androidTopOnKey"),
                rewardPlacementId: ReadString(root, "androidToponRewardPlacementId"),
                interstitialPlacementId: ReadString(root, "androidToponInterstitialPlacementId"),
                bannePlacementId: ReadString(root, "androidToponBannePlacementId"),
                bannerWidth: ReadSize(root, "bannerWidth", defaultWidth),
                bannerHeight: ReadSize(root, "bannerHeight", defaultHeight),
                chn: ReadBool(root, "chn"),
                adtag: ReadString(root, "adtag"),
                debug: ReadBool(root, "debug"));
            Log.Info("Tovasi load config success from file ");
            return config;
        }
        catch (Exception ex) when (ex is JsonParseException or InvalidDataException or InvalidCastException or OverflowException)
        {
            // One line that says what is wrong and, for bad JSON, where; the trace only helps whoever debugs the SDK.
            Log.Info("get config from file getting unknow error" + ex.Message.ReplaceLineEndings(" "));
            TovasiBase.Log("config file parse failure", ex);
            return null;
        }
    }

    private static int ReadScreenWidth()
    {
        // Screen pixels are those of the reference canvas the camera maps.
        var camera = Camera.Main;
        return (int)(camera?.PixelWidth ?? Camera.ReferenceWidth);
    }

    private static string? ReadString(JsonObject root, string key) =>
        root.ContainsKey(key) ? root.GetString(key) : null;

    private static bool ReadBool(JsonObject root, string key) =>
        root.ContainsKey(key) && root.GetBool(key);

    /// <summary>A size below 1 counts as absent; one beyond 32 bits is an error, not a silent wrap.</summary>
    private static int ReadSize(JsonObject root, string key, int defaultValue)
    {
        if (!root.ContainsKey(key))
        {
            return defaultValue;
        }

        var value = root.GetLong(key);
        if (value < 1)
        {
            return defaultValue;
        }

        return checked((int)value);
    }
}
