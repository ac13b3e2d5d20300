using HexPop.Runtime;

namespace Pelio;

/// <summary>A value drawn uniformly from the range, with the game's seedable random source.</summary>
internal sealed class RandCoinRule : CoinRule
{
    /// <summary>An empty or inverted range gives its minimum, as the engine's draw does.</summary>
    public int GetValue(ValueLimit range) => GameRandom.Extras.Range(range.minLimit, range.maxLimit);
}
