using System.Diagnostics;
using HexPop.Runtime;
using Pelio;

namespace HexPop.Game.Bot;

/// <summary>
/// Holds a bot run's first shot until the reward SDK has its one answer from the reward server (or has given
/// up). Once rewards are on the field changes (a reward bomb after five shots without a reward event), so
/// a run whose rewards came on at its tenth shot and one whose rewards came on at its twentieth would play
/// different games from the same seed.
/// </summary>
internal sealed class RewardStartWait
{
    /// <summary>Wall-clock time the run waits for the answer before it plays on without one.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private long startedAt;
    private int settledFrames;
    private bool gaveUp;

    /// <summary>Called once a frame until it answers true.</summary>
    public bool Ready()
    {
        if (gaveUp)
        {
            return true;
        }

        if (Settled())
        {
            // One whole frame past the answer, so whatever it opened (the sign-in offer) is up before the first shot.
            return ++settledFrames > 1;
        }

        if (startedAt == 0)
        {
            startedAt = Stopwatch.GetTimestamp();
        }

        if (Stopwatch.GetElapsedTime(startedAt) >= Limit)
        {
            gaveUp = true;
            Log.Warning("bot: no answer from the reward server within " + Limit.TotalSeconds + " s; playing on, so this run may not replay its seed");
            return true;
        }

        // The answer comes from another process: stepping the start screen faster brings it no sooner.
        Thread.Sleep(1);
        return false;
    }

    private static bool Settled() =>
        PelioSdk.instance == null || PelioSdk.pelioStatus is PelioStatus.PELIO_OPEN or PelioStatus.PELIO_CLOSE;
}
