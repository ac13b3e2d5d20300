/*
 * Shared refusals that RewardEndpoints chooses between and RewardAnswer writes out; a code must
 * never be 0, which marks a granted answer.
 */
namespace HexPop.RewardServer.Rewards;

/// <summary>A policy refusal: the non-zero "state.code" the SDK receives, and its message.</summary>
internal sealed record RewardRefusal(int Code, string Message)
{
    public static readonly RewardRefusal Blocked = new(1, "blocked");
    public static readonly RewardRefusal UnknownGame = new(2, "unknown game");
    /// <summary>
    /// An amount equal to the price passes: at 500 cents, 499 is refused and 500 is not.
    /// </summary>
    public static readonly RewardRefusal BalanceTooLow = new(3, "balance below the item's value");
    public static readonly RewardRefusal TooManyPending = new(4, "too many reviews pending for this device");
    public static readonly RewardRefusal ItemValueChanged = new(5, "the item's value is not the one in the rules");
}
