using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Components;
using HexPop.Framework.Signin;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// The daily sign-in window: a modal panel with a title, a close button and a column of day rows, each with
/// its day, its reward in gold over the reward's kind and, by its state, a SIGN button, a padlock or a green "SIGNED" mark.
/// </summary>
public static class SignWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(SignWindow);
    public const string MoldPath = "ui/Mold/" + SignWindow.MoldName;

    public const float RowWidth = 540f;
    public const float RowHeight = 96f;
    public const float RowPitch = 108f;

    private const float PanelWidth = 620f;
    private const float PanelHeight = 1040f;

    public static void Register()
    {
        Resources.RegisterTemplate(Path, Build);
        Resources.RegisterTemplate(MoldPath, BuildRow);
    }

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<SignWindow>(WindowType.Modal, OpenAnimType.ScaleAndAlpha, OpenAnimType.Alpha, info => info.mask = true);
        var obj = root.SceneObject;
        obj.GetComponent<SignWindow>()!.rowPitch = RowPitch;

        UiKit.Panel("Panel", root.Transform, PanelWidth, PanelHeight, Vector2.Zero);

        var title = GameUi.Centred("Title", root.Transform, new Vector2(0f, 445f), 480f, 64f);
        MenuRows.Localized(GameUi.Label(title, "DAILY SIGN-IN", 44, UiPalette.Gold, outline: 3f));
        var caption = GameUi.Centred("Caption", root.Transform, new Vector2(0f, 392f), 520f, 36f);
        MenuRows.Localized(UiKit.AddText(caption, "Sign in once a day for a cash offer", 26, UiPalette.Secondary, bold: false));

        var close = GameUi.Centred(SignWindow.ClosePath, root.Transform, new Vector2((PanelWidth * 0.5f) - 52f, (PanelHeight * 0.5f) - 52f), 64f, 64f);
        GameUi.RoundButton(close, UiPalette.ButtonSecondary);
        GameUi.Icon("Icon", close.Transform, Vector2.Zero, 30f, SpriteNames.IconClose);

        // The rows' parent spans the column; the template row marks where the first day goes.
        var rows = GameUi.Centred(SignWindow.RowsPath, root.Transform, new Vector2(0f, -40f), RowWidth, RowPitch * 7f);
        var mold = BuildRow();
        mold.Transform.SetParent(rows.Transform, false);
        mold.Name = "dayMold";
        mold.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, RowPitch * 3f);

        var hint = GameUi.Centred("Hint", root.Transform, new Vector2(0f, -465f), 520f, 32f);
        MenuRows.Localized(UiKit.AddText(hint, "A new day opens at midnight", 24, UiPalette.Secondary.WithAlpha(0.7f), bold: false));
        return obj;
    }

    /// <summary>One day's row; the window fills in the texts and shows one of the three state controls.</summary>
    public static SceneObject BuildRow()
    {
        var row = UiKit.Node("day", null, RowWidth, RowHeight);
        UiKit.AddImage(row, SpriteNames.RoundRect, UiPalette.Playfield, raycastTarget: false);

        var day = GameUi.Centred(SignItemView.DayPath, row.Transform, new Vector2(-175f, 0f), 160f, RowHeight);
        UiKit.AddText(day, "Day 1", 32, UiPalette.Title, bold: true, TextAnchor.MiddleLeft);

        // The reward's amount in gold over its kind.
        var reward = GameUi.Centred(SignItemView.RewardPath, row.Transform, new Vector2(10f, 14f), 190f, 44f);
        UiKit.AddText(reward, "0", 34, UiPalette.Gold, bold: true, TextAnchor.MiddleLeft);
        var kind = GameUi.Centred(SignItemView.RewardKindPath, row.Transform, new Vector2(10f, -24f), 190f, 30f);
        UiKit.AddText(kind, "Cash offer", 22, UiPalette.Secondary, bold: false, TextAnchor.MiddleLeft);

        var stateAt = new Vector2((RowWidth * 0.5f) - 98f, 0f);
        var sign = UiKit.PillButton(SignItemView.CanGetPath, row.Transform, SignItemView.SignLabel, 168f, stateAt, primary: true);
        sign.SceneObject.AddComponent<ButtonSoundProxy>();

        var locked = GameUi.Centred(SignItemView.LockPath, row.Transform, stateAt, 168f, 72f);
        UiKit.AddImage(locked, SpriteNames.Pill, UiPalette.ButtonSecondary.WithAlpha(0.6f));
        locked.SceneObject.AddComponent<Button>();
        GameUi.Icon("Icon", locked.Transform, Vector2.Zero, 36f, SpriteNames.IconLock);

        var got = GameUi.Centred(SignItemView.GetMarkPath, row.Transform, stateAt, 168f, 72f);
        UiKit.AddImage(got, SpriteNames.Pill, UiPalette.Cash.WithAlpha(0.18f), raycastTarget: false);
        UiKit.AddText(UiKit.Stretched("Text", got.Transform), SignItemView.SignedLabel, 28, UiPalette.Cash, bold: true);
        return row.SceneObject;
    }
}
