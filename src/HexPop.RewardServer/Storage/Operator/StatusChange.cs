namespace HexPop.RewardServer.Storage.Operator;

/// <summary>One review that a bulk action changed, from one status to another.</summary>
public readonly record struct StatusChange(string ReviewId, ReviewStatus From, ReviewStatus To);
