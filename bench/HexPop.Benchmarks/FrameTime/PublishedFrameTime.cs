using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using HexPop.Desktop.Diagnostics;
using HexPop.Diagnostics;
using HexPop.Runtime.Storage;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>
/// The frame-time harness on the published game, as a player runs it: one fresh process per state, each on a
/// fresh data folder, in a 720 x 1280 window with the 60 fps frame limiter on, measuring itself through
/// <c>--frame-report</c>; the reports are read back and printed as one table.
/// </summary>
internal static class PublishedFrameTime
{
    /// <summary>Longest a state's process may run; the slowest (the start window waiting idle) takes well under it.</summary>
    private static readonly TimeSpan StateTimeout = TimeSpan.FromMinutes(5);

    private const int SigTerm = 15;

    public static int Run(HarnessOptions options, string where)
    {
        if (!File.Exists(options.Published))
        {
            Console.Error.WriteLine("frametime: no published game at " + options.Published + " (bash .ci/install publishes it to artifacts/hexpop/HexPop)");
            return 1;
        }

        var measured = new List<StateMeasurement>();
        foreach (var key in options.State == null ? GameStates.Keys : [options.State])
        {
            var state = RunState(options.Published!, key, options.Frames, out var error);
            if (state == null)
            {
                Console.Error.WriteLine("frametime: state " + key + ": " + error);
                return 1;
            }

            measured.AddRange(state);
        }

        FrameTimeReport.Print(where, measured, options.Frames, FrameReportRun.DefaultWarmup, options.ListAllocations, FrameTimeHarness.PlayerFramesPerSecond);
        return 0;
    }

    private static List<StateMeasurement>? RunState(string game, string key, int frames, out string? error)
    {
        var data = Directory.CreateTempSubdirectory("hexpop-frametime-");
        var report = Path.Combine(data.FullName, "frames.tsv");
        try
        {
            var start = new ProcessStartInfo(game)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };

            // The limiter paces the loop as in play; vsync stays off so no wait for a refresh counts as work.
            foreach (var arg in new[]
                     {
                         "--width", "720", "--height", "1280", "--mute", "--no-vsync", "--fps", FrameTimeHarness.PlayerFramesPerSecond.ToString(CultureInfo.InvariantCulture),
                         "--frame-report", report, "--state", key, "--report-frames", frames.ToString(CultureInfo.InvariantCulture),
                     })
            {
                start.ArgumentList.Add(arg);
            }

            start.Environment[SettingsPaths.DataFolderVariable] = Path.Combine(data.FullName, "data");
            if (Environment.GetEnvironmentVariable("DISPLAY") is { } display)
            {
                start.Environment["DISPLAY"] = display;
            }

            using var process = Process.Start(start);
            if (process == null)
            {
                error = "the game did not start";
                return null;
            }

            var stderr = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(StateTimeout))
            {
                // Asked politely, the game ends its run and still writes what it measured.
                _ = kill(process.Id, SigTerm);
                if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
                {
                    process.Kill();
                    process.WaitForExit();
                }
            }

            if (process.ExitCode != 0 || !File.Exists(report))
            {
                error = "the game exited with " + process.ExitCode.ToString(CultureInfo.InvariantCulture) + (File.Exists(report) ? string.Empty : " and wrote no report") + ": " + stderr.Result.Trim();
                return null;
            }

            using var reader = new StreamReader(report);
            error = null;
            return FrameReportFile.Read(reader);
        }
        finally
        {
            try
            {
                data.Delete(true);
            }
            catch (IOException)
            {
                // A file still held open (the server child on its way out); the temp folder is the system's to clear.
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
