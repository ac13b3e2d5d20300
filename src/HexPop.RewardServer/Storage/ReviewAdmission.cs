namespace HexPop.RewardServer.Storage;

public enum ReviewAdmissionKind
{
    /// <summary>A new pending review.</summary>
    Stored = 0,

    /// <summary>The same body was stored before; <see cref="ReviewAdmission.ReviewId"/> is that review's.</summary>
    Replayed = 1,

    /// <summary>The device has as many pending reviews as allowed; nothing stored.</summary>
    TooManyPending = 2,
}

/// <summary>What became of a review request in the store.</summary>
public readonly record struct ReviewAdmission(ReviewAdmissionKind Kind, string? ReviewId);
