/*
 * Composes a static sample of the game's controls from literal texts and positions, with no game
 * state behind it. Build runs three independent steps: the modal on the left, the pill buttons on
 * the right and the boosters under them. The controls come from GalleryUi, whose pixels count from
 * the parent's top-left corner, so the parts of a panel or button move with it. Presses go to the
 * log, and pill buttons also play a sound.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Gallery;

/// <summary>
/// The lower part of the gallery: a modal-style panel over a dimming mask (with bubbles behind it to show
/// the dimming), pill buttons in normal, pressed and disabled state, and the booster buttons.
/// </summary>
internal static class GalleryControls
{
    public static void Build(SceneObject canvas)
    {
        BuildModal(canvas);
        BuildButtons(canvas);
        BuildBoosters(canvas);
    }

    private static void BuildModal(SceneObject canvas)
    {
        // Bubbles behind the mask, so the dimming has something to dim.
        for (var i = 0; i < 4; i++)
        {
            // The centres lie at x 60, 140, 220 and 300 on y 906: inside the mask, which starts at
            // 866, yet above the panel's top edge at 936, so the panel cannot hide them whole.
            GalleryWorld.Bubble("Behind" + i, GalleryWorld.At(60f + (i * 80f), 906f), 12 + i, 0.8f);
        }

        var mask = GalleryUi.Image(canvas, "DimMask", 8f, 866f, 356f, 410f, null, new Color(0f, 0f, 0f, 0.55f));
        mask.RaycastTarget = false;

        var panel = GalleryUi.PanelWithShadow(canvas, "Panel", 28f, 936f, 316f, 320f);
        GalleryUi.Label(panel, "Title", 0f, 14f, 316f, 52f, "Level <color=#37E08A>passed</color>", 40, Color.White, true, TextAnchor.MiddleCenter);
        // Overhangs the panel's corner: 274 + 52 ends 10 px past the width of 316, and y starts 14
        // px above the top.
        var close = GalleryUi.Image(panel, "Close", 274f, -14f, 52f, 52f, SpriteNames.Circle, GalleryUi.Secondary);
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Log.Info("button pressed: Close"));
        GalleryUi.Icon(close.SceneObject, "Icon", 14f, 14f, 24f, SpriteNames.IconClose);

        GalleryUi.Label(
            panel,
            "Body",
            20f,
            70f,
            276f,
            88f,
            "Earn <color=#FFD34D>+120 gold</color> and <color=#37E08A>$0.05</color> cash. <color=#FF5A5F>中文也能显示</color>",
            24,
            GalleryUi.TextSecondary);

        BuildInput(panel, 20f, 164f, 276f, 60f);
        GalleryUi.PillButton(panel, "Claim", 48f, 236f, 220f, "Claim", true, 72f);
    }

    private static void BuildInput(SceneObject parent, float x, float y, float w, float h)
    {
        var back = GalleryUi.Image(parent, "Input", x, y, w, h, SpriteNames.RoundRect, GalleryUi.Deep, ImageType.Sliced);

        // The mask keeps a long address inside the box instead of spilling over the panel.
        back.SceneObject.AddComponent<Mask>();
        var field = back.SceneObject.AddComponent<InputField>();
        // Placeholder and text share one rectangle with 16 px of padding on both sides (276 - 32 =
        // 244 wide), so typed text starts where the hint stood.
        var placeholder = GalleryUi.Label(back.SceneObject, "Placeholder", 16f, 0f, w - 32f, h, "PayPal Account", 24, GalleryUi.TextSecondary.WithAlpha(0.5f));
        var text = GalleryUi.Label(back.SceneObject, "Text", 16f, 0f, w - 32f, h, string.Empty, 24, Color.White);
        field.Placeholder = placeholder;
        field.TextComponent = text;
        field.ContentType = ContentType.EmailAddress;
        field.Text = "player@mail.example.com";
        field.OnEndEdit.AddListener(value => Log.Info("input ended: " + value));

        // Focused with part of the address selected, so the caret and the selection both show.
        field.ActivateInputField();
        // Counted from the start of the address, 7 falls just after "player@" and 11 just after
        // "mail"; the true extends the selection to there.
        field.MoveCaret(7);
        field.MoveCaret(11, true);
    }

    private static void BuildButtons(SceneObject canvas)
    {
        GalleryUi.PillButton(canvas, "Normal", 380f, 878f, 316f, "Normal", true);

        // What a held button looks like: scaled to 95% and 10% darker.
        var pressed = GalleryUi.PillButton(canvas, "Pressed", 380f, 978f, 316f, "Pressed", true);
        // Rect puts the pivot in the centre, so the button shrinks evenly around its middle: 316 x
        // 88 becomes 300.2 x 83.6.
        pressed.SceneObject.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        pressed.SceneObject.GetComponent<Image>()!.Color = Darken(GalleryUi.Primary);
        // Relies on PillButton naming its text child "Label"; under another name Find has nothing
        // to return and this line throws.
        pressed.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Color = Darken(GalleryUi.PrimaryText);

        var disabled = GalleryUi.PillButton(canvas, "Disabled", 380f, 1078f, 316f, "Disabled", false);
        // The false passed to PillButton only picks the quieter colours; this is what stops the
        // button from reacting.
        disabled.Interactable = false;
        var badge = GalleryUi.Image(disabled.SceneObject, "AdBadge", 24f, 22f, 44f, 44f, SpriteNames.Circle, GalleryUi.Primary);
        GalleryUi.Icon(badge.SceneObject, "Play", 11f, 10f, 24f, SpriteNames.IconPlay, GalleryUi.PrimaryText);
    }

    private static void BuildBoosters(SceneObject canvas)
    {
        // Steps of 110 px leave 14 px between the 96 px circles, and the last one ends at 696, in
        // line with the pill buttons above (380 + 316).
        Booster(canvas, "Shuffle", 380f, SpriteNames.IconShuffle, null, 0f);
        Booster(canvas, "BombBooster", 490f, SpriteNames.IconBomb, null, 0.65f);
        Booster(canvas, "Lowest", 600f, SpriteNames.IconArrowUp, "min", 0f);
    }

    /// <summary>A round 96 px booster; with progress above 0 it is locked: dimmed, a radial fill and a padlock.</summary>
    private static void Booster(SceneObject canvas, string name, float x, string icon, string? caption, float lockedProgress)
    {
        const float size = 96f;
        const float y = 1176f;
        var rim = GalleryUi.Image(canvas, name, x, y, size, size, SpriteNames.Circle, GalleryUi.Hex("2A3760"));
        var button = rim.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => Log.Info("button pressed: " + name));
        // The face leaves a 5 px rim visible. Like every layer added after it, it ignores
        // raycasts, so a press on any of them reaches the button on the rim.
        GalleryUi.Image(rim.SceneObject, "Face", 5f, 5f, size - 10f, size - 10f, SpriteNames.Bubble, GalleryUi.Secondary).RaycastTarget = false;
        GalleryUi.Icon(rim.SceneObject, "Icon", 22f, 20f, 52f, icon);
        if (caption != null)
        {
            var pill = GalleryUi.Image(rim.SceneObject, "Caption", 22f, 72f, 52f, 28f, SpriteNames.Pill, GalleryUi.Primary, ImageType.Sliced);
            pill.RaycastTarget = false;
            GalleryUi.Label(pill.SceneObject, "Text", 0f, 0f, 52f, 28f, caption, 20, GalleryUi.PrimaryText, true, TextAnchor.MiddleCenter);
        }

        // Zero or less means unlocked and skips the overlays; of the three boosters built here
        // only BombBooster, with 0.65, goes on.
        if (lockedProgress <= 0f)
        {
            return;
        }

        GalleryUi.Image(rim.SceneObject, "Shade", 0f, 0f, size, size, SpriteNames.Circle, new Color(0.04f, 0.06f, 0.12f, 0.6f)).RaycastTarget = false;
        var fill = GalleryUi.Image(rim.SceneObject, "Progress", 0f, 0f, size, size, SpriteNames.Ring, GalleryUi.Cash, ImageType.Filled);
        // The Filled type with a radial method draws just a part of the ring: 0.65 covers 234 of
        // 360 degrees, starting at the top.
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = Image.Origin360Top;
        fill.FillAmount = lockedProgress;
        fill.RaycastTarget = false;
        GalleryUi.Icon(rim.SceneObject, "Lock", 26f, 22f, 44f, SpriteNames.IconLock);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a full channel of 1 becomes 0.9 and the
    /// button stays as opaque as it was.
    /// </summary>
    private static Color Darken(Color c) => new(c.R * 0.9f, c.G * 0.9f, c.B * 0.9f, c.A);
}
