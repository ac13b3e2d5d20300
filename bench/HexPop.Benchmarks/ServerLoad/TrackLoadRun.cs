/*
 * Drives a closed-loop load test and reports it per target. RunAsync parses the options, then
 * gives each target one turn per round, each turn with its own HttpClient. Within a turn
 * RoundAsync starts the clients as tasks that post bodies made by Batch, one upload after another,
 * until a shared deadline. Every client fills its own RoundResult, and these are merged only after
 * all tasks have ended, so the counters need no locks. TargetResult then gathers a target's
 * rounds, and the summary sorts the pooled latencies for Percentile.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HexPop.Benchmarks.ServerLoad;

/// <summary>
/// Analytics uploads against running servers: concurrent clients each post 100-item batches to the track
/// endpoint, in the SDK's wire form, for a fixed time per round. With several targets the rounds take
/// turns (A B, B A, A B, ...), so a machine that speeds up or slows down during the run weighs on all of
/// them alike. Prints uploads and items per second, p50/p99/max latency, and the items each target
/// acknowledged, to compare with the rows its database holds afterwards.
/// Usage: serverload track --target NAME=URL [--target NAME=URL ...] [--seconds N] [--rounds N] [--clients N]
/// </summary>
public static class TrackLoadRun
{
    private const string TrackPath = "logstores/sdklog/track";
    private const int ItemsPerUpload = 100;

    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 5, rounds = 4, clients = 50;
        var targets = new List<(string Name, Uri Url)>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--rounds":
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--clients":
                    clients = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--target":
                    // Splits at the first "=" only, so a URL may contain more of them. The base
                    // must end in a slash because Uri resolution drops the last segment otherwise:
                    // with "/api/" the track path lands under /api, with "/api" that segment would
                    // vanish.
                    string[] parts = args[++i].Split('=', 2);
                    targets.Add((parts[0], new Uri(parts[1].TrimEnd('/') + "/")));
                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }
        if (targets.Count == 0)
        {
            Console.Error.WriteLine("give at least one --target NAME=URL");
            return 2;
        }

        // Target names are the keys here, so they must differ: ToDictionary throws on a duplicate.
        var results = targets.ToDictionary(t => t.Name, _ => new TargetResult());
        Console.WriteLine($"track uploads: {clients} clients, {ItemsPerUpload} items per upload, {rounds} rounds of {seconds} s per target (1 s warm-up each), {Environment.ProcessorCount} CPUs shared by servers and clients");
        for (int round = 0; round < rounds; round++)
        {
            // Alternate the order so neither target always runs first.
            IEnumerable<(string Name, Uri Url)> order = round % 2 == 0 ? targets : Enumerable.Reverse(targets);
            foreach ((string name, Uri url) in order)
            {
                // Allowing as many connections as clients keeps uploads from waiting for one
                // inside the pool, which would show up as server latency. A new client per turn
                // means connections are opened afresh, during the warm-up.
                using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = clients })
                {
                    BaseAddress = url,
                    Timeout = TimeSpan.FromSeconds(30),
                };
                // The prefix keeps device ids apart by target and round, and RoundAsync appends
                // the client number: client 7 in the first round of target A is "A-0-7".
                RoundResult r = await RoundAsync(client, clients, seconds, name + "-" + round);
                results[name].Add(r);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1} {name,-6} {r.Latencies.Count / (double)seconds,8:F0} uploads/s"));
            }
        }

        Console.WriteLine();
        foreach ((string name, _) in targets)
        {
            TargetResult t = results[name];
            double[] all = t.Latencies.Order().ToArray();
            // Warm-up seconds are not in this divisor, just as their latencies are not in the
            // list: 4 rounds of 5 s give 20 s.
            double measured = (double)seconds * rounds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-6} {all.Length / measured,8:F0} uploads/s {all.Length * ItemsPerUpload / measured,9:F0} items/s   p50 {Percentile(all, 0.50),7:F2} ms   p99 {Percentile(all, 0.99),7:F2} ms   max {Percentile(all, 1.0),8:F2} ms   failed {t.Failed}   items acknowledged {t.AcknowledgedItems}"));
        }
        return 0;
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 250 samples p99 is ceil(247.5) - 1, index 247. The
    /// clamps keep the index in range, and an empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1))];

    private static async Task<RoundResult> RoundAsync(HttpClient http, int clients, int seconds, string devicePrefix)
    {
        // Stopwatch.Frequency is ticks per second, so the warm-up lasts one second and the
        // measured time follows it.
        long warmUpEnd = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        long end = warmUpEnd + Stopwatch.Frequency * seconds;
        var perClient = new RoundResult[clients];

        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            var mine = perClient[c] = new RoundResult();
            // Runs on across this client's batches: the first holds 0 to 99, the second 100 to
            // 199.
            int logIndex = 0;
            while (true)
            {
                // Taken before the body is built, so latency includes building it. The deadline is
                // checked only here; an upload begun just before it still runs to its end and
                // counts.
                long started = Stopwatch.GetTimestamp();
                if (started >= end)
                    break;
                byte[] body = Encoding.ASCII.GetBytes(Batch(devicePrefix + "-" + c, ref logIndex));
                using var message = new HttpRequestMessage(HttpMethod.Post, TrackPath) { Content = new ByteArrayContent(body) };
                // Added without validation so the value goes out exactly as written, with no space
                // after the semicolon.
                message.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
                message.Headers.TryAddWithoutValidation("x-log-apiversion", "0.6.0");
                message.Headers.TryAddWithoutValidation("x-log-bodyrawsize", body.Length.ToString(CultureInfo.InvariantCulture));
                // An error status arrives as a normal response, a broken connection as
                // HttpRequestException and the 30 s timeout as TaskCanceledException. All three
                // count as failures and the client carries on.
                bool ok;
                try
                {
                    using HttpResponseMessage response = await http.SendAsync(message);
                    await response.Content.ReadAsByteArrayAsync();
                    ok = response.IsSuccessStatusCode;
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                catch (TaskCanceledException)
                {
                    ok = false;
                }
                // Uploads answered after the warm-up still count as stored; only their latency is left out.
                if (ok)
                    mine.AcknowledgedItems += ItemsPerUpload;
                // Decided by the start time: an upload sent at 0.9 s and answered at 1.1 s adds
                // 100 acknowledged items but no latency and no failure.
                if (started < warmUpEnd)
                    continue;
                // Failed uploads are timed too, so they are part of the rates and percentiles.
                mine.Latencies.Add((Stopwatch.GetTimestamp() - started) * 1000.0 / Stopwatch.Frequency);
                if (!ok)
                    mine.Failed++;
            }
        }));

        var round = new RoundResult();
        foreach (RoundResult r in perClient)
        {
            round.Latencies.AddRange(r.Latencies);
            round.Failed += r.Failed;
            round.AcknowledgedItems += r.AcknowledgedItems;
        }
        return round;
    }

    // The SDK's keys in its order; every value a string, "value" an escaped JSON text.
    private static string Batch(string device, ref int logIndex)
    {
        var body = new StringBuilder(ItemsPerUpload * 330);
        body.Append("{\"__logs__\":[");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (int i = 0; i < ItemsPerUpload; i++)
        {
            if (i > 0)
                body.Append(',');
            // The device text goes in unescaped, so target names must need no JSON escaping.
            // passTime has to be appended before logIndex++ further down the chain: index 2 gives
            // passTime 20 and logIndex 2.
            body.Append("{\"value\":\"{\\\"passTime\\\":\\\"").Append(logIndex * 10).Append("\\\"}\",\"ev\":\"heartbeat\",\"clientTs\":\"").Append(now)
                .Append("\",\"logIndex\":\"").Append(logIndex++)
                .Append("\",\"gameName\":\"HexPop\",\"deviceId\":\"").Append(device)
                .Append("\",\"package\":\"com.hexpop.game\",\"platform\":\"android\",\"idfa\":\"00000000-0000-0000-0000-000000000000\",\"androidId\":\"bench\",\"attrid\":\"organic\",\"sessionId\":\"")
                .Append(device).Append("-session\"}");
        }
        return body.Append("]}").ToString();
    }

    /// <summary>
    /// Serves both as one client's tally, written by that client alone, and as the merged tally of
    /// a round.
    /// </summary>
    private sealed class RoundResult
    {
        public List<double> Latencies { get; } = new(1 << 14);

        public long Failed { get; set; }

        public long AcknowledgedItems { get; set; }
    }

    private sealed class TargetResult
    {
        public List<double> Latencies { get; } = new(1 << 16);

        public long Failed { get; private set; }

        public long AcknowledgedItems { get; private set; }

        public void Add(RoundResult round)
        {
            Latencies.AddRange(round.Latencies);
            Failed += round.Failed;
            AcknowledgedItems += round.AcknowledgedItems;
        }
    }
}
