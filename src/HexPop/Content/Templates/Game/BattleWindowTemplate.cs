using System.Numerics;
using HexPop.Framework.Components;
using HexPop.Framework.Windows;
using HexPop.Game.Views;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// The in-game window on the 720 x 1280 canvas: the top bar (level, progress, next level, gold, multiplier,
/// stop), the sound switch under it, the combo text over the field, the swap button over the waiting bubble,
/// and at the bottom the tip strip and the four booster buttons. A transparent input area behind everything
/// takes the presses that aim.
/// </summary>
public static class BattleWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(BattleWindow);

    public const float HeadHeight = 150f;

    /// <summary>Top of the bar's second row, where the balance button sits.</summary>
    public const float SecondRowY = 92f;

    public const float FadeHeight = 14f;
    /// <summary>
    /// Adds up from the parts inside: 14 px above the tip strip, 48 for the strip, 8 between, 110
    /// for the booster row and 10 below make 190. A taller strip or row needs this raised too,
    /// since both are placed from the top of the bar.
    /// </summary>
    public const float BottomHeight = 190f;
    /// <summary>
    /// Shared by a booster's base, rim and progress ring so that the three circles coincide; the
    /// coloured face is 86 wide and leaves 5 px of base around it.
    /// </summary>
    public const float BoosterSize = 96f;

    private static readonly Color BarColor = GameUi.Hex("1B2440");
    private static readonly Color BarLine = GameUi.Hex("2A3760");
    private static readonly Color Badge = GameUi.Hex("3A4A7A");
    private static readonly Color Track = GameUi.Hex("0F1528");
    private static readonly Color BoosterBase = GameUi.Hex("161D36");
    private static readonly Color LoadingDim = new(0.04f, 0.06f, 0.12f, 0.62f);
    private static readonly Color Multiplier = GameUi.Hex("6F4FE0");

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<BattleWindow>(WindowType.Normal, OpenAnimType.Alpha, OpenAnimType.Alpha, info =>
        {
            // The field lives under this window for the whole game: windows opening over it must not hide it.
            info.IsMainWindow = true;
            info.group = -1;
        });
        var obj = root.SceneObject;
        obj.AddComponent<KeyboardPlayProxy>();

        var input = UiKit.Stretched(BattleWindow.InputPath, root.Transform);
        UiKit.AddImage(input, SpriteNames.White, Color.White.WithAlpha(0f));
        input.SceneObject.AddComponent<EventTrigger>();

        BuildHead(root.Transform);
        BuildCombo(root.Transform);
        BuildSwap(root.Transform);
        BuildBottom(root.Transform);
        Reward.RewardHudTemplate.Build(root.Transform);
        // In the strip between the field's lower edge and the ready bubble, where it hides nothing of play.
        SaveProblemNoticeTemplate.Add(root.Transform, new Vector2(0f, -310f));
        return obj;
    }

    private static void BuildHead(Transform parent)
    {
        var head = GameUi.Edge("Head", parent, top: true, HeadHeight);
        var bg = UiKit.Stretched("Bg", head.Transform);
        UiKit.AddImage(bg, SpriteNames.White, BarColor);
        var line = GameUi.Edge("Line", head.Transform, top: false, 2f);
        UiKit.AddImage(line, SpriteNames.White, BarLine, raycastTarget: false);

        // A short fade under the bar: it ends above the top row of cells.
        var fade = GameUi.Edge("Fade", head.Transform, top: false, FadeHeight);
        fade.AnchoredPosition = new Vector2(0f, -FadeHeight);
        UiKit.AddImage(fade, SpriteNames.Gradient, BarColor.WithAlpha(0.9f), raycastTarget: false);

        // Two rows: level, gold, multiplier, sound and stop on the first; the balance button (rewards on) on the second,
        // so nothing of the bar reaches down over the field's top row.
        // Level pill: current level, the progress bar, the next level.
        var pill = GameUi.At("LevelPill", head.Transform, 12f, 14f, 262f, 64f);
        UiKit.AddImage(pill, SpriteNames.Pill, UiPalette.Panel, raycastTarget: false);
        var from = GameUi.At("LevelBadge", head.Transform, 16f, 18f, 56f, 56f);
        UiKit.AddImage(from, SpriteNames.Circle, Badge, raycastTarget: false);
        GameUi.Label(GameUi.At("TxtLevel", head.Transform, 16f, 18f, 56f, 56f), "1", 28, Color.White);

        var progress = GameUi.At("Progress", head.Transform, 80f, 36f, 122f, 20f);
        UiKit.AddImage(progress, SpriteNames.Pill, Track, raycastTarget: false);
        var fill = UiKit.Stretched("fill", progress.Transform);
        var fillImage = UiKit.AddImage(fill, SpriteNames.Pill, UiPalette.Cash, raycastTarget: false);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = Image.OriginLeft;
        fillImage.FillAmount = 0f;

        var to = GameUi.At("NextBadge", head.Transform, 214f, 18f, 56f, 56f);
        UiKit.AddImage(to, SpriteNames.Circle, UiPalette.ButtonPrimary, raycastTarget: false);
        GameUi.Label(GameUi.At("TxtNextLevel", head.Transform, 214f, 18f, 56f, 56f), "2", 28, UiPalette.ButtonPrimaryText, outline: 0f);

        // Gold in the middle, with its coin.
        var gold = GameUi.At("GoldPill", head.Transform, 296f, 18f, 178f, 56f);
        UiKit.AddImage(gold, SpriteNames.Pill, UiPalette.Panel, raycastTarget: false);
        GameUi.Icon("Coin", head.Transform, CentreOf(284f, 12f, 68f, 68f), 68f, SpriteNames.IconCoin);
        var score = GameUi.At("TxtScore", head.Transform, 356f, 18f, 114f, 56f);
        GameUi.Label(score, "0", 28, UiPalette.Gold, TextAnchor.MiddleLeft);
        score.SceneObject.AddComponent<UiAnimator>();

        // The multiplier on its own purple pill, then the sound switch and the stop button.
        var times = GameUi.At("TimesPill", head.Transform, 484f, 20f, 76f, 52f);
        UiKit.AddImage(times, SpriteNames.Pill, Multiplier, raycastTarget: false);
        GameUi.Label(GameUi.At("TxtTimes", head.Transform, 484f, 20f, 76f, 52f), "x 1", 28, Color.White);

        var sound = GameUi.At(BattleWindow.SoundButtonName, head.Transform, 570f, 48f, 56f, 56f);
        GameUi.RoundButton(sound, UiPalette.Panel);
        GameUi.Label(UiKit.Stretched("Icon", sound.Transform), "\u266B", 30, UiPalette.Secondary, outline: 0f);
        var off = GameUi.Centred("Off", sound.Transform, Vector2.Zero, 46f, 6f);
        UiKit.AddImage(off, SpriteNames.Pill, UiPalette.Error, raycastTarget: false);
        off.Transform.LocalEulerZ = 45f;
        off.SceneObject.SetActive(false);

        var stop = GameUi.At("BtnStop", head.Transform, 638f, 14f, 64f, 64f);
        GameUi.RoundButton(stop, Badge);
        GameUi.Icon("Icon", stop.Transform, Vector2.Zero, 32f, SpriteNames.IconPause);
    }

    private static void BuildCombo(Transform parent)
    {
        var combo = GameUi.Centred(BattleWindow.ComboPath, parent, new Vector2(0f, 120f), 420f, 170f);
        var text = GameUi.Label(combo, "2x", 110, UiPalette.Gold, outline: 4f);
        // The text lies over the field and must not catch presses meant for the input area behind
        // it.
        text.RaycastTarget = false;
        combo.SceneObject.AddComponent<UiAnimator>();
    }

    private static void BuildSwap(Transform parent)
    {
        // Placed over the waiting bubble when the window opens; the bubble itself shows through.
        var swap = GameUi.Centred(BattleWindow.SwapButtonPath, parent, Vector2.Zero, 92f, 92f);
        // Zero alpha keeps the bubble visible while the disc still takes the press. The components
        // below are those of GameUi.RoundButton, with a pressed scale set as well.
        UiKit.AddImage(swap, SpriteNames.Circle, Color.White.WithAlpha(0f));
        swap.SceneObject.AddComponent<Button>().PressedScale = 0.9f;
        swap.SceneObject.AddComponent<ButtonSoundProxy>();
        var badge = GameUi.Centred("Badge", swap.Transform, new Vector2(-36f, 26f), 36f, 36f);
        UiKit.AddImage(badge, SpriteNames.Circle, Badge, raycastTarget: false);
        GameUi.Icon("Icon", badge.Transform, Vector2.Zero, 24f, SpriteNames.IconShuffle);
    }

    private static void BuildBottom(Transform parent)
    {
        var bottom = GameUi.Edge("Bottom", parent, top: false, BottomHeight);

        // Tip strip: a speech bar above the boosters with its own close button.
        var tip = GameUi.At("Tip", bottom.Transform, 40f, 14f, 640f, 48f);
        var bg = UiKit.Stretched("bg", tip.Transform);
        UiKit.AddImage(bg, SpriteNames.Pill, UiPalette.Panel);
        var edge = bg.SceneObject.AddComponent<Outline>();
        edge.Color = UiPalette.Gold.WithAlpha(0.45f);
        edge.EffectDistance = new Vector2(2f, -2f);
        var bulb = GameUi.Centred("Bulb", bg.Transform, new Vector2(-292f, 0f), 36f, 36f);
        UiKit.AddImage(bulb, SpriteNames.Circle, UiPalette.Gold, raycastTarget: false);
        GameUi.Label(UiKit.Stretched("Mark", bulb.Transform), "!", 26, UiPalette.ButtonPrimaryText, outline: 0f);
        var text = GameUi.Centred("Text", bg.Transform, new Vector2(0f, 0f), 520f, 48f);
        UiKit.AddText(text, string.Empty, 24, Color.White, bold: true);
        var close = GameUi.Centred("CloseTip", tip.Transform, new Vector2(298f, 0f), 40f, 40f);
        GameUi.RoundButton(close, Badge);
        GameUi.Icon("Icon", close.Transform, Vector2.Zero, 20f, SpriteNames.IconClose);

        var row = GameUi.At("Btns", bottom.Transform, 60f, 70f, 600f, 110f);
        AddBooster(row.Transform, "BtnQueue", -225f, GameUi.Hex("3E8EF0"), 20, face =>
            GameUi.Icon("Icon", face, Vector2.Zero, 56f, SpriteNames.IconShuffle));
        AddBooster(row.Transform, "BtnBoom", -75f, GameUi.Hex("E84A5F"), 40, face =>
            GameUi.Icon("Icon", face, new Vector2(2f, 2f), 66f, SpriteNames.IconBomb));
        AddBooster(row.Transform, "BtnBaseNum", 75f, GameUi.Hex("23A99D"), 80, face =>
        {
            GameUi.Icon("Icon", face, new Vector2(0f, 13f), 38f, SpriteNames.IconArrowUp);
            GameUi.Label(GameUi.Centred("Min", face, new Vector2(-4f, -16f), 60f, 24f), "min", 20, Color.White);
        });
        AddBooster(row.Transform, "BtnTimes", 225f, GameUi.Hex("7652E8"), 120, face =>
            GameUi.Label(UiKit.Stretched("Text", face), "x+1", 30, Color.White));
    }

    /// <summary>
    /// A booster: a dark base that shows, while locked, a padlock inside a ring filling with the unlock
    /// progress ("imgMask"), and once unlocked its coloured face with the ad badge ("Content"), dimmed under
    /// "Loading" while a press waits for its video.
    /// </summary>
    private static void AddBooster(Transform row, string name, float x, Color face, int unlockAt, Action<Transform> icon)
    {
        var rt = GameUi.Centred(name, row, new Vector2(x, 0f), BoosterSize, BoosterSize);
        GameUi.RoundButton(rt, BoosterBase);
        var rim = GameUi.Centred("Rim", rt.Transform, Vector2.Zero, BoosterSize, BoosterSize);
        UiKit.AddImage(rim, SpriteNames.Ring, BarLine, raycastTarget: false);

        var content = GameUi.Centred("Content", rt.Transform, Vector2.Zero, 86f, 86f);
        UiKit.AddImage(content, SpriteNames.Bubble, face, raycastTarget: false);
        icon(content.Transform);
        var ad = GameUi.Centred("Ad", content.Transform, new Vector2(32f, -32f), 32f, 32f);
        UiKit.AddImage(ad, SpriteNames.Circle, UiPalette.ButtonPrimary, raycastTarget: false);
        GameUi.Icon("Play", ad.Transform, new Vector2(1f, 0f), 18f, SpriteNames.IconPlay, UiPalette.ButtonPrimaryText);

        // Waiting for a video: the face dims under a row of dots that count up.
        var loading = GameUi.Centred("Loading", rt.Transform, Vector2.Zero, 86f, 86f);
        UiKit.AddImage(loading, SpriteNames.Circle, LoadingDim, raycastTarget: false);
        // Under the face, so the booster's own label stays readable while it waits.
        var dots = GameUi.Centred("Dots", loading.Transform, new Vector2(0f, -34f), 80f, 24f);
        UiKit.AddText(dots, "\u2022", 22, Color.White, bold: true);
        loading.SceneObject.SetActive(false);

        var mask = GameUi.Centred("imgMask", rt.Transform, Vector2.Zero, BoosterSize, BoosterSize);
        var fill = UiKit.AddImage(mask, SpriteNames.Ring, UiPalette.Cash, raycastTarget: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = Image.Origin360Top;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        GameUi.Icon("Lock", mask.Transform, new Vector2(0f, 8f), 46f, SpriteNames.IconLock);
        var need = GameUi.Centred("Need", mask.Transform, new Vector2(0f, -27f), 80f, 24f);
        UiKit.AddText(need, unlockAt.ToString(System.Globalization.CultureInfo.InvariantCulture), 18, UiPalette.Secondary, bold: true);
    }

    /// <summary>
    /// Converts a top-left rectangle into the centred, y-up position that GameUi.Icon expects. For
    /// the coin, on a canvas 720 wide, x = 284 + 34 - 360 = -42 and y = 75 - (42 + 34) = -1. The
    /// result holds only for direct children of the head.
    /// </summary>
    private static Vector2 CentreOf(float x, float y, float w, float h) =>

        // The head's own space: centre of a top-left rectangle relative to the head's centre.
        new(x + (w * 0.5f) - (Canvas.TargetWidth * 0.5f), (HeadHeight * 0.5f) - (y + (h * 0.5f)));
}
