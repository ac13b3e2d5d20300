namespace HexPop.RewardServer.Storage.Operator;

/// <summary>A review of the queue with its signals.</summary>
public sealed record QueueRow(StoredReview Review, ReviewSignals Signals);
