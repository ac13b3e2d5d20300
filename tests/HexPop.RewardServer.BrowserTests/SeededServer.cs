using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.BrowserTests;

/// <summary>
/// A reward server on a free loopback port with a small store of known figures: three days of cash-out
/// requests (two devices sharing one PayPal account, one of them refused an over-claim), one paid and one
/// rejected earlier, and analytics items.
/// </summary>
public sealed class SeededServer : IAsyncDisposable
{
    public const string Token = "op-browser-5e2a9c";
    public const string SharedAccount = "shared@pay.example";

    /// <summary>2027-01-10 12:00 UTC: "today" for the dashboard, whose default range is the 14 days up to it.</summary>
    public static readonly DateTimeOffset Today = new(2027, 1, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("hexpop-browser-server-").FullName;
    private int _hashes;

    private SeededServer(RewardServerHost host) => Host = host;

    public RewardServerHost Host { get; private set; } = null!;

    public IRewardStore Store => Host.Store;

    public IOperatorStore OperatorStore => (IOperatorStore)Host.Store;

    public Uri Url(string path) => new(Host.BaseUrl, path);

    /// <summary>Ids of the seeded reviews by device.</summary>
    public Dictionary<string, string> ReviewOf { get; } = [];

    public static async Task<SeededServer> StartAsync()
    {
        var server = new SeededServer(null!);
        server.Host = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(server._folder, "server.db"),
            OperatorToken = Token,
            TimeProvider = new FixedClock(Today),
        });
        await server.Host.StoreOpened;
        await server.SeedAsync();
        return server;
    }

    private async Task SeedAsync()
    {
        await AddAsync("farm-1", SharedAccount, "farm1@mail.example", 500, Day(8));
        await AddAsync("farm-2", SharedAccount, "farm2@mail.example", 1000, Day(9));
        await AddAsync("honest-1", "h1@pay.example", "h1@mail.example", 100, Day(9));
        await AddAsync("honest-2", "h2@pay.example", "h2@mail.example", 200, Day(10));
        await AddAsync("honest-3", "h3@pay.example", "h3@mail.example", 300, Day(8));
        // farm-2 asks again on the same balance before its first cash-out was debited: refused, and recorded.
        Assert.Equal(ReviewAdmissionKind.OverClaimed, (await AddReviewAsync("farm-2", SharedAccount, "farm2@mail.example", 1000, Day(9) + 60_000)).Kind);
        var earlier = new OperatorAction("seed", "127.0.0.1", "seeded", Today.ToUnixTimeMilliseconds());
        await OperatorStore.MarkReviewsAsync([ReviewOf["honest-3"]], ReviewStatus.Paid, earlier);
        await OperatorStore.MarkReviewsAsync([ReviewOf["honest-2"]], ReviewStatus.Rejected, earlier);

        await Store.AppendLogItemsAsync(new TrackBatch(null, null, null,
        [
            Item("pelio_open", "farm-1", "s1"), Item("pelio_open", "honest-1", "s2"), Item("pelio_open", "honest-3", "s3"),
            Item("pelio_collect", "farm-1", "s1"), Item("pelio_collect", "farm-1", "s1"), Item("heartbeat", "farm-1", "s1"),
        ]), Day(8) + 1000);
        await Store.AppendLogItemsAsync(new TrackBatch(null, null, null,
        [
            Item("pelio_open", "farm-2", "s4"), Item("pelio_offer_show", "farm-2", "s4"), Item("pelio_offer_show", "honest-1", "s5"),
        ]), Day(9) + 1000);
    }

    /// <summary>Midnight UTC of 2027-01-<paramref name="date"/>, plus an hour.</summary>
    public static long Day(int date) => new DateTimeOffset(2027, 1, date, 1, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    private async Task AddAsync(string device, string account, string email, long value, long receivedMs)
    {
        ReviewAdmission admission = await AddReviewAsync(device, account, email, value, receivedMs);
        Assert.Equal(ReviewAdmissionKind.Stored, admission.Kind);
        ReviewOf[device] = admission.ReviewId!;
    }

    /// <summary>A cash-out of <paramref name="value"/> cents on a balance 50 cents above it, with a snapshot that lists no earlier review.</summary>
    private Task<ReviewAdmission> AddReviewAsync(string device, string account, string email, long value, long receivedMs)
    {
        string id = "R" + (0x5eed0000 + Interlocked.Increment(ref _hashes)).ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + "00000000";
        return Store.AddReviewAsync(new NewReview(id, "hash-" + id, receivedMs,
            new ReviewContent("HexPop", "com.hexpop.game", device, value + 50, account, email, "g0", value, "v1", "{}"), "{}"), 10);
    }

    private static string Item(string ev, string device, string session) =>
        $$"""{"value":"{}","ev":"{{ev}}","clientTs":"1","logIndex":"0","deviceId":"{{device}}","sessionId":"{{session}}"}""";

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
