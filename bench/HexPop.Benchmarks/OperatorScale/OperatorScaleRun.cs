/*
 * Tops up a SQLite or PostgreSQL store to the requested numbers of items and reviews, then serves
 * it and times the operator pages one request after another. RunAsync reads the clock once and
 * passes it to FillAsync, so the stored times and the date-range page rest on the same 30 days.
 * FillAsync counts what the store holds and adds only the rest, which lets a repeat run go almost
 * straight to measuring. The filling store is closed before the server opens the same database,
 * and MeasureAsync starts only after the server reports its store open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using HexPop.RewardServer;
using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Storage;

namespace HexPop.Benchmarks.OperatorScale;

/// <summary>
/// The operator console at scale: fills a store with analytics items and reviews spread over the last
/// 30 days (skipped when the store already holds that many), then starts a server on it and times the
/// dashboard and queue pages over HTTP, each asked many times after a warm-up. Prints the fill rate and
/// the median, p95 and largest time of each page.
/// Usage: operator-scale [--items N] [--reviews N] [--db PATH | --postgres CONNECTION] [--requests N]
/// </summary>
public static class OperatorScaleRun
{
    private const string Token = "bench-operator-token";
    /// <summary>
    /// Days sets both the span the fill is spread over and the range of the dated dashboard page,
    /// so the two stay in step. BatchSize is the largest number of items in one append.
    /// </summary>
    private const int Days = 30, Devices = 200_000, BatchSize = 4096;

    // A claimed balance that covers the item and every other review of the device: the fill is admitted, not refused as an over-claim.
    private const long ClaimCoveringAll = 10_000_000;

    /// <summary>
    /// Picked uniformly, so a repeated name is a weight: heartbeat has 4 of the 18 places, about
    /// 22% of the items, while ad_load and ad_show have 2 each.
    /// </summary>
    private static readonly string[] Events =
        ["heartbeat", "heartbeat", "heartbeat", "heartbeat", "ad_load", "ad_load", "ad_show", "ad_click", "game_start", "attr_on",
         "pelio_open", "pelio_status", "pelio_offer_show", "pelio_collect", "level_start", "level_win", "ad_load_fail", "ad_show"];

    /// <summary>
    /// Returns 0 once the pages are timed and 2 for an unknown argument; a page that answers with
    /// an error status throws and ends the run.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        long items = 10_000_000;
        int reviews = 100_000, requests = 30;
        string? db = null, postgres = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--items": items = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--reviews": reviews = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--requests": requests = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--db": db = args[++i]; break;
                case "--postgres": postgres = args[++i]; break;
                default:
                    Console.Error.WriteLine("Usage: operator-scale [--items N] [--reviews N] [--db PATH | --postgres CONNECTION] [--requests N]");
                    return 2;
            }
        }
        // The name is fixed, so a later run without --db finds the earlier fill and only tops it
        // up. With --postgres this path is not used.
        db ??= Path.Combine(Path.GetTempPath(), "hexpop-operator-scale.db");
        string where = postgres is null ? "SQLite " + db : PostgresRewardStore.Describe(postgres);

        // Read before the fill, which can take long: the newest stored item and the end of the
        // page range both come from this value.
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The block disposes the filling store before the server below opens the same database.
        await using (IRewardStore store = postgres is null ? SqliteRewardStore.Open(db) : await PostgresRewardStore.OpenAsync(postgres))
        {
            await FillAsync(store, items, reviews, now);
        }

        // Port 0 lets the system pick a free port; the client takes the resulting address from
        // host.BaseUrl.
        await using RewardServerHost host = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = postgres is null ? db : null,
            PostgresConnectionString = postgres,
            OperatorToken = Token,
        });
        await host.StoreOpened;
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = host.BaseUrl };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        client.DefaultRequestHeaders.Accept.ParseAdd("text/html");

        string today = DateTimeOffset.FromUnixTimeMilliseconds(now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Both ends count, so going back 29 days gives 30 UTC dates.
        string monthAgo = DateTimeOffset.FromUnixTimeMilliseconds(now).AddDays(-(Days - 1)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Console.WriteLine($"{where}: {items:N0} items, {reviews:N0} reviews; {requests} timed requests per page after 3 warm-up requests");
        Console.WriteLine($"{"page",-58} {"median",8} {"p95",8} {"max",8}  bytes");
        foreach (string page in new[]
        {
            "/operator/",
            $"/operator/?from={monthAgo}&to={today}",
            "/operator/reviews",
            "/operator/reviews?status=all&sort=newest",
            "/operator/reviews?sort=value",
            "/operator/reviews?status=all&account=shared7%40pay.example",
            "/operator/reviews?status=all&device=device-77",
            "/operator/reviews?page=100",
        })
        {
            await MeasureAsync(client, page, requests);
        }
        return 0;
    }

    /// <summary>
    /// Needs at least one timed request, since the figures are picked by index from the sorted
    /// times. With 30 requests the median is index 15, p95 is index 28 (28.5 cut down), the second
    /// largest, and the maximum is index 29.
    /// </summary>
    private static async Task MeasureAsync(HttpClient client, string page, int requests)
    {
        var times = new List<double>(requests);
        long bytes = 0;
        for (int i = 0; i < requests + 3; i++)
        {
            long start = Stopwatch.GetTimestamp();
            using HttpResponseMessage response = await client.GetAsync(page);
            // Read inside the timed span, so a figure covers the whole page and not just its
            // headers.
            byte[] body = await response.Content.ReadAsByteArrayAsync();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!response.IsSuccessStatusCode)
                throw new InvalidOperationException($"{page}: {(int)response.StatusCode} {Encoding.UTF8.GetString(body)}");
            // The first three requests are warm-up: they must succeed like the others, but their
            // times are dropped.
            if (i >= 3)
                times.Add(ms);
            bytes = body.Length;
        }
        times.Sort();
        Console.WriteLine($"{page,-58} {times[times.Count / 2],6:0.0}ms {times[(int)(times.Count * 0.95)],6:0.0}ms {times[^1],6:0.0}ms  {bytes:N0}");
    }

    private static async Task FillAsync(IRewardStore store, long items, int reviews, long now)
    {
        long haveItems = await store.CountLogItemsAsync();
        long haveReviews = await store.CountReviewsAsync(null);
        var random = new Random(7);
        long first = now - Days * 86_400_000L;

        if (haveItems < items)
        {
            long start = Stopwatch.GetTimestamp();
            var batch = new List<string>(BatchSize);
            // Starts at the stored count, so logIndex carries on from an earlier fill. The inner
            // loop advances n, so a batch is dated by its end: of 10,000,000 items, each full
            // batch moves the arrival time on by about 18 minutes, and the last one lands on now.
            for (long n = haveItems; n < items;)
            {
                batch.Clear();
                for (int i = 0; i < BatchSize && n < items; i++, n++)
                {
                    int device = random.Next(Devices);
                    // With two dollar signs, single braces are plain JSON text and only doubled
                    // braces insert a value. Each device gets up to 8 session ids.
                    batch.Add($$"""{"value":"{}","ev":"{{Events[random.Next(Events.Length)]}}","clientTs":"1","logIndex":"{{n}}","gameName":"HexPop","deviceId":"device-{{device}}","package":"com.hexpop.game","platform":"android","sessionId":"s-{{device}}-{{random.Next(8)}}"}""");
                }
                // Arrival times walk from 30 days ago to now, as uploads would have come in.
                await store.AppendLogItemsAsync(new TrackBatch(null, null, null, batch.ToArray()), first + (long)((double)n / items * (now - first)));
                // Full batches move n by 4096, so one of them falls in this window per 1,024,000
                // items, wherever the fill resumed.
                if (n % (BatchSize * 250) < BatchSize)
                    Console.WriteLine($"  {n:N0} items stored, {n / Stopwatch.GetElapsedTime(start).TotalSeconds:N0} a second");
            }
            Console.WriteLine($"Stored {items - haveItems:N0} items in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s");
        }

        if (haveReviews < reviews)
        {
            long start = Stopwatch.GetTimestamp();
            // Shared by the 32 workers: each increment hands out a number no other worker gets,
            // from the stored count plus one up to the target. The number also makes the review
            // id, so 255 becomes R00000000000000ff.
            int next = (int)haveReviews;
            string[] statuses = ["pending", "pending", "paid", "paid", "paid", "rejected"];
            // Concurrent, as requests arrive: the SQLite writer commits what waits together.
            await Task.WhenAll(Enumerable.Range(0, 32).Select(async worker =>
            {
                var local = new Random(worker);
                for (int n; (n = Interlocked.Increment(ref next)) <= reviews;)
                {
                    // Half as many devices as reviews, so a device has two reviews on average.
                    int device = local.Next(reviews / 2);
                    // One review in 20 uses one of 50 shared accounts: of 100,000 reviews about
                    // 5,000, or 100 per account, which gives the account-filter page many rows to
                    // find.
                    string account = local.Next(20) == 0 ? $"shared{local.Next(50)}@pay.example" : $"player{device}@pay.example";
                    string id = "R" + n.ToString("x16", CultureInfo.InvariantCulture);
                    var review = new NewReview(id, "bench-" + id, first + (long)((double)n / reviews * (now - first)),
                        new ReviewContent("HexPop", "com.hexpop.game", "device-" + device, ClaimCoveringAll, account, $"mail{device}@mail.example", "g0", 100 * (1 + local.Next(10)), "v1", "{}"), "{}");
                    await store.AddReviewAsync(review, int.MaxValue);
                    // A third of the reviews stay pending as added, half become paid and a sixth
                    // rejected, each settled one hour after its arrival time.
                    string status = statuses[local.Next(statuses.Length)];
                    if (status != "pending")
                        await store.SetReviewStatusAsync(id, status == "paid" ? ReviewStatus.Paid : ReviewStatus.Rejected, review.ReceivedUnixMs + 3_600_000);
                }
            }));
            Console.WriteLine($"Stored {reviews - haveReviews:N0} reviews in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s");
        }
    }
}
