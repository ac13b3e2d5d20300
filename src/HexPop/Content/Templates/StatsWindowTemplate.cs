/*
 * Builds the statistics window as a scene tree: a modal frame with its mask flag set, a titled
 * panel, one figure row per record and a BACK pill. The rows come from two parallel arrays walked
 * by one index.
 */
using System.Numerics;
using HexPop.Framework.Windows;
using HexPop.Player;
using HexPop.Runtime;

namespace HexPop.Content.Templates;

/// <summary>The statistics window: a small modal panel of records, one a row, and BACK.</summary>
public static class StatsWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(StatsWindow);
    public const string BackName = "Back";

    public static readonly string[] RowNames = { "Biggest", "Merges", "Chain", "Shots", "PlayTime", "ActiveDays", "BestGold" };

    /// <summary>
    /// Paired with RowNames by index: both need the same order, and a shorter Labels makes Build
    /// throw.
    /// </summary>
    public static readonly string[] Labels = { "Biggest number", "Total merges", "Longest chain", "Shots", "Play time", "Active days", "Best gold in one level" };

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<StatsWindow>(WindowType.Modal, OpenAnimType.ScaleAndAlpha, OpenAnimType.Alpha, info => info.mask = true);
        var panel = MenuRows.Panel(root.Transform, 860f, "STATISTICS");
        for (var i = 0; i < RowNames.Length; i++)
        {
            // Offsets fall by 76 a row, from 270 to 270 - 6 * 76 = -186 for the seventh; BACK sits
            // at -320, so added rows eat into that gap.
            MenuRows.Figure(panel.Transform, RowNames[i], Labels[i], 270f - (i * 76f));
        }

        MenuRows.Pill(BackName, panel.Transform, "BACK", 300f, new Vector2(0f, -320f), primary: true);
        return root.SceneObject;
    }
}
