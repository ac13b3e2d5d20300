namespace HexPop.RewardServer.Storage;

public enum ReviewAdmissionKind
{
    /// <summary>A new pending review.</summary>
    Stored = 0,

    /// <summary>The same body was stored before; <see cref="ReviewAdmission.ReviewId"/> is that review's.</summary>
    Replayed = 1,

    /// <summary>The device has as many pending reviews as allowed; nothing stored.</summary>
    TooManyPending = 2,

    /// <summary>
    /// The claimed balance does not cover the item and the device's earlier reviews its snapshot does not
    /// list; nothing stored but the refusal (see <see cref="IRewardStore.ListOverClaimRefusalsAsync"/>).
    /// </summary>
    OverClaimed = 3,
}

/// <summary>What became of a review request in the store.</summary>
/// <param name="UnlistedValue">For <see cref="ReviewAdmissionKind.OverClaimed"/>: the cents of the earlier reviews the snapshot did not list; otherwise 0.</param>
public readonly record struct ReviewAdmission(ReviewAdmissionKind Kind, string? ReviewId, long UnlistedValue = 0);
