using System.Numerics;
using HexPop.Framework.Components;
using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// The level-up window: a modal panel that pops in over the dimmed field, golden rays behind a badge with
/// the new level that turn as it opens and come to rest (the window turns them), and one button to carry on.
/// </summary>
public static class LevelUpWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(LevelUpWindow);

    private const int RayCount = 12;

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<LevelUpWindow>(WindowType.Modal, OpenAnimType.ScaleAndAlpha, OpenAnimType.Alpha, info => info.mask = true);
        var obj = root.SceneObject;

        UiKit.Panel("Panel", root.Transform, 560f, 600f, new Vector2(0f, -10f));

        // Golden rays behind the badge, inside the panel.
        var rays = GameUi.Centred(LevelUpWindow.RaysPath, root.Transform, new Vector2(0f, 95f), 10f, 10f);
        for (var i = 0; i < RayCount; i++)
        {
            var ray = GameUi.Centred("Ray" + i, rays.Transform, Vector2.Zero, 470f, 26f);
            UiKit.AddImage(ray, SpriteNames.Pill, UiPalette.Gold.WithAlpha(0.12f), raycastTarget: false);
            ray.Transform.LocalEulerZ = i * (180f / RayCount);
        }

        var title = GameUi.Centred("Title", root.Transform, new Vector2(0f, 238f), 520f, 80f);
        MenuRows.Localized(GameUi.Label(title, "LEVEL UP!", 60, UiPalette.Gold, outline: 4f));

        var badge = GameUi.Centred("Badge", root.Transform, new Vector2(0f, 95f), 180f, 180f);
        UiKit.AddImage(badge, SpriteNames.Bubble, UiPalette.ButtonPrimary, raycastTarget: false);
        GameUi.Label(UiKit.Stretched("TxtLevel", badge.Transform), "2", 80, Color.White, outline: 3f);

        var caption = GameUi.Centred("Caption", root.Transform, new Vector2(0f, -45f), 480f, 40f);
        MenuRows.Localized(UiKit.AddText(caption, "NEW LEVEL REACHED", 28, UiPalette.Cash, bold: true));
        var hint = GameUi.Centred("Hint", root.Transform, new Vector2(0f, -100f), 480f, 60f);
        MenuRows.Localized(UiKit.AddText(hint, "Keep the chains going\nfor bigger numbers!", 24, UiPalette.Secondary, bold: false));

        MenuRows.Pill(LevelUpWindow.CloseButtonPath, root.Transform, "CONTINUE", 340f, new Vector2(0f, -222f), primary: true);
        return obj;
    }
}
