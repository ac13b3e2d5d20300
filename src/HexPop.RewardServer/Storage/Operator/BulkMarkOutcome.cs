namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// What a bulk mark did: either every review changed (<see cref="Changed"/>), or nothing did, and
/// <see cref="Unknown"/> and <see cref="Final"/> say which ids stopped it (not found; paid already, or
/// already in the asked status).
/// </summary>
public sealed record BulkMarkOutcome(IReadOnlyList<StatusChange> Changed, IReadOnlyList<string> Unknown, IReadOnlyList<string> Final)
{
    public bool Applied => Unknown.Count == 0 && Final.Count == 0;
}
