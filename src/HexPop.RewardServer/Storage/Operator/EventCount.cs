namespace HexPop.RewardServer.Storage.Operator;

/// <summary>An analytics event name and how often it arrived.</summary>
public readonly record struct EventCount(string Event, long Count);
