using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// The start screen: the game's name over a row of bubbles, a short line of help and the start button; once
/// there is progress the window shows the level and gold in the help's place and the button continues.
/// </summary>
public static class StartWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(StartWindow);

    // 2, 4, 8, 16, 32 in the colours the field gives them.
    private static readonly string[] BubbleColors = { "4DA3FF", "FF9F1C", "2EC4B6", "E84A5F", "8F6BFF" };

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<StartWindow>(WindowType.Normal, OpenAnimType.Alpha, OpenAnimType.Alpha);
        var obj = root.SceneObject;

        // Dims the field behind and keeps taps from reaching it.
        var bg = UiKit.Stretched("Bg", root.Transform);
        UiKit.AddImage(bg, SpriteNames.White, UiPalette.BackgroundBottom.WithAlpha(0.72f));

        var title = UiKit.Node("Title", root.Transform, 640f, 120f);
        title.AnchoredPosition = new Vector2(0f, 360f);
        UiKit.AddText(title, "HexPop", 88, UiPalette.Gold, bold: true);

        AddBubbleRow(root.Transform, 200f);

        var panel = UiKit.Panel("Panel", root.Transform, 560f, 320f, new Vector2(0f, -110f));
        var help = UiKit.Node("Help", panel.Transform, 480f, 120f);
        help.AnchoredPosition = new Vector2(0f, 70f);
        MenuRows.Localized(UiKit.AddText(help, "Aim, shoot and merge\nmatching numbers!", 26, UiPalette.Secondary, bold: false));
        AddProgress(panel.Transform);

        // What the store has to say about the save (repaired, cannot be written), in the gap between the bubble
        // row and the panel; hidden when all is well.
        var notice = UiKit.Node("TxtNotice", root.Transform, 640f, 96f);
        notice.AnchoredPosition = new Vector2(0f, 98f);
        UiKit.AddText(notice, string.Empty, 20, UiPalette.Secondary, bold: false);
        notice.SceneObject.SetActive(false);
        SaveProblemNoticeTemplate.Add(root.Transform, new Vector2(0f, 98f), quietWhileStoreNotice: true);

        // A direct child of the window root: the start window's one control is found by this path.
        StartMenuTemplate.Add(root);
        UiKit.PillButton("BtnStart", root.Transform, "START", 360f, new Vector2(0f, -180f), primary: true);
        return obj;
    }

    /// <summary>Level and gold, shown instead of the help once the player has played (the window fills them in).</summary>
    private static void AddProgress(Transform panel)
    {
        var progress = UiKit.Node("Progress", panel, 480f, 160f);
        progress.AnchoredPosition = new Vector2(0f, 70f);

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

    private static void AddBubbleRow(Transform parent, float y)
    {
        var row = UiKit.Node("Bubbles", parent, 600f, 110f);
        row.AnchoredPosition = new Vector2(0f, y);
        for (var i = 0; i < BubbleColors.Length; i++)
        {
            var bubble = UiKit.Node("Bubble" + (i + 1), row.Transform, 96f, 96f);
            bubble.AnchoredPosition = new Vector2((i - 2) * 112f, 0f);
            Color.TryParseHtml(BubbleColors[i], out var color);
            UiKit.AddImage(bubble, SpriteNames.Bubble, color, raycastTarget: false);

            var label = UiKit.Stretched("Num", bubble.Transform);
            UiKit.AddText(label, (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, Color.White, bold: true);
        }
    }
}
