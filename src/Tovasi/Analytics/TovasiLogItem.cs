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

    // The "value" text and its form inside a JSON string, made once where the event is logged, so
    // building an upload batch on the main thread need not escape every parameter again.
    private readonly string _valueText;
    private readonly string _valueEscaped;

    static TovasiLogItem()
    {
        RegisterReset();
    }

    public TovasiLogItem(string? eventName, IReadOnlyDictionary<string, string?>? paramMap)
    {
        // "value" is never empty: an event without parameters still says so with "{}".
        _valueText = paramMap == null ? "{}" : WriteParams(paramMap);
        _valueEscaped = EscapeJsonText(_valueText);
        data["value"] = _valueText;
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

    /// <summary>Appends <see cref="data"/> as a compact JSON object, as the generic writer would.</summary>
    internal void WriteTo(StringBuilder sb)
    {
        sb.Append('{');
        var first = true;
        foreach (var entry in data)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            Json.WriteEscapedString(sb, entry.Key);
            sb.Append(':');
            if (ReferenceEquals(entry.Value, _valueText))
            {
                sb.Append('"').Append(_valueEscaped).Append('"');
            }
            else
            {
                Json.SerializeTo(sb, entry.Value);
            }
        }

        sb.Append('}');
    }

    /// <summary>
    /// The characters of <paramref name="json"/> as a JSON string holds them. Written JSON is printable
    /// ASCII already, so only its quotes and backslashes need a backslash.
    /// </summary>
    private static string EscapeJsonText(string json)
    {
        var span = json.AsSpan();
        var extra = span.Count('"') + span.Count('\\');
        if (extra == 0)
        {
            return json;
        }

        return string.Create(json.Length + extra, json, static (dest, source) =>
        {
            var n = 0;
            foreach (var c in source)
            {
                if (c is '"' or '\\')
                {
                    dest[n++] = '\\';
                }

                dest[n++] = c;
            }
        });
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
