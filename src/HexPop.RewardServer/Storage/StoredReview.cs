namespace HexPop.RewardServer.Storage;

/// <summary>One stored review with its status. <see cref="Id"/> orders reviews by arrival and pages the list.</summary>
public sealed record StoredReview(
    long Id,
    string ReviewId,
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
    ReviewStatus Status,
    long? StatusChangedUnixMs);
