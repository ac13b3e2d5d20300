/*
 * Edits one well-formed rules answer by text replacement and parses the result, to pin which
 * members are required, which are optional and how nulls read. An absent member and a null one are
 * different cases: a rule's param may be null but not missing. The replacements must match the
 * answer's text exactly, so changing its spacing or member order means changing them as well.
 */
namespace Pelio.Tests;

/// <summary>Members a rules answer must carry, and the ones it may leave out.</summary>
public sealed class ConfigMembersTests : PelioTest
{
    private const string Answer = """
        {"state":{"code":0},
         "data":{
           "items":[{"name":"g0","value":"1000","item_conditions":[]}],
           "pop_rules":[{"name":"event_with_interval","style":"levitate","pick_condition":"ad","param":"3","event":"Merge","coin_rule_name":"fixed_coin","coin_num":"25"}],
           "cash_rule":{"name":"cost_total","params":["100-50"]},
           "global_config":{"config_version":"v7"}}}
        """;

    /// <summary>
    /// Both removals leave valid JSON, the second an empty global_config object, so the null result
    /// comes from the missing member and not from broken syntax.
    /// </summary>
    [Theory]
    [InlineData("\"param\":\"3\",")]
    [InlineData("\"config_version\":\"v7\"")]
    public void A_rule_without_its_param_or_a_config_without_its_version_is_no_answer(string removed)
    {
        var text = Answer.Replace(removed, string.Empty, StringComparison.Ordinal);
        // Guards against a replacement that matched nothing, which would leave the test parsing
        // the untouched answer.
        Assert.NotEqual(Answer, text);

        Assert.Null(PelioConfig.Parse(text));
    }

    [Fact]
    public void A_rule_may_leave_out_its_event_and_coin_members()
    {
        var text = Answer.Replace(",\"event\":\"Merge\",\"coin_rule_name\":\"fixed_coin\",\"coin_num\":\"25\"", string.Empty, StringComparison.Ordinal);
        Assert.NotEqual(Answer, text);

        var rule = Assert.Single(PelioConfig.Parse(text)!.popRules);

        // Left-out event and coin members read as empty strings, so code using a rule need not
        // check them for null.
        Assert.Equal(("3", string.Empty, string.Empty, string.Empty), (rule.param, rule.eventName, rule.coinRuleName, rule.coinNum));
    }

    [Fact]
    public void Null_members_read_as_null_or_empty_and_the_version_may_be_null()
    {
        var text = Answer.Replace("\"param\":\"3\"", "\"param\":null", StringComparison.Ordinal)
            .Replace("\"event\":\"Merge\"", "\"event\":null", StringComparison.Ordinal)
            .Replace("\"config_version\":\"v7\"", "\"config_version\":null", StringComparison.Ordinal);

        var config = PelioConfig.Parse(text)!;

        Assert.Null(config.configVersion);
        // A null param stays null, whereas a null event on the same rule becomes an empty string.
        Assert.Null(config.popRules[0].param);
        Assert.Equal(string.Empty, config.popRules[0].eventName);
    }

    [Fact]
    public void The_log_line_of_a_granted_answer_names_its_version_prices_rules_and_cash_rule()
    {
        var text = Answer.Replace("[{\"name\":\"g0\",\"value\":\"1000\",\"item_conditions\":[]}]",
            "[{\"name\":\"g0\",\"value\":\"1000\",\"item_conditions\":[]},{\"name\":\"g1\",\"value\":\"2500\",\"item_conditions\":[]}]", StringComparison.Ordinal)
            .Replace("\"config_version\":\"v7\"", "\"config_version\":null", StringComparison.Ordinal);
        // The closing bracket in the search text ties the match to the end of the rule list, so
        // the new rule lands after the existing one.
        text = text.Replace("\"coin_num\":\"25\"}]", "\"coin_num\":\"25\"},{\"name\":\"event_with_rate\",\"style\":\"flying\",\"pick_condition\":\"direct\",\"param\":\"50\",\"event\":\"PPBall\"}]", StringComparison.Ordinal);

        var line = PelioConfig.Parse(text)!.ToString();

        // Items print as name:price in cents and rules as name@event, both in answer order, and a
        // null version prints as the word null.
        Assert.Equal("PelioConfig{code=0, configVersion=null, items=[g0:1000, g1:2500], popRules=[event_with_interval@Merge, event_with_rate@PPBall], cashRule=cost_total}", line);
    }
}
