/*
 * Builds the settings panel from two parallel arrays, RowNames and Labels, with RowY turning a row
 * index into a height. Rows 0 to 6 are steppers, row 7 holds the reset button and row 8 is the
 * BACK pill, so the array order decides both what a row is and where it sits. The confirmation
 * panel is built last over everything and starts hidden. Node names shared with SettingsWindow are
 * taken from its constants.
 */
using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// The settings window: a modal panel of rows (music, effects, full screen, window size, frame rate,
/// language, colour-blind marks), the reset button and BACK; the reset asks first, in a panel of its own
/// that says what goes.
/// </summary>
public static class SettingsWindowTemplate
{
    /// <summary>The keyboard highlight's size on the BACK pill: just around it.</summary>
    public static readonly System.Numerics.Vector2 BackFocusSize = new(320f, 104f);

    public const string Path = "ui/Win_" + nameof(SettingsWindow);
    public const float FirstRowY = 330f;
    public const float RowStep = 88f;

    /// <summary>
    /// The index is the row number, shared with Labels and RowY. Reset must stay at 7 and Back at
    /// 8, because Build refers to them by number.
    /// </summary>
    public static readonly string[] RowNames = { "Music", "Effects", "Fullscreen", "WindowSize", "FrameRate", "Language", "ColourMarks", "Reset", "Back" };

    /// <summary>
    /// One entry shorter than RowNames, since BACK carries its text on the pill itself.
    /// </summary>
    private static readonly string[] Labels = { "Music", "Effects", "Full screen", "Window size", "Frame rate", "Language", "Colour-blind marks", "Progress" };

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<SettingsWindow>(WindowType.Modal, OpenAnimType.ScaleAndAlpha, OpenAnimType.Alpha, info => info.mask = true);
        var panel = MenuRows.Panel(root.Transform, 1010f, "SETTINGS");
        // Covers only the stepper rows; inserting a setting means raising this bound and the fixed
        // indices 7 and 8 below.
        for (var i = 0; i < 7; i++)
        {
            MenuRows.Stepper(panel.Transform, RowNames[i], Labels[i], RowY(i));
        }

        var reset = MenuRows.Row(panel.Transform, RowNames[7], Labels[7], RowY(7));
        MenuRows.Pill(SettingsWindow.ResetButtonName, reset.Transform, "RESET", 220f, new Vector2(160f, 0f), primary: false);
        // The extra 16 sets BACK apart from the rows: it lands at -390 where the plain step would
        // give -374.
        MenuRows.Pill(RowNames[8], panel.Transform, "BACK", 300f, new Vector2(0f, RowY(8) - 16f), primary: true);
        AddConfirm(root.Transform);
        return root.SceneObject;
    }

    /// <summary>
    /// Y points up, so later rows get smaller values: row 0 is at 330, row 6 at -198 and row 7 at
    /// -286.
    /// </summary>
    public static float RowY(int row) => FirstRowY - (row * RowStep);

    private static void AddConfirm(Transform root)
    {
        // Hangs under the window root and not the settings panel, so its mask covers the whole
        // window and blocks the rows behind it.
        var confirm = UiKit.Stretched(SettingsWindow.ConfirmName, root);
        UiKit.AddImage(confirm, SpriteNames.White, UiPalette.Mask);
        var panel = UiKit.Panel("Panel", confirm.Transform, 600f, 520f, Vector2.Zero);
        var title = GameUi.Centred("Title", panel.Transform, new Vector2(0f, 180f), 540f, 70f);
        MenuRows.Localized(GameUi.Label(title, "Reset progress?", 40, UiPalette.Error, outline: 0f));
        var body = GameUi.Centred("Body", panel.Transform, new Vector2(0f, 30f), 540f, 200f);
        // The wording comes from ProgressReset, so the warning is kept with the reset code instead
        // of being repeated here.
        MenuRows.Localized(UiKit.AddText(body, ProgressReset.WhatIsLost, 26, UiPalette.Secondary, bold: false));

        // The keyboard highlight starts on RESET, at the same centre and 10 wider on each side. It
        // is added before the pills so that it lies behind them, and it takes no presses.
        var focus = GameUi.Centred(MenuRows.FocusName, panel.Transform, new Vector2(-135f, -170f), 250f, 104f);
        UiKit.AddImage(focus, SpriteNames.Pill, UiPalette.Gold.WithAlpha(0.35f), raycastTarget: false);
        MenuRows.Pill(SettingsWindow.ConfirmResetName, panel.Transform, "RESET", 230f, new Vector2(-135f, -170f), primary: true);
        MenuRows.Pill(SettingsWindow.ConfirmCancelName, panel.Transform, "CANCEL", 230f, new Vector2(135f, -170f), primary: false);
        confirm.SceneObject.SetActive(false);
    }
}
