namespace HexPop.RewardServer.Storage;

/// <summary>One stored review with its status. <see cref="Id"/> orders reviews by arrival and pages the list.</summary>
public sealed record StoredReview(long Id, string ReviewId, long ReceivedUnixMs, ReviewContent Content, ReviewStatus Status, long? StatusChangedUnixMs);
