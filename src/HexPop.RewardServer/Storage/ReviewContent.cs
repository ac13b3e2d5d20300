namespace HexPop.RewardServer.Storage;

/// <summary>What a cash-out review request carried, as checked: the player's identity, balance, payout address and item.</summary>
public sealed record ReviewContent(
    string GameId,
    string? PackageName,
    string DeviceId,
    long Amount,
    string PaypalAccount,
    string Email,
    string ItemName,
    long ItemValue,
    string? ConfigVersion,
    string AchievementJson);
