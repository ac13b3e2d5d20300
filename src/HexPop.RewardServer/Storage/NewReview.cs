namespace HexPop.RewardServer.Storage;

/// <summary>A review as it is stored: its content, the raw body, the body's hash (the replay key) and when it arrived.</summary>
public sealed record NewReview(string ReviewId, string BodyHash, long ReceivedUnixMs, ReviewContent Content, string Body);
