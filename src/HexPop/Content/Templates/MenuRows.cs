using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Components;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// Rows of the settings and statistics windows: a translated label on the left and a value on the right,
/// with round "&lt;" and "&gt;" buttons around the value where it can be changed, and the highlight that
/// marks the row the keyboard or pad is on.
/// </summary>
public static class MenuRows
{
    public const float RowWidth = 600f;
    public const float RowHeight = 76f;
    public const string LabelName = "Label";
    public const string ValueName = "Value";
    public const string LessName = "BtnLess";
    public const string MoreName = "BtnMore";
    public const string FocusName = "Focus";

    /// <summary>A window root with the dimmed field behind, a panel and its translated title.</summary>
    public static RectTransform Panel(Transform root, float height, string title)
    {
        var panel = UiKit.Panel("Panel", root, 640f, height, Vector2.Zero);
        var head = GameUi.Centred("Title", panel.Transform, new Vector2(0f, (height * 0.5f) - 64f), 560f, 70f);
        Localized(GameUi.Label(head, title, 44, UiPalette.Title, outline: 0f));

        // The keyboard and pad highlight: first in the panel, so the rows draw over it.
        var focus = GameUi.Centred(FocusName, panel.Transform, Vector2.Zero, RowWidth + 16f, RowHeight);
        UiKit.AddImage(focus, SpriteNames.RoundRect, UiPalette.Gold.WithAlpha(0.16f), raycastTarget: false);
        return panel;
    }

    /// <summary>A row whose value steps with the two round buttons.</summary>
    public static RectTransform Stepper(Transform panel, string name, string label, float y)
    {
        var row = Row(panel, name, label, y);
        Round(row.Transform, LessName, "<", new Vector2(50f, 0f));
        var value = GameUi.Centred(ValueName, row.Transform, new Vector2(160f, 0f), 160f, RowHeight);
        UiKit.AddText(value, string.Empty, 28, UiPalette.Gold, bold: true);
        Round(row.Transform, MoreName, ">", new Vector2(270f, 0f));
        return row;
    }

    /// <summary>A row that only shows a value.</summary>
    public static RectTransform Figure(Transform panel, string name, string label, float y)
    {
        var row = Row(panel, name, label, y);
        var value = GameUi.Centred(ValueName, row.Transform, new Vector2(180f, 0f), 220f, RowHeight);
        UiKit.AddText(value, "0", 30, UiPalette.Gold, bold: true, TextAnchor.MiddleRight);
        return row;
    }

    public static RectTransform Row(Transform panel, string name, string label, float y)
    {
        var row = GameUi.Centred(name, panel, new Vector2(0f, y), RowWidth, RowHeight);
        var text = GameUi.Centred(LabelName, row.Transform, new Vector2(-130f, 0f), 340f, RowHeight);
        Localized(UiKit.AddText(text, label, 28, UiPalette.Secondary, bold: false, TextAnchor.MiddleLeft));
        return row;
    }

    /// <summary>A pill whose label follows the language.</summary>
    public static Button Pill(string name, Transform parent, string label, float width, Vector2 position, bool primary)
    {
        var button = UiKit.PillButton(name, parent, label, width, position, primary);
        button.SceneObject.AddComponent<ButtonSoundProxy>();
        var text = button.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (text != null)
        {
            Localized(text);
        }

        return button;
    }

    public static Text Localized(Text text)
    {
        LocalizedText.On(text);
        return text;
    }

    private static void Round(Transform row, string name, string glyph, Vector2 at)
    {
        var rt = GameUi.Centred(name, row, at, 60f, 60f);
        GameUi.RoundButton(rt, UiPalette.ButtonSecondary);
        UiKit.AddText(UiKit.Stretched("Text", rt.Transform), glyph, 30, Color.White, bold: true);
    }
}
