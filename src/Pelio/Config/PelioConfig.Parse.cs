/*
 * Turns the text of a rule answer into a PelioConfig, whether it comes from the server or from the
 * cached file. Parse checks the state code first, then hands each section of the data object to
 * its own reader. The readers throw on a shape they can't accept, and the one catch in Parse turns
 * that into null, so a half-read configuration never reaches a caller. PelioConfigManager caches a
 * server text only when the result is non-null.
 */
using System.Globalization;
using HexPop.Runtime.Json;

namespace Pelio;

public sealed partial class PelioConfig
{
    /// <summary>
    /// Reads a rule response. Null for anything that is not a well-formed answer: not JSON, not an object,
    /// a required member missing or of the wrong type, a price that is no decimal integer. A refused
    /// answer (non-zero code) gives a configuration with only its code.
    /// </summary>
    public static PelioConfig? Parse(string text)
    {
        try
        {
            PelioBase.Log("ready to parse " + text);
            if (Json.Deserialize(text) is not JsonObject root)
            {
                PelioBase.Log("pelio:parse json error " + text);
                return null;
            }

            // The code is read before the data object is touched, so a refusal needs no data
            // member to be accepted.
            var config = new PelioConfig(root.GetObject("state").GetLong("code"));
            if (config.code != 0)
            {
                PelioBase.Log("pelio:get config but code is 1");
                return config;
            }

            var data = root.GetObject("data");
            config.items = ReadItems(data.GetArray("items"));
            config.popRules = ReadPopRules(data.GetArray("pop_rules"));
            config.cashRule = ReadCashRule(data.GetObject("cash_rule"));
            // Takes the whole data object, not the member, because text_map may be absent and the
            // reader has to test for it.
            config.textMap = ReadTextMap(data);
            config.configVersion = ReadVersion(data.GetObject("global_config"));

            PelioBase.Log("pelio:get api correct and parse finish " + config);
            return config;
        }
        catch (Exception)
        {
            // Whatever the server sent, the SDK reports "no configuration" rather than failing its host.
            PelioBase.Log("pelio:parse json error " + text);
            // On null the manager turns to the cached file, or to its wait and retry when the text
            // already came from there.
            return null;
        }
    }

    private static List<PelioItem> ReadItems(List<object?> array)
    {
        var items = new List<PelioItem>(array.Count);
        foreach (var element in array)
        {
            var item = AsObject(element);
            // The price arrives as a JSON string in cents: "500" gives 500, while "5.00", "1,000"
            // or a number beyond 32 bits throws and rejects the whole answer.
            var value = int.Parse(item.GetString("value"), NumberStyles.Integer, CultureInfo.InvariantCulture);
            var conditions = new List<PelioItemCondition>();
            foreach (var c in item.GetArray("item_conditions"))
            {
                var condition = AsObject(c);
                // The checked cast makes a param of 2147483648 throw; unchecked it would wrap to
                // -2147483648 and change what the condition compares with.
                conditions.Add(new PelioItemCondition(
                    condition.GetString("name"),
                    checked((int)condition.GetLong("param")),
                    condition.GetString("text_id"),
                    condition.GetString("op")));
            }

            // Server order is kept, since GetPelioItemByIndex falls back to the first item when no
            // name matches.
            items.Add(new PelioItem(item.GetString("name"), value, conditions));
        }

        return items;
    }

    private static List<PopRule> ReadPopRules(List<object?> array)
    {
        var rules = new List<PopRule>(array.Count);
        foreach (var element in array)
        {
            var rule = AsObject(element);
            // The param member must be present but may be null; event, coin_rule_name and coin_num
            // may be missing or null, and both become an empty string.
            rules.Add(new PopRule
            {
                name = rule.GetString("name"),
                style = StyleOf(rule.GetString("style")),
                pickCondition = PickOf(rule.GetString("pick_condition")),
                param = NullableString(rule, "param", required: true),
                eventName = NullableString(rule, "event", required: false) ?? string.Empty,
                coinRuleName = NullableString(rule, "coin_rule_name", required: false) ?? string.Empty,
                coinNum = NullableString(rule, "coin_num", required: false) ?? string.Empty,
            });
        }

        return rules;
    }

    private static CashRule ReadCashRule(JsonObject cash)
    {
        var parameters = cash.GetArray("params");
        var rules = new List<string>(parameters.Count);
        foreach (var p in parameters)
        {
            // A null element fails the cast too, so it rejects the answer just as a number would.
            rules.Add(p as string ?? throw new InvalidCastException("cash rule parameter is not a string"));
        }

        return new CashRule(cash.GetString("name"), rules);
    }

    private static TextMap ReadTextMap(JsonObject data)
    {
        var map = new TextMap();
        if (!data.ContainsKey("text_map"))
        {
            return map;
        }

        foreach (var (language, texts) in data.GetObject("text_map"))
        {
            var inner = new Dictionary<string, string>();
            foreach (var (textId, value) in AsObject(texts))
            {
                inner[textId] = value as string ?? throw new InvalidCastException("text " + textId + " is not a string");
            }

            map.m[language] = inner;
        }

        return map;
    }

    private static string? ReadVersion(JsonObject global) => NullableString(global, "config_version", required: true);

    /// <summary>
    /// An unknown word falls back to direct instead of throwing, so a new style costs one rule its
    /// look, not the whole answer. Matching is case-sensitive: "Flying" gives direct.
    /// </summary>
    private static PopStyle StyleOf(string word) => word switch
    {
        "levitate" => PopStyle.levitate,
        "flying" => PopStyle.flying,
        _ => PopStyle.direct,
    };

    /// <summary>
    /// Unlike StyleOf, the fallback here is ad, so "Direct" with a capital gives ad, not direct.
    /// </summary>
    private static PickCondition PickOf(string word) => word switch
    {
        "direct" => PickCondition.direct,
        "double" => PickCondition.doubleRule,
        _ => PickCondition.ad,
    };

    /// <summary>A string or null; a missing member throws only when it is required, another type always.</summary>
    private static string? NullableString(JsonObject o, string key, bool required)
    {
        // TryGetValue tells a missing member from one that holds null: with required set,
        // {"param":null} returns null but {} throws.
        if (!o.TryGetValue(key, out var raw))
        {
            return required ? throw new KeyNotFoundException("JSON member \"" + key + "\" is missing") : null;
        }

        return raw switch
        {
            null => null,
            string s => s,
            _ => throw new InvalidCastException("JSON member \"" + key + "\" is not a string"),
        };
    }

    private static JsonObject AsObject(object? element) =>
        element as JsonObject ?? throw new InvalidCastException("array element is not an object");
}
