/*
 * Lays out one frozen state of the top bar from literals, so editing a number here changes only
 * the picture. Build places the groups from left to right across a 720 px wide bar, then the cash
 * pill and the caption below it. The parts of a pill are its children and count from the pill's
 * own corner, while the multiplier's icon and text sit directly on the canvas and use its
 * coordinates.
 */
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Gallery;

/// <summary>The top bar as the game shows it: level and progress, gold, multiplier, stop, cash balance.</summary>
internal static class GalleryHud
{
    public static void Build(SceneObject canvas)
    {
        var bar = GalleryUi.Image(canvas, "Hud", 0f, 0f, 720f, 150f, SpriteNames.Gradient, GalleryUi.Hex("1B2440"));
        bar.RaycastTarget = false;

        // Level pill: "12", the progress bar, "13".
        var level = GalleryUi.Image(canvas, "Level", 16f, 46f, 280f, 64f, SpriteNames.Pill, GalleryUi.Panel, ImageType.Sliced).SceneObject;
        GalleryUi.Image(level, "From", 4f, 4f, 56f, 56f, SpriteNames.Circle, GalleryUi.Secondary);
        GalleryUi.Label(level, "FromText", 4f, 4f, 56f, 56f, "12", 28, Color.White, true, TextAnchor.MiddleCenter);
        GalleryUi.Image(level, "Track", 68f, 22f, 144f, 20f, SpriteNames.Pill, GalleryUi.Deep, ImageType.Sliced);
        // Lies exactly over the track and is cut by FillAmount: 0.62 of 144 px shows about 89 px.
        // FillAmount needs the Filled type to have an effect.
        var fill = GalleryUi.Image(level, "Fill", 68f, 22f, 144f, 20f, SpriteNames.Pill, GalleryUi.Cash, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;
        GalleryUi.Image(level, "To", 220f, 4f, 56f, 56f, SpriteNames.Circle, GalleryUi.Primary);
        GalleryUi.Label(level, "ToText", 220f, 4f, 56f, 56f, "13", 28, GalleryUi.PrimaryText, true, TextAnchor.MiddleCenter);

        // Gold in the middle.
        var gold = GalleryUi.Image(canvas, "Gold", 306f, 50f, 180f, 56f, SpriteNames.Pill, GalleryUi.Panel, ImageType.Sliced).SceneObject;
        // At 68 px in a 56 px high pill, the coin sticks out 6 px at the left, top and bottom. It
        // ends at x 62, just short of the amount at 66.
        GalleryUi.Icon(gold, "Coin", -6f, -6f, 68f, SpriteNames.IconCoin);
        GalleryUi.Label(gold, "Amount", 66f, 0f, 108f, 56f, "12,480", 30, GalleryUi.Gold, true);

        // Multiplier and the stop button on the right.
        GalleryUi.Icon(canvas, "Multiplier", 498f, 54f, 48f, SpriteNames.IconMultiplier);
        GalleryUi.Label(canvas, "MultiplierText", 550f, 50f, 80f, 56f, "x 3", 34, Color.White, true);
        var stop = GalleryUi.Image(canvas, "Stop", 630f, 44f, 72f, 72f, SpriteNames.Circle, GalleryUi.Secondary);
        stop.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Log.Info("button pressed: Stop"));
        GalleryUi.Icon(stop.SceneObject, "Icon", 20f, 20f, 32f, SpriteNames.IconPause);

        // The cash balance under the bar.
        var cash = GalleryUi.Image(canvas, "Cash", 544f, 160f, 160f, 56f, SpriteNames.Pill, GalleryUi.Hex("1F9E5E"), ImageType.Sliced).SceneObject;
        GalleryUi.Icon(cash, "Badge", 4f, 4f, 48f, SpriteNames.IconCash);
        GalleryUi.Label(cash, "Amount", 58f, 0f, 96f, 56f, "$0.42", 30, Color.White, true);

        // Captions sit in a fade group, the way a window's contents fade together.
        var captions = GalleryUi.Rect(canvas, "Captions", 20f, 170f, 500f, 36f);
        // The group's alpha fades its children as a whole, so the caption keeps its own colour
        // setting.
        captions.AddComponent<CanvasGroup>().Alpha = 0.75f;
        GalleryUi.Label(captions, "Caption", 0f, 0f, 500f, 36f, "Bubbles 2 to 2<color=#FFD34D>^30</color>, bomb and reward bomb", 22, GalleryUi.TextSecondary);
    }
}
