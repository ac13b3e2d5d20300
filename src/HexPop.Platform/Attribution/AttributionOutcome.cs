namespace HexPop.Platform.Attribution;

/// <summary>What the simulated attribution networks say about this install.</summary>
public enum AttributionOutcome
{
    Organic = 0,
    NonOrganic = 1,

    /// <summary>The conversion request fails; no attribution is ever produced.</summary>
    Failure = 2,
}
