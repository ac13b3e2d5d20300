namespace HexPop.RewardServer.Storage.Operator;

/// <summary>One page of the queue and how many reviews the filter matches in all.</summary>
public sealed record QueuePage(IReadOnlyList<QueueRow> Rows, long Total);
