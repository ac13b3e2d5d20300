namespace Pelio;

/// <summary>How many cents an allowed reward is worth; zero or less refuses it.</summary>
public interface CoinRule
{
    int GetValue(ValueLimit range);
}
