namespace HexPop.RewardServer.BrowserTests;

/// <summary>The server's clock in these tests: a fixed day, so the dashboard's default range holds the seeded days.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
