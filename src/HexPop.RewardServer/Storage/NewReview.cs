namespace HexPop.RewardServer.Storage;

/// <summary>
/// A checked review request as it is stored: every member it carried, the raw body, its hash (the replay
/// key) and when it arrived.
/// </summary>
public sealed record NewReview(
    string ReviewId,
    string BodyHash,
    long ReceivedUnixMs,
    string GameId,
    string? PackageName,
    string DeviceId,
    long Amount,
    string PaypalAccount,
    string Email,
    string ItemName,
    long ItemValue,
    string? ConfigVersion,
    string AchievementJson,
    string Body);
