using System.Globalization;
using HexPop.Diagnostics;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>The frame-time harness's command line.</summary>
internal sealed class HarnessOptions
{
    public int Frames { get; private set; } = FrameReportRun.DefaultFrames;

    public int Warmup { get; private set; } = FrameReportRun.DefaultWarmup;

    public bool Gallery { get; private set; }

    public bool Limited { get; private set; }

    public bool ListAllocations { get; private set; }

    /// <summary>The published game to run, state by state; null measures in this process.</summary>
    public string? Published { get; private set; }

    /// <summary>With <see cref="Published"/>: the one state to measure; null measures every state.</summary>
    public string? State { get; private set; }

    public static bool TryParse(string[] args, out HarnessOptions options)
    {
        options = new HarnessOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--gallery": options.Gallery = true; break;
                case "--limited": options.Limited = true; break;
                case "--list-allocations": options.ListAllocations = true; break;
                case "--frames" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 1:
                    options.Frames = f;
                    i++;
                    break;
                case "--warmup" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var w):
                    options.Warmup = w;
                    i++;
                    break;
                case "--published" when next != null:
                    options.Published = Path.GetFullPath(next);
                    i++;
                    break;
                case "--state" when next != null && Array.IndexOf(GameStates.Keys, next) >= 0:
                    options.State = next;
                    i++;
                    break;
                default:
                    return false;
            }
        }

        // The published game warms up as the game does and has no gallery run of its own.
        var published = options.Published != null;
        return !(published && (options.Gallery || options.Warmup != FrameReportRun.DefaultWarmup)) && (published || options.State == null);
    }
}
