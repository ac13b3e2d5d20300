using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Tests;

/// <summary>Builds what the operator tests seed a store with: reviews with chosen devices, accounts and days, and analytics items.</summary>
internal static class OperatorSeed
{
    /// <summary>2027-01-01 00:00 UTC, day 20819: the first day of the seeded figures.</summary>
    public const long Day0Ms = 1_798_761_600_000;

    public const long DayMs = 86_400_000;

    private static long _hashes;

    /// <remarks>The claimed balance covers any seeded device's reviews, so each is admitted unless a test lowers it.</remarks>
    public static NewReview Review(string device, string account = "p@example.com", string email = "e@example.org", long value = 100, int day = 0, long amount = 1_000_000) => new(
        ReviewId: StoreRowsAccess.NewReviewId(),
        BodyHash: "seed-" + Interlocked.Increment(ref _hashes) + "-" + Guid.NewGuid().ToString("N"),
        ReceivedUnixMs: Day0Ms + day * DayMs + 3_600_000,
        Content: new ReviewContent("HexPop", "com.hexpop.game", device, amount, account, email, "g0", value, "v1", "{}"),
        Body: "{}");

    public static async Task<string> AddAsync(IRewardStore store, NewReview review, ReviewAdmissionKind expected = ReviewAdmissionKind.Stored)
    {
        ReviewAdmission admission = await store.AddReviewAsync(review, 1000);
        Assert.Equal(expected, admission.Kind);
        return review.ReviewId;
    }

    /// <summary>An item as the analytics SDK sends it: event, device and session.</summary>
    public static string Item(string ev, string device, string session) =>
        $$"""{"value":"{}","ev":"{{ev}}","clientTs":"1","logIndex":"0","deviceId":"{{device}}","sessionId":"{{session}}"}""";

    public static Task AppendAsync(IRewardStore store, int day, params string[] items) =>
        store.AppendLogItemsAsync(new TrackBatch(null, null, null, items), Day0Ms + day * DayMs + 60_000);
}
