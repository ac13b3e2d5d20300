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

    public static void Fired() => SoundMgr.Play(SoundNames.Shot);

    public static void Landed(GridItem cell)
    {
        SoundMgr.Play(SoundNames.Land);

        // Formatting costs a string a shot; a quiet log (the frame-time harness, tests) skips it.
        if (Log.IsEnabled(LogLevel.Info))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: row {1}, column {2}", LandedLine, cell.X, cell.Y));
        }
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
