using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// The start screen, kept calm: the game's name, one panel with a short line of help (or, once there is
/// progress, the level and gold) over the player's records, and the start button. Nothing of it lies over
/// the shooter, which shows dimmed through the backdrop.
/// </summary>
public static class StartWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(StartWindow);

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<StartWindow>(WindowType.Normal, OpenAnimType.Alpha, OpenAnimType.Alpha);
        var obj = root.SceneObject;

        // Dims the field behind and keeps taps from reaching it.
        var bg = UiKit.Stretched("Bg", root.Transform);
        UiKit.AddImage(bg, SpriteNames.White, UiPalette.BackgroundBottom.WithAlpha(0.86f));

        var title = UiKit.Node("Title", root.Transform, 640f, 100f);
        title.AnchoredPosition = new Vector2(0f, 390f);
        UiKit.AddText(title, "HexPop", 80, UiPalette.Gold, bold: true);

        // The records (StartMenuTemplate) sit on this panel's lower half, under the help or the progress.
        var panel = UiKit.Panel("Panel", root.Transform, 560f, 380f, new Vector2(0f, 70f));
        var help = UiKit.Node("Help", panel.Transform, 480f, 120f);
        help.AnchoredPosition = new Vector2(0f, 85f);
        MenuRows.Localized(UiKit.AddText(help, "Aim, shoot and merge\nmatching numbers!", 26, UiPalette.Secondary, bold: false));
        AddProgress(panel.Transform);

        // What the store has to say about the save (repaired, cannot be written), in the gap between the title
        // and the panel; hidden when all is well.
        var notice = UiKit.Node("TxtNotice", root.Transform, 640f, 60f);
        notice.AnchoredPosition = new Vector2(0f, 302f);
        UiKit.AddText(notice, string.Empty, 20, UiPalette.Secondary, bold: false);
        notice.SceneObject.SetActive(false);
        SaveProblemNoticeTemplate.Add(root.Transform, new Vector2(0f, 302f), quietWhileStoreNotice: true);

        // A direct child of the window root: the start window's one control is found by this path.
        StartMenuTemplate.Add(root);
        UiKit.PillButton("BtnStart", root.Transform, "START", 360f, new Vector2(0f, -180f), primary: true);
        return obj;
    }

    /// <summary>Level and gold, shown instead of the help once the player has played (the window fills them in).</summary>
    private static void AddProgress(Transform panel)
    {
        var progress = UiKit.Node("Progress", panel, 480f, 160f);
        progress.AnchoredPosition = new Vector2(0f, 85f);

        var level = UiKit.Node("TxtLevel", progress.Transform, 480f, 60f);
        level.AnchoredPosition = new Vector2(0f, 38f);
        UiKit.AddText(level, "Level 1", 44, UiPalette.Title, bold: true);

        // The coin sits left of the amount, the pair centred as the HUD's gold is.
        GameUi.Icon("Coin", progress.Transform, new Vector2(-70f, -30f), 48f, SpriteNames.IconCoin);
        var gold = UiKit.Node("TxtGold", progress.Transform, 220f, 52f);
        gold.AnchoredPosition = new Vector2(70f, -30f);
        UiKit.AddText(gold, "0", 36, UiPalette.Gold, bold: true, TextAnchor.MiddleLeft);
        progress.SceneObject.SetActive(false);
    }
}
