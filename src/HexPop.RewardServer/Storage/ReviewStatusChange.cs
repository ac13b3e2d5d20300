namespace HexPop.RewardServer.Storage;

/// <summary>What came of marking a review.</summary>
public enum ReviewStatusChange
{
    Changed = 0,
    NotFound = 1,

    /// <summary>The review is paid: it never changes again.</summary>
    Final = 2,
}
