namespace HexPop.Framework.Sound;

/// <summary>
/// Names of the game's sounds, as passed to <see cref="SoundMgr.PlaySound"/>; each is loaded from
/// "Sound/" + name. The merge sound has one clip per chain step so the pitch can climb with the combo.
/// </summary>
public static class SoundNames
{
    public const string Background = "bg_loop";
    public const string Press = "ui_press";
    public const string Shot = "shot";
    public const string Land = "land";
    public const string Drop = "drop";
    public const string Bomb = "bomb_blast";
    public const string LevelUp = "level_up";

    /// <summary>Chain steps beyond this reuse the highest merge clip.</summary>
    public const int MergeSteps = 8;

    private static readonly string[] MergeNames = BuildMergeNames();

    /// <summary>The merge clip for a chain step (1 for the first merge of a shot).</summary>
    public static string Merge(int step) => MergeNames[Math.Clamp(step, 1, MergeSteps) - 1];

    private static string[] BuildMergeNames()
    {
        var names = new string[MergeSteps];
        for (var i = 0; i < MergeSteps; i++)
        {
            names[i] = "merge_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }
}
