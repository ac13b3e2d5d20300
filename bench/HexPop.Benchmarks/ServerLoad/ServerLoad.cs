/*
 * Starts a reward server and drives two endpoints one after the other with concurrent client
 * loops, printing one result line for each. RunAsync owns the server, the HTTP client and the
 * temporary folder, while MeasureAsync runs the timed loops and sums up their latencies. Each
 * request body is built as text, signed as bytes and posted as those same bytes. The review run
 * adds rows to the store, whose count is printed last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using HexPop.RewardServer;

namespace HexPop.Benchmarks.ServerLoad;

/// <summary>
/// Load on the reward server through its real HTTP stack: 50 clients at once send signed rule requests,
/// then signed reviews (each a new body, so each is stored), for a fixed time after a warm-up; it prints
/// requests per second and latency percentiles. The server runs in this process on loopback, on SQLite in a
/// temporary folder, or on PostgreSQL with --postgres CONNECTION.
/// Usage: serverload [--seconds N] [--clients N] [--postgres CONNECTION]
/// </summary>
public static class ServerLoadRun
{
    /// <summary>
    /// Given to the server as its signing key and appended by Sign, so both sides must use this one
    /// value.
    /// </summary>
    private const string Key = "loadbenchkeyabcdef";

    /// <summary>
    /// Returns 2 for an unknown option and 0 after a completed run, even if requests failed:
    /// failures are only printed.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 10, clients = 50;
        string? postgres = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--clients":
                    clients = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--postgres":
                    postgres = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        string folder = Path.Combine(Path.GetTempPath(), "hexpop-serverload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the client and then the host are disposed before the
            // finally block deletes the folder with the database.
            await using RewardServerHost host = await RewardServerHost.StartAsync(new RewardServerOptions
            {
                DatabasePath = Path.Combine(folder, "server.db"),
                PostgresConnectionString = postgres,
                SigningKey = Key,
                QuietLogging = true,
            });
            // One connection per client keeps requests from queuing inside the handler, which
            // would count as server latency.
            using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = clients })
            {
                BaseAddress = host.BaseUrl,
                Timeout = TimeSpan.FromSeconds(30),
            };

            string store = postgres is null ? "SQLite" : "PostgreSQL";
            Console.WriteLine($"reward server load: {clients} clients, {seconds} s per endpoint after 2 s warm-up, store {store}, {Environment.ProcessorCount} CPUs (server and clients share them)");
            // The rule body depends only on the client number, so each client repeats one device;
            // the review body adds the sequence number n to make every device id new.
            await MeasureAsync("rule/get", client, clients, seconds, (c, n) => ("/v1/rule/get", RuleBody("load-" + c)));
            await MeasureAsync("cash/review", client, clients, seconds, (c, n) => ("/v1/cash/review", ReviewBody("load-" + c + "-" + n)));
            Console.WriteLine($"reviews stored: {await host.Store.CountReviewsAsync(null)}");
        }
        finally
        {
            // A file still in use must not turn a finished run into a failure, so the folder may
            // be left behind.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    private static async Task MeasureAsync(string name, HttpClient http, int clients, int seconds, Func<int, long, (string Path, string Body)> request)
    {
        var warmUpEnd = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 2;
        var end = warmUpEnd + Stopwatch.Frequency * seconds;
        // Each client writes only to its own slot in these arrays, so no lock is needed; they are
        // read after WhenAll.
        var latencies = new List<double>[clients];
        var failures = new long[clients];
        long sequence = 0;

        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            var mine = latencies[c] = new List<double>(1 << 16);
            while (true)
            {
                long started = Stopwatch.GetTimestamp();
                // The deadline is checked only before sending, so a request already under way is
                // finished and counted.
                if (started >= end)
                    break;
                (string path, string body) = request(c, Interlocked.Increment(ref sequence));
                byte[] bytes = Encoding.UTF8.GetBytes(body);
                using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(bytes) };
                message.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
                message.Headers.TryAddWithoutValidation("sign", Sign(bytes));
                bool ok;
                using (HttpResponseMessage response = await http.SendAsync(message))
                {
                    string text = await response.Content.ReadAsStringAsync();
                    // A success status is not enough: the body must also begin with state code 0,
                    // which makes this check depend on the answer's exact member order and
                    // spacing.
                    ok = response.IsSuccessStatusCode && text.StartsWith("{\"state\":{\"code\":0", StringComparison.Ordinal);
                }
                long finished = Stopwatch.GetTimestamp();
                // Judged by start time, so a request begun during warm-up adds neither a latency
                // nor a failure, even if it ends later.
                if (started < warmUpEnd)
                    continue;
                mine.Add((finished - started) * 1000.0 / Stopwatch.Frequency);
                if (!ok)
                    failures[c]++;
            }
        }));

        double[] all = latencies.SelectMany(l => l).Order().ToArray();
        // Nearest rank on the sorted latencies: with 1000 values, p50 takes index 499 and p99
        // index 989. An empty run gives 0.
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-12} {all.Length / (double)seconds,9:F0} req/s   p50 {Percentile(0.50),6:F2} ms   p99 {Percentile(0.99),6:F2} ms   max {Percentile(1.0),7:F2} ms   failed {failures.Sum()} of {all.Length}"));
    }

    /// <summary>
    /// Lowercase hex MD5 of the body bytes followed by the key bytes. It must be given the very
    /// bytes that are sent, as any difference changes the hash.
    /// </summary>
    private static string Sign(byte[] body)
    {
        byte[] signed = [.. body, .. Encoding.UTF8.GetBytes(Key)];
        return Convert.ToHexStringLower(MD5.HashData(signed));
    }

    // The SDK's member order, as the game sends them.
    private static string RuleBody(string device) =>
        "{\"device_id\":\"" + device + "\",\"idfa\":null,\"isVPN\":\"false\",\"timezone\":\"+0\",\"channel\":\"organic\",\"device_info\":{\"country\":\"US\",\"language\":\"English\",\"brand\":\"\",\"model\":\"bench\",\"system\":\"android\",\"system_ver\":\"Linux\"},\"package_info\":{\"pn\":\"com.hexpop.game\",\"game_version\":\"gameversion\",\"game_id\":\"HexPop\"},\"sdk_version\":\"v0.0.5\",\"timestamp\":\"1773500966000\"}";

    /// <summary>
    /// The device text is inserted without JSON escaping, so it must hold no quotes or backslashes;
    /// the ids built in RunAsync have only letters, digits and hyphens.
    /// </summary>
    private static string ReviewBody(string device) =>
        "{\"game_id\":\"HexPop\",\"pn\":\"com.hexpop.game\",\"device_id\":\"" + device + "\",\"cash_info\":{\"amount\":150,\"paypal_account\":\"bench@example.com\",\"email\":\"bench@example.org\",\"item_name\":\"g0\",\"item_value\":100},\"condition_info\":{\"config_version\":\"hexpop-default-1\",\"achievement\":{\"PELIO_SDK_active_day-1\":\"1\",\"PELIO_SDK_cash_amount-1\":\"150\"}}}";
}
