/*
 * Checks PelioConfig.Parse against one full granted answer and many edited copies of it. Parsing
 * has three outcomes: a complete config for code 0, a config holding only its code for any other
 * integer code tried here, and null for text that breaks the expected shape. The edits are plain
 * text replacements, so the shared answer's exact spelling matters to nearly every test. The last
 * tests look up items in a parsed config by index.
 */
namespace Pelio.Tests;

public sealed class ConfigParseTests : PelioTest
{
    /// <summary>
    /// The second and third rules are there for the fallbacks: a null param, absent event and coin
    /// members, a style in the wrong case and an unknown pick word.
    /// </summary>
    private const string Granted = """
        {"state":{"code":0,"msg":"ok"},
         "data":{
           "items":[
             {"name":"g0","value":"1000","item_conditions":[{"name":"active_day","param":3,"text_id":"t_day","op":"moreThan"}]},
             {"name":"g1","value":"2500","item_conditions":[]}],
           "pop_rules":[
             {"name":"interval","style":"levitate","pick_condition":"ad","param":"3","event":"Merge","coin_rule_name":"fixed","coin_num":"25"},
             {"name":"cool_down","style":"flying","pick_condition":"double","param":null},
             {"name":"rate","style":"Flying","pick_condition":"later","param":"50","event":null}],
           "cash_rule":{"name":"cost_total","params":["100-50","200-20"]},
           "text_map":{"en":{"t_day":"days"},"zh":{"t_day":"天"}},
           "global_config":{"config_version":"v7","extra":1}}}
        """;

    /// <summary>
    /// Has to match the g1 item inside the granted answer character for character, as it is used as
    /// search text.
    /// </summary>
    private const string G1 = """{"name":"g1","value":"2500","item_conditions":[]}""";

    [Fact]
    public void A_granted_answer_reads_into_every_field()
    {
        var config = PelioConfig.Parse(Granted)!;

        Assert.True(config.IsOK());
        Assert.Equal("v7", config.configVersion);
        Assert.Equal(new[] { ("g0", 1000), ("g1", 2500) }, config.items.Select(i => (i.name, i.value)));
        var condition = Assert.Single(config.items[0].conditions);
        Assert.Equal(new PelioItemCondition("active_day", 3, "t_day", "moreThan"), condition);
        Assert.Empty(config.items[1].conditions);

        // Style words are case-sensitive, so "Flying" falls back to direct while "flying" is
        // recognised; the unknown pick word "later" falls back to ad.
        Assert.Equal(
            new[]
            {
                ("interval", PopStyle.levitate, PickCondition.ad, (string?)"3", "Merge", "fixed", "25"),
                ("cool_down", PopStyle.flying, PickCondition.doubleRule, null, "", "", ""),
                ("rate", PopStyle.direct, PickCondition.ad, "50", "", "", ""),
            },
            config.popRules.Select(r => (r.name, r.style, r.pickCondition, r.param, r.eventName, r.coinRuleName, r.coinNum)));

        Assert.Equal("cost_total", config.cashRule.name);
        Assert.Equal(new[] { "100-50", "200-20" }, config.cashRule.rules);
        Assert.Equal("天", config.textMap.m["zh"]["t_day"]);
        // The parsed words stay reachable through m, while GetText answers the same key with this
        // pattern.
        Assert.Equal("$name needs $", config.textMap.GetText("t_day"));
    }

    /// <summary>
    /// Only the first rule carries the pick word "ad", so the replacement touches that rule alone.
    /// "Direct" with a capital is not recognised and falls back to needing a video.
    /// </summary>
    [Theory]
    [InlineData("direct", PickCondition.direct)]
    [InlineData("double", PickCondition.doubleRule)]
    [InlineData("ad", PickCondition.ad)]
    [InlineData("Direct", PickCondition.ad)]
    public void A_pop_rules_pick_word_decides_whether_its_offer_needs_a_video(string word, PickCondition pick)
    {
        var config = PelioConfig.Parse(Granted.Replace("\"pick_condition\":\"ad\"", "\"pick_condition\":\"" + word + "\"", StringComparison.Ordinal))!;

        Assert.Equal(pick, config.popRules[0].pickCondition);
    }

    [Fact]
    public void An_absent_text_map_reads_as_empty_and_a_null_version_as_null()
    {
        var text = Granted
            .Replace("""  "text_map":{"en":{"t_day":"days"},"zh":{"t_day":"天"}},""", "", StringComparison.Ordinal)
            .Replace("\"v7\"", "null", StringComparison.Ordinal);

        var config = PelioConfig.Parse(text)!;

        Assert.Empty(config.textMap.m);
        Assert.Null(config.configVersion);
        Assert.Equal(2, config.items.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-3)]
    [InlineData(40_001)]
    public void A_refused_answer_keeps_only_its_code(long code)
    {
        // Debug is switched on before parsing because the test also checks the log line.
        PelioBase.SetDebug(true);

        var config = PelioConfig.Parse("""{"state":{"code":""" + code + """}}""")!;

        Assert.Equal(code, config.code);
        Assert.False(config.IsOK());
        Assert.Empty(config.items);
        Assert.Empty(config.popRules);
        // The same text is expected for 1, -3 and 40001, so the number in the log does not follow
        // the answer's code.
        Assert.True(LogCapture.Contains("pelio:pelio:get config but code is 1"));
    }

    /// <summary>
    /// Nearly all of these stay valid JSON and break one rule each: a missing section, a number
    /// where a string is needed or the reverse, a fraction, or a value beyond the 32-bit maximum of
    /// 2147483647, such as 3000000000. Only the added opening bracket breaks the syntax. One bad
    /// member rejects the whole answer; nothing is skipped or defaulted.
    /// </summary>
    [Theory]
    [InlineData("""  "global_config":{"config_version":"v7","extra":1}""", """  "other":{}""")]
    [InlineData("\"value\":\"1000\"", "\"value\":1000")]
    [InlineData("\"value\":\"1000\"", "\"value\":\"10.5\"")]
    [InlineData("\"value\":\"1000\"", "\"value\":\"99999999999\"")]
    [InlineData("\"param\":3", "\"param\":\"3\"")]
    [InlineData("\"param\":3", "\"param\":3000000000")]
    [InlineData("\"style\":\"levitate\"", "\"style\":null")]
    [InlineData("\"pick_condition\":\"ad\"", "\"pick_condition\":0")]
    [InlineData("\"coin_num\":\"25\"", "\"coin_num\":25")]
    [InlineData("[\"100-50\",\"200-20\"]", "[\"100-50\",200]")]
    [InlineData("{\"t_day\":\"天\"}", "{\"t_day\":7}")]
    [InlineData("\"code\":0,", "\"code\":0.0,")]
    [InlineData("\"code\":0,", "\"code\":\"0\",")]
    [InlineData("\"item_conditions\":[]", "\"item_conditions\":[1]")]
    [InlineData("{\"state\"", "[{\"state\"")]
    [InlineData("\"data\":{", "\"nodata\":{")]
    public void A_malformed_answer_parses_to_nothing(string part, string replacement)
    {
        var text = Granted.Replace(part, replacement, StringComparison.Ordinal);
        // Fails the case if its search text no longer occurs in the granted answer, which would
        // otherwise test nothing.
        Assert.NotEqual(Granted, text);
        PelioBase.SetDebug(true);

        Assert.Null(PelioConfig.Parse(text));
        Assert.True(LogCapture.Contains("pelio:pelio:parse json error " + text));
    }

    /// <summary>
    /// The last case is a success code without data. It parses to nothing, although a refused
    /// answer without data still gives a config.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"state\":{}}")]
    [InlineData("{\"state\":{\"code\":0}}")]
    public void Text_that_is_no_answer_at_all_parses_to_nothing(string text)
    {
        Assert.Null(PelioConfig.Parse(text));
    }

    /// <summary>
    /// The index is matched against the name "g" plus the number, not the list position: position 2
    /// holds g3, yet index 2 finds no g2 and gives the first item, g0.
    /// </summary>
    [Theory]
    [InlineData(3, "g3")]
    [InlineData(2, "g0")]
    [InlineData(1, "g1")]
    [InlineData(-1, "g0")]
    public void GetPelioItemByIndex_finds_the_named_slot_or_falls_back_to_the_first_item(int index, string expected)
    {
        // Makes the list g0, g1, g3 and a second g1 priced at 1, giving both a gap in the names
        // and a duplicate.
        var config = PelioConfig.Parse(Granted
            .Replace(G1, G1 + ",{\"name\":\"g3\",\"value\":\"5000\",\"item_conditions\":[]}," + G1.Replace("2500", "1", StringComparison.Ordinal), StringComparison.Ordinal))!;
        Assert.Equal(4, config.items.Count);

        var item = config.GetPelioItemByIndex(index);

        Assert.Equal(expected, item.name);
        // For index 1 the earlier g1 at 2500 must win over the duplicate priced at 1.
        Assert.NotEqual(1, item.value);
    }

    /// <summary>
    /// With no first item to fall back to, the lookup returns a blank item instead of throwing or
    /// returning null.
    /// </summary>
    [Fact]
    public void GetPelioItemByIndex_without_items_gives_an_empty_item_of_no_value()
    {
        var config = PelioConfig.Parse(
            """{"state":{"code":0},"data":{"items":[],"pop_rules":[],"cash_rule":{"name":"c","params":[]},"global_config":{"config_version":"v1"}}}""")!;

        var item = config.GetPelioItemByIndex(0);

        Assert.Empty(config.items);
        Assert.Equal(string.Empty, item.name);
        Assert.Equal(0, item.value);
        Assert.Empty(item.conditions);
    }
}
