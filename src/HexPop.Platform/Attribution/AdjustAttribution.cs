/*
 * Holds one attribution result in init-only properties, so the callback and getAttribution callers
 * cannot reassign them after construction.
 */
namespace HexPop.Platform.Attribution;

/// <summary>Where Adjust says the install came from.</summary>
public sealed class AdjustAttribution
{
    public string? trackerToken { get; init; }

    public string? trackerName { get; init; }

    public string? network { get; init; }

    public string? campaign { get; init; }

    public string? adgroup { get; init; }

    public string? creative { get; init; }
}
