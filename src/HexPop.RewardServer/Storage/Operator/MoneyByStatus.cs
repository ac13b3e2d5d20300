namespace HexPop.RewardServer.Storage.Operator;

/// <summary>How many reviews stand in one status and the cents they ask for.</summary>
public readonly record struct MoneyByStatus(long Reviews, long Cents);
