namespace HexPop.RewardServer.Storage;

/// <summary>
/// A review refused because its claimed balance (<see cref="Amount"/>) did not cover its item plus
/// <see cref="UnlistedValue"/>, the cents of the device's earlier reviews that its snapshot did not list.
/// <see cref="Id"/> orders refusals by time and pages the list.
/// </summary>
public sealed record OverClaimRefusal(long Id, string DeviceId, string GameId, string ItemName, long ItemValue, long Amount, long UnlistedValue, long RefusedUnixMs);
