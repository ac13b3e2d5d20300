using System.Globalization;
using HexPop.Framework.Sound;
using HexPop.Runtime;

namespace HexPop.Game.Views;

/// <summary>
/// What the player hears of a shot, and the one log line per landing that tells a tester where it went.
/// The bubble manager calls these at the moments they describe.
/// </summary>
public static class ShotFeedback
{
    public const string LandedLine = "shot landed";

    /// <summary>More distinct cells than a field has by far; past it lines are formatted each time.</summary>
    private const int LandedCacheLimit = 1024;

    // One line per cell, made the first time a shot lands there: formatting one a shot would allocate on the
    // frame thread at every landing. Frame thread only.
    private static readonly Dictionary<(int Row, int Column), string> LandedLines = new();

    public static void Fired() => SoundMgr.Play(SoundNames.Shot);

    public static void Landed(GridItem cell)
    {
        SoundMgr.Play(SoundNames.Land);

        // A quiet log (tests) skips even the lookup.
        if (Log.IsEnabled(LogLevel.Info))
        {
            Log.Info(LandedAt(cell.X, cell.Y));
        }
    }

    private static string LandedAt(int row, int column)
    {
        if (LandedLines.TryGetValue((row, column), out var line))
        {
            return line;
        }

        line = string.Format(CultureInfo.InvariantCulture, "{0}: row {1}, column {2}", LandedLine, row, column);
        if (LandedLines.Count < LandedCacheLimit)
        {
            LandedLines[(row, column)] = line;
        }

        return line;
    }

    /// <summary>A bomb reached its cell (the blast follows at once).</summary>
    public static void Exploded(GridItem cell)
    {
        SoundMgr.Play(SoundNames.Bomb);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: bomb at row {1}, column {2}", LandedLine, cell.X, cell.Y));
    }

    /// <summary>Step <paramref name="step"/> of a merge chain; the pitch climbs with it.</summary>
    public static void Merged(int step) => SoundMgr.Play(SoundNames.Merge(step));

    public static void Dropped() => SoundMgr.Play(SoundNames.Drop);
}
