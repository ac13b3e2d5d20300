namespace Pelio;

/// <summary>The range the next reward is drawn from, given the balance.</summary>
public interface CashRuleManager
{
    ValueLimit GetNextValueLimit();
}
