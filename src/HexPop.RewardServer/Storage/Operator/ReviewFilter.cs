namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// Which reviews the queue and the export show. Every member is optional: <see cref="Status"/> null means
/// every status; <see cref="Account"/> matches the PayPal account or the e-mail, exactly. Values reach the
/// database as parameters only.
/// </summary>
public sealed record ReviewFilter(ReviewStatus? Status, DayRange? Received, string? DeviceId, string? Account, QueueSort Sort);
