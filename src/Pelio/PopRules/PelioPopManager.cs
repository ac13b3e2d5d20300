using System.Globalization;

namespace Pelio;

/// <summary>
/// Decides, per game event, whether a cash reward pops up now, its value in cents and how it is
/// collected: the limit rules may veto, the cash rule sets the range, the event's rule judges and draws.
/// </summary>
public sealed class PelioPopManager
{
    public const string NotFound = "not found this event pop manager";

    public PelioConfig pelioConfig;
    public List<LimitPopManager> limitPopManagers = new();
    public Dictionary<string, EventPopManager> eventPopManagers = new();
    public CashRuleManager? cashRuleManager;

    public PelioPopManager(PelioConfig config)
    {
        pelioConfig = config;
        cashRuleManager = ParseCashRule(config.cashRule);
        foreach (var rule in config.popRules)
        {
            switch (ParsePoprule(rule))
            {
                case LimitPopManager limit:
                    limitPopManagers.Add(limit);
                    break;
                case EventPopManager pop:
                    eventPopManagers[pop.GetEventName()] = pop;
                    break;
                case null when !IsKnownKind(rule.name):
                    PelioBase.Log("unknow type of manager");
                    break;
            }
        }

        PelioBase.Log("init the popmanager");
    }

    /// <summary>Asks, and counts the question in the event's rule (unless a limit rule refused first).</summary>
    public CanShowResult CanShow(string eventName)
    {
        foreach (var limit in limitPopManagers)
        {
            var reason = limit.CanShow();
            if (reason != null)
            {
                return CanShowResult.Fail(reason);
            }
        }

        // No cash rule means no range to draw from, so every value is refused.
        var range = cashRuleManager?.GetNextValueLimit() ?? new ValueLimit(0, 0);
        if (eventName == null || !eventPopManagers.TryGetValue(eventName, out var pop))
        {
            return CanShowResult.Fail(NotFound);
        }

        return pop.CanShowAndCount(range);
    }

    /// <summary>
    /// The rule object for a pop rule, or null for a kind this SDK does not know. A rule whose number
    /// does not read is left out too (logged): guessing a limit or an interval could pay out unbounded.
    /// </summary>
    public static object? ParsePoprule(PopRule rule)
    {
        if (!IsKnownKind(rule.name))
        {
            return null;
        }

        if (!int.TryParse(rule.param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var param))
        {
            PelioBase.Log("pop rule " + rule.name + " for " + rule.eventName + " has no number param: " + rule.param);
            return null;
        }

        if (rule.name == "global_date_limit")
        {
            return new GlobalDateLimit(rule, param);
        }

        var coin = ParseCoinRule(rule);
        if (coin == null)
        {
            return null;
        }

        return rule.name switch
        {
            "event_with_interval" => new EventWithInterval(rule, coin, param),
            "event_with_cooldown" => new EventWithCoolDown(rule, coin, param),
            _ => new EventWithRate(rule, coin, param),
        };
    }

    /// <summary>"fixed_coin" pays its coin_num; any other name draws from the range. Null when the fixed value does not read.</summary>
    public static CoinRule? ParseCoinRule(PopRule rule)
    {
        if (rule.coinRuleName != "fixed_coin")
        {
            return new RandCoinRule();
        }

        if (!int.TryParse(rule.coinNum, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fixedValue))
        {
            PelioBase.Log("pop rule " + rule.name + " for " + rule.eventName + " has no number coin_num: " + rule.coinNum);
            return null;
        }

        return new FixedCoinRule(fixedValue);
    }

    private static bool IsKnownKind(string? name) =>
        name is "event_with_interval" or "event_with_cooldown" or "event_with_rate" or "global_date_limit";

    public static CashRuleManager? ParseCashRule(CashRule rule) =>
        rule.name == "cost_total" ? new CostTotalCashRule(rule) : null;
}
