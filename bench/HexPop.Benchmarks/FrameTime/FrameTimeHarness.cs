using System.Globalization;
using HexPop.Desktop.Hosting;
using HexPop.Gallery;
using HexPop.Hosting;
using HexPop.Runtime;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>
/// Runs the gallery in the real desktop backend, unthrottled, and prints the median and 99th-percentile frame
/// time and the bytes allocated per frame once warm. Renders offscreen unless SDL_VIDEODRIVER says otherwise,
/// so it needs no display; with Mesa this measures software OpenGL (llvmpipe).
/// </summary>
public static class FrameTimeHarness
{
    public const string Usage = "frametime [--frames N (600)] [--warmup N (120)]";

    public static int Run(string[] args)
    {
        var frames = 600;
        var warmup = 120;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 1)
            {
                frames = f;
                i++;
            }
            else if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var w))
            {
                warmup = w;
                i++;
            }
            else
            {
                Console.Error.WriteLine("usage: " + Usage);
                return 2;
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DisplayProbe.VideoDriverVariable)))
        {
            DisplayProbe.UseOffscreenDriver();
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS")))
        {
            DisplayProbe.SetNativeVariable("LP_NUM_THREADS", "4");
        }

        Log.MinimumLevel = LogLevel.Warning;
        var world = new World();
        GalleryScene.Build(world);

        var recorder = new FrameRecorder(warmup + frames);
        var options = new DesktopHostOptions
        {
            Frames = warmup + frames,
            WindowWidth = 720,
            WindowHeight = 1280,
            VSync = false,
            Mute = true,
            Observer = recorder,
            FinishEachFrame = true,
            Title = "HexPop frame time",
        };
        var code = DesktopHost.Run(world, options, GameHost.FontFolder);
        if (code != 0)
        {
            return code;
        }

        Report(recorder, warmup);
        return 0;
    }

    private static void Report(FrameRecorder recorder, int warmup)
    {
        var times = recorder.FrameTimes(warmup);
        if (times.Length == 0)
        {
            Console.Error.WriteLine("frametime: no frames measured");
            return;
        }

        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame time, gallery 720 x 1280, {0} frames after {1} warm-up, renderer {2}:", times.Length, warmup, Environment.GetEnvironmentVariable(DisplayProbe.VideoDriverVariable) ?? "default"));
        Console.WriteLine(string.Format(inv, "  median {0:F2} ms   p99 {1:F2} ms   max {2:F2} ms", Percentile(times, 0.5), Percentile(times, 0.99), times[^1]));
        Console.WriteLine(string.Format(inv, "  allocated {0:F1} bytes per frame once warm ({1} of {2} frames allocated)", recorder.BytesPerFrame(warmup), recorder.AllocatingFrames(warmup), times.Length));
    }

    private static double Percentile(double[] sorted, double p)
    {
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (rank - lo));
    }
}
