using System.Globalization;
using System.Text;
using HexPop.Runtime;
using HexPop.Runtime.Json;

namespace TovasiNS;

/// <summary>
/// One analytics event: its parameters as JSON text, its name, time and sequence number, plus (once
/// its batch is built) the device and session keys. Built on whatever thread logs the event.
/// </summary>
public sealed class TovasiLogItem
{
    private const int MaxCachedBuilder = 4 * 1024;

    private static readonly object lockObj = new();
    private static int logIndex;

    [ThreadStatic]
    private static StringBuilder? cachedBuilder;

    /// <summary>The item's keys in wire order; every value is a string.</summary>
    public readonly JsonObject data = new(14);

    static TovasiLogItem()
    {
        RegisterReset();
    }

    public TovasiLogItem(string? eventName, IReadOnlyDictionary<string, string?>? paramMap)
    {
        // "value" is never empty: an event without parameters still says so with "{}".
        data["value"] = paramMap == null ? "{}" : WriteParams(paramMap);
        AddIfPresent("ev", eventName);
        data["clientTs"] = TovasiBase.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        data["logIndex"] = GetIndex().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Returns the next sequence number of this process; unique and increasing across threads.</summary>
    public static int GetIndex()
    {
        lock (lockObj)
        {
            return logIndex++;
        }
    }

    /// <summary>Adds the device and session keys and returns <see cref="data"/>; repeating it changes nothing.</summary>
    public JsonObject ToMap()
    {
        var tovasi = Tovasi.instance;
        var info = tovasi?.GetStaticInfo();
        if (info == null)
        {
            // Uploads only run after start-up; without the record the item still goes out with its own keys.
            return data;
        }

        AddIfPresent("gameName", info.gameName);
        AddIfPresent("deviceId", info.deviceid);
        AddIfPresent("package", info.pn);
        AddIfPresent("platform", info.platform);
        AddIfPresent("idfa", info.idfa);
        AddIfPresent("uid", info.uid);
        AddIfPresent("idfv", info.idfv);
        AddIfPresent("androidId", info.android_id);
        AddIfPresent("attrid", info.attrid);
        AddIfPresent("sessionId", info.sessionId);
        return data;
    }

    private void AddIfPresent(string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            data[key] = value;
        }
    }

    /// <summary>The parameters with a key and a value, in the map's order, as compact JSON.</summary>
    private static string WriteParams(IReadOnlyDictionary<string, string?> paramMap)
    {
        var sb = cachedBuilder ?? new StringBuilder(128);
        cachedBuilder = null;
        sb.Clear();
        sb.Append('{');
        var first = true;
        foreach (var entry in paramMap)
        {
            if (entry.Key == null || entry.Value == null)
            {
                continue;
            }

            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            Json.WriteEscapedString(sb, entry.Key);
            sb.Append(':');
            Json.WriteEscapedString(sb, entry.Value);
        }

        sb.Append('}');
        var text = sb.ToString();
        if (sb.Capacity <= MaxCachedBuilder)
        {
            cachedBuilder = sb;
        }

        return text;
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        lock (lockObj)
        {
            logIndex = 0;
        }

        RegisterReset();
    });
}
