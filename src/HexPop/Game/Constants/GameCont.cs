using System.Numerics;
using HexPop.Framework.Helpers;
using HexPop.Runtime;

namespace HexPop.Game;

/// <summary>The game's constants: field size, timings, shooter placement, physics layers and booster unlocks.</summary>
public static class GameCont
{
    /// <summary>Cells per row (columns 0 to 5).</summary>
    public const int MaxCol = 6;

    /// <summary>Rows present in the grid at any time.</summary>
    public const int MaxRow = 9;

    /// <summary>Seconds of a merge slide and of the pause between merge steps.</summary>
    public const float MergeTime = 0.2f;

    /// <summary>Radius of a cell; columns are two radii apart and rows a radius times the square root of 3.</summary>
    public const float BubbleRadius = 0.5f;

    /// <summary>Degrees; an aim is valid strictly between this and 180 minus this, from the +x axis.</summary>
    public const int ValidAngle = 25;

    /// <summary>Layer mask (layer 8) of empty cells.</summary>
    public const int GridLayer = 256;

    /// <summary>Layer mask (layer 9) of bubbles placed in cells.</summary>
    public const int BallLayer = 512;

    /// <summary>Layer mask (layer 10) of the side walls and the top border.</summary>
    public const int BorderLayer = 1024;

    /// <summary>Seconds of shot flight per 7.5 world units of straight distance to the target cell.</summary>
    public const float BubbleMoveTime = 0.25f;

    /// <summary>Seconds of the move and scale animations that advance or swap the shot bubbles.</summary>
    public const float BubbleChangeTime = 0.2f;

    /// <summary>Scroll threshold in rows above the bottom row: a bubble below it scrolls the field up.</summary>
    public const int BubbleMinRow = 1;

    /// <summary>Scroll threshold in rows above the bottom row: nothing below it scrolls the field down twice.</summary>
    public const int BubbleMaxRow = 8;

    public const int ColorCount = 9;

    /// <summary>How many consecutive numbers a random bubble spans.</summary>
    public const int ColorAppearRange = 5;

    /// <summary>Reach of a bomb in world units, cell centre to cell centre.</summary>
    public const float BoomRadius = 3.1f;

    /// <summary>Chance that a bubble drawn for a cell copies the number of one of its neighbours.</summary>
    public const float TheSameValueProbability = 0.38f;

    public const int RearrangeUnlockCount = 20;
    public const int BoomUnlockCount = 40;
    public const int LowestNumLockCount = 80;
    public const int TimesLockCount = 120;

    /// <summary>
    /// Every character an amount or a bubble's number is written with in play (digits, the decimal point, the
    /// first units): texts that show them make their glyphs with their first value.
    /// </summary>
    public const string AmountCharacters = "0123456789.KMBT";

    public const string RearrangedTip = "All bubbles will be rearranged for you!";
    public const string BoomTip = "Shoot a devastating bomb!";
    public const string LowestNumTip = "The Lowest number will stop spawning";
    public const string ScoreTimesTip = "Increases the multiplier by 1,epic!";

    /// <summary>World position of the bubble ready to shoot, and the origin of the aiming rays.</summary>
    public static readonly Vector3 FirePos = new(2.25f, -1.5f, 0f);

    /// <summary>World position of the waiting next bubble.</summary>
    public static readonly Vector3 FirePosNext = new(0.95f, -2.04f, 0f);

    /// <summary>Scale of the waiting next bubble; the ready one has scale 1.</summary>
    public static readonly Vector3 WaitScale = new(0.7f, 0.7f, 0.7f);

    /// <summary>Tint of the target marker while a bomb is loaded.</summary>
    public static readonly Color BoomColor = ToolMgr.HtmlToColor("FF4700");
}
