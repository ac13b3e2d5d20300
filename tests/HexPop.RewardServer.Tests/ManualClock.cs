namespace HexPop.RewardServer.Tests;

/// <summary>A clock the test sets, so arrival times and "/timestamp" can be checked exactly.</summary>
internal sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
