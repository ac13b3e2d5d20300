/*
 * Tests how a PelioPopManager decides whether a game event may offer coins, and at what value.
 * Rule and Pop build a rules document as JSON text and parse it, then Ask puts questions to one
 * manager in turn and flattens each answer to a string. The order of questions matters, because
 * countdowns and last offer times stay in the manager between them. The balance and the daily
 * count are read from PelioStore, and time comes from the manual clock.
 */
using HexPop.Runtime;

namespace Pelio.Tests;

public sealed class PopRuleTests : PelioTest
{
    /// <summary>
    /// Amounts become cents when read: from a balance of 0 the range is [5, 10), from 200 it is [1,
    /// 3).
    /// </summary>
    private const string Steps = """["0,0.05,0.10","2,0.01,0.03"]""";

    public PopRuleTests()
    {
        PelioBase.SetDebug(true);
    }

    private static string Rule(string kind, string param, string pick = "direct", string eventName = "Merge", string coinRule = "fixed_coin", string coinNum = "5") =>
        "{\"name\":\"" + kind + "\",\"style\":\"levitate\",\"pick_condition\":\"" + pick + "\",\"param\":\"" + param
        + "\",\"event\":\"" + eventName + "\",\"coin_rule_name\":\"" + coinRule + "\",\"coin_num\":\"" + coinNum + "\"}";

    /// <summary>
    /// The steps text is spliced in as it stands, so it must itself be a JSON array.
    /// </summary>
    private static PelioPopManager Pop(string cashName = "cost_total", string steps = Steps, params string[] rules)
    {
        var text = "{\"state\":{\"code\":0},\"data\":{\"items\":[],\"pop_rules\":[" + string.Join(",", rules)
            + "],\"cash_rule\":{\"name\":\"" + cashName + "\",\"params\":" + steps + "},\"global_config\":{\"config_version\":\"v1\"}}}";
        return new PelioPopManager(PelioConfig.Parse(text)!);
    }

    private static string[] Ask(PelioPopManager pop, int times, string eventName = "Merge")
    {
        var answers = new string[times];
        for (var i = 0; i < times; i++)
        {
            var result = pop.CanShow(eventName);
            answers[i] = result.canShow ? "show " + result.value : result.reason;
        }

        return answers;
    }

    /// <summary>
    /// An offer sets the countdown to 3. Each refusal reports the count and then lowers it, so the
    /// fourth question after an offer passes again.
    /// </summary>
    [Fact]
    public void An_interval_refuses_that_many_questions_after_each_offer()
    {
        var pop = Pop(rules: Rule("event_with_interval", "3"));

        Assert.Equal(
            new[] { "show 5", "block by interval 3", "block by interval 2", "block by interval 1", "show 5", "block by interval 3" },
            Ask(pop, 6));
    }

    [Fact]
    public void An_interval_of_zero_passes_every_question_and_a_refused_value_leaves_the_countdown_at_zero()
    {
        Assert.Equal(new[] { "show 5", "show 5", "show 5" }, Ask(Pop(rules: Rule("event_with_interval", "0")), 3));

        // At a balance of 0 the range is [5, 10): a fixed 10 is not under the maximum.
        var refused = Pop(rules: Rule("event_with_interval", "3", coinNum: "10"));
        // The second answer is again a value refusal, not an interval one: only a real offer may
        // start the countdown.
        Assert.Equal(new[] { "block by value -1", "block by value -1" }, Ask(refused, 2));
        Assert.Equal(0, ((EventWithInterval)refused.eventPopManagers["Merge"]).coolDown);
    }

    [Fact]
    public void A_daily_limit_refuses_first_and_leaves_the_event_rule_uncounted()
    {
        // The limit rule has an empty event name yet applies to Merge, and it refuses once today's
        // count reaches the limit.
        var pop = Pop(rules: [Rule("global_date_limit", "2", eventName: ""), Rule("event_with_interval", "3")]);
        PelioStore.SetInt("today_get_cash_number", 2);

        Assert.Equal(new[] { "block by GlobalDateLimit todayget:2 limit:2", "block by GlobalDateLimit todayget:2 limit:2" }, Ask(pop, 2));

        PelioStore.SetInt("today_get_cash_number", 1);
        // The first question is offered at once, so the two refusals above did not start the
        // interval.
        Assert.Equal(new[] { "show 5", "block by interval 3" }, Ask(pop, 2));
    }

    /// <summary>
    /// The range here is [5, 100), and value &gt;&gt; 1 turns 7 into 3 and 8 into 4. A fixed 1 is
    /// below the minimum and still shows, as 0, so neither the minimum nor a halved value of 0
    /// causes a refusal.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("7", 3)]
    [InlineData("8", 4)]
    public void Double_halves_the_value_by_a_shift_and_still_shows(string coinNum, int expected)
    {
        var pop = Pop(steps: """["0,0.05,1.00"]""", rules: Rule("event_with_interval", "0", pick: "double", coinNum: coinNum));

        var result = pop.CanShow("Merge");

        Assert.True(result.canShow);
        Assert.Equal(PickCondition.doubleRule, result.pickCondition);
        Assert.Equal(expected, result.value);
        Assert.Equal(string.Empty, result.reason);
    }

    [Fact]
    public void A_rate_of_100_always_passes_and_of_0_never()
    {
        Assert.All(Ask(Pop(rules: Rule("event_with_rate", "100")), 50), a => Assert.Equal("show 5", a));
        // The roll has one or two digits, so it lies in 0 to 99 and is never under a rate of 0.
        Assert.All(Ask(Pop(rules: Rule("event_with_rate", "0")), 50), a => Assert.Matches("^block by rate [0-9]{1,2} 0$", a));
    }

    [Fact]
    public void A_cool_down_needs_strictly_more_than_its_seconds_since_the_last_offer()
    {
        var pop = Pop(rules: Rule("event_with_cooldown", "60"));
        var start = PelioBase.ToTimestamp(Clock.UtcNow);

        Assert.Equal("show 5", Ask(pop, 1)[0]);
        ManualClock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal("block by time " + start + " 60 " + (start + 60), Ask(pop, 1)[0]);
        ManualClock.Advance(TimeSpan.FromSeconds(1));
        // At 61 seconds the offer passes and becomes the new starting time, so the next question,
        // in the same second, prints start + 61 both as last offer and as now.
        Assert.Equal(new[] { "show 5", "block by time " + (start + 61) + " 60 " + (start + 61) }, Ask(pop, 2));
    }

    [Theory]
    [InlineData(0, 5, 10)]
    [InlineData(150, 5, 10)]
    [InlineData(199, 5, 10)]
    [InlineData(200, 1, 3)]
    [InlineData(10_000, 1, 3)]
    public void The_cash_rule_picks_the_step_of_the_balance(int balance, int min, int max)
    {
        var pop = Pop(rules: Rule("event_with_rate", "100", coinRule: "rand_coin"));
        PelioStore.SetInt("cash_amount", balance);

        var range = pop.cashRuleManager!.GetNextValueLimit();

        Assert.Equal(new ValueLimit(min, max), range);
        Assert.True(LogCapture.Contains("pelio:pick CostTotalCashRule params amount:" + (balance < 200 ? 0 : 200) + "[" + min + "," + max + "]"));
        // The maximum is exclusive, so [5, 10) must yield 5 to 9. With so few values, 200 draws
        // leave practically no chance of missing one.
        var drawn = Ask(pop, 200).Distinct().Order().ToArray();
        Assert.Equal(Enumerable.Range(min, max - min).Select(v => "show " + v).Order(), drawn);
    }

    [Fact]
    public void Cash_rule_entries_that_do_not_read_are_skipped_with_a_line_each()
    {
        PelioBase.SetDebug(false);

        // Too few fields, a word and NaN are dropped, while an entry with a fourth field is kept
        // for its first three. Debug is off, so the lines do not depend on it.
        var rule = new CostTotalCashRule(new CashRule("cost_total", ["1,0.1", "x,0.1,0.2", "3,0.1,0.2,extra", "NaN,0.1,0.2"]));

        Assert.Equal(new[] { new CostTotalParam(300, 10, 20) }, rule.param);
        Assert.Equal(3, LogCapture.Lines.Count(l => l.Message.StartsWith("parse the cash rule with exception:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An unknown rule name and an empty step list both leave no range; a fixed coin then reports
    /// -1 and a random one 0.
    /// </summary>
    [Theory]
    [InlineData("other", Steps, "block by value -1")]
    [InlineData("cost_total", "[]", "block by value -1")]
    public void Without_a_range_nothing_is_offered(string cashName, string steps, string expected)
    {
        Assert.Equal(expected, Ask(Pop(cashName, steps, Rule("event_with_interval", "0")), 1)[0]);
        Assert.Equal("block by value 0", Ask(Pop(cashName, steps, Rule("event_with_interval", "0", coinRule: "rand_coin")), 1)[0]);
    }

    [Fact]
    public void Rules_are_found_by_event_the_later_of_two_wins_and_unusable_ones_are_left_out()
    {
        var pop = Pop(rules:
        [
            Rule("event_with_interval", "0", coinNum: "5"),
            Rule("event_with_interval", "0", coinNum: "8"),
            Rule("event_with_sparkle", "1", eventName: "Sign"),
            Rule("event_with_rate", "often", eventName: "Login"),
            Rule("event_with_rate", "100", eventName: "FlyPP", coinNum: "lots"),
        ]);

        // The second Merge rule replaces the first. Sign has an unknown kind, Login a rate and
        // FlyPP a coin that are not numbers, but only the unknown kind writes the line counted
        // below.
        Assert.Equal("show 8", Ask(pop, 1)[0]);
        Assert.Equal(PelioPopManager.NotFound, Ask(pop, 1, "Sign")[0]);
        Assert.Equal(PelioPopManager.NotFound, Ask(pop, 1, "Login")[0]);
        Assert.Equal(PelioPopManager.NotFound, Ask(pop, 1, "FlyPP")[0]);
        Assert.Equal(1, LogCapture.Count("pelio:unknow type of manager"));
        Assert.True(LogCapture.Contains("pelio:init the popmanager"));
    }
}
