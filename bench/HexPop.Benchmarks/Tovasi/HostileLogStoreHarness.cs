using System.Diagnostics;
using System.Globalization;
using HexPop.Runtime;
using HexPop.TestSupport;
using TovasiNS;

namespace HexPop.Benchmarks.TovasiSdk;

/// <summary>
/// "hostile-logstore": the analytics upload against a log store that answers with a 1 GB body, an endless
/// chunked body or a gzip bomb, beside one that answers politely. Per answer it steps a world with the
/// started SDK at 60 frames a second for ten seconds of game time, so the first upload meets the hostile
/// answer and the second a normal one, and prints the longest and the 99th-percentile frame (the frame
/// thread's own work in World.Step), the process's resident memory above its level before the run, and
/// whether the second upload went out and was accepted. The exit code is 0 when, for every answer, both
/// uploads were accepted, no frame took 50 ms and resident memory stayed within 50 MB of its level before.
/// </summary>
internal static class HostileLogStoreHarness
{
    private const float Dt = 1f / 60f;
    private const double GameSeconds = 10;
    private const double FrameTargetMs = 50;
    private const double MemoryTargetMb = 50;

    public static int Run(string[] args)
    {
        var answers = new[] { HostileAnswer.Ok, HostileAnswer.GigabyteBody, HostileAnswer.EndlessChunked, HostileAnswer.GzipBomb };

        // The server runs in this process: its bomb is built before anything is measured, and one polite
        // run first compiles the paths, so neither counts against the game.
        _ = HostileHttpServer.BombWireLength;
        Measure(HostileAnswer.Ok);
        Console.WriteLine("answer           frames  worst ms  p99 ms  RSS +MB  peak RSS +MB  managed +MB  accepted  requests");
        var allOk = true;
        foreach (var answer in answers)
        {
            var result = Measure(answer);
            allOk &= result is { Accepted: 2, Requests: 2, WorstMs: < FrameTargetMs, PeakRssDeltaMb: < MemoryTargetMb };
            Console.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "{0,-16} {1,6}  {2,8:F2}  {3,6:F2}  {4,7:F1}  {5,12:F1}  {6,11:F1}  {7,8}  {8,8}",
                answer,
                result.Frames,
                result.WorstMs,
                result.P99Ms,
                result.RssDeltaMb,
                result.PeakRssDeltaMb,
                result.ManagedDeltaMb,
                result.Accepted,
                result.Requests));
        }

        Console.WriteLine(allOk
            ? "every answer: both uploads accepted, no frame over 50 ms, resident memory within 50 MB"
            : "MISSED: an upload was lost, a frame took 50 ms or more, or resident memory grew by 50 MB or more");
        return allOk ? 0 : 1;
    }

    private static Outcome Measure(HostileAnswer answer)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hexpop-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var store = new HostileHttpServer(n => n == 0 ? answer : HostileAnswer.Ok);
        SingletonRegistry.ResetAll();
        Log.SetConsole(false);
        using var log = new LogCapture();
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        Application.DeviceId = "bench-device-0001";
        TovasiConfig.fileName = Path.Combine(folder, "TovasiConfig.json");
        File.WriteAllText(TovasiConfig.fileName, """{"gameName":"HexPop","debug":true}""");
        TovasiNS.Tovasi.LogStoreUrl = store.Url("/logstores/sdklog/track");
        var world = new World();
        var sdk = new SceneObject("Tovasi").AddComponent<TovasiNS.Tovasi>();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var rssBefore = process.WorkingSet64;
        var managedBefore = GC.GetTotalMemory(false);
        var peakRss = rssBefore;
        var frames = new List<double>();
        var pace = Stopwatch.StartNew();
        var queuedSecond = false;
        for (var frame = 0; frame * Dt < GameSeconds; frame++)
        {
            var step = Stopwatch.GetTimestamp();
            world.Step(Dt);
            frames.Add(Stopwatch.GetElapsedTime(step).TotalMilliseconds);
            if (!queuedSecond && log.Count("tovasi:send log success") + log.Count("tovasi:send log fail") >= 1)
            {
                sdk.Log("after_hostile_answer");
                queuedSecond = true;
            }

            if (frame % 15 == 0)
            {
                process.Refresh();
                peakRss = Math.Max(peakRss, process.WorkingSet64);
            }

            // Real time as well as game time, so the exchanges run while frames go by as in the game.
            var due = TimeSpan.FromSeconds((frame + 1) * (double)Dt) - pace.Elapsed;
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }
        }

        process.Refresh();
        var outcome = new Outcome(
            frames.Count,
            frames.Max(),
            Percentile(frames, 0.99),
            (process.WorkingSet64 - rssBefore) / 1048576.0,
            (Math.Max(peakRss, process.WorkingSet64) - rssBefore) / 1048576.0,
            (GC.GetTotalMemory(false) - managedBefore) / 1048576.0,
            log.Count("tovasi:send log success"),
            store.Requests.Count);
        SceneObject.Destroy(sdk.SceneObject);
        Directory.Delete(folder, recursive: true);
        return outcome;
    }

    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
    }

    private readonly record struct Outcome(int Frames, double WorstMs, double P99Ms, double RssDeltaMb, double PeakRssDeltaMb, double ManagedDeltaMb, int Accepted, int Requests);
}
