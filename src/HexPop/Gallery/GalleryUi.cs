/*
 * Builds the canvases, images, texts and buttons of the gallery, so that layout code can work in
 * plain pixels. Image and Label create their objects through Rect, which turns a top-left corner
 * and a size into an anchored centre; Icon, PillButton and PanelWithShadow build on those two.
 * Canvas makes the root they hang under. Callers pass the SceneObject of one result as the parent
 * of the next, which nests the coordinates.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Gallery;

/// <summary>
/// Small builders for the gallery's user interface, placed in canvas pixels from the top-left corner (the
/// way a layout is sketched), turned into anchors and positions of the runtime's rectangles.
/// </summary>
internal static class GalleryUi
{
    public static readonly Color Panel = Hex("232E52");
    public static readonly Color PanelHighlight = Hex("3A4A7A");
    public static readonly Color Field = Hex("1B2440");
    public static readonly Color Deep = Hex("141B2E");
    public static readonly Color Primary = Hex("FFB020");
    public static readonly Color PrimaryText = Hex("3A2400");
    public static readonly Color Secondary = Hex("3A4A7A");
    public static readonly Color TextSecondary = Hex("C9D3F0");
    public static readonly Color Gold = Hex("FFD34D");
    public static readonly Color Cash = Hex("37E08A");

    /// <summary>
    /// Takes six hex digits without a leading #; callers that want transparency apply WithAlpha to
    /// the result.
    /// </summary>
    public static Color Hex(string rgb)
    {
        Color.TryParseHtml(rgb, out var c);
        return c;
    }

    public static SceneObject Canvas(string name, int order)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = order;
        return obj;
    }

    /// <summary>A rectangle at (x, y) from the parent's top-left corner, w x h pixels.</summary>
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        // Both anchors sit at the parent's top-left corner and the pivot in the middle, so this is
        // the position of the centre, with y negated because it grows upwards. For x 306, y 50, w
        // 180, h 56 it gives (396, -78).
        rt.AnchoredPosition = new Vector2(x + (w * 0.5f), -(y + (h * 0.5f)));
        return obj;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> pixels.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0f)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on opposite corners, SizeDelta is added to the parent's size: an inset
        // of 5 gives -10, so 100 px becomes 90.
        rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return obj;
    }

    public static Image Image(SceneObject parent, string name, float x, float y, float w, float h, string? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = Rect(parent, name, x, y, w, h).AddComponent<Image>();
        // A null sprite leaves a plain coloured rectangle, which is how the dimming mask and the
        // panel's highlight are drawn.
        image.Sprite = sprite == null ? null : SpriteNames.Get(sprite);
        image.Color = color;
        image.Type = type;
        return image;
    }

    public static Text Label(SceneObject parent, string name, float x, float y, float w, float h, string content, int size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var text = Rect(parent, name, x, y, w, h).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = align;
        // Keeps the text out of raycasts, so a press on a button's label still reaches the button.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded panel with its soft shadow and a one-pixel highlight along the top edge.</summary>
    public static SceneObject PanelWithShadow(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var spread = 36f;
        // Created before the panel so that it lies behind, and as its sibling, so moving the panel
        // later would leave the shadow where it is. The 10 px drop makes it reach 26 px above the
        // panel and 46 px below.
        var shadow = Image(parent, name + "Shadow", x - spread, y - spread + 10f, w + (2f * spread), h + (2f * spread), SpriteNames.Shadow, new Color(0f, 0f, 0f, 0.6f), ImageType.Sliced);
        shadow.RaycastTarget = false;
        var panel = Image(parent, name, x, y, w, h, SpriteNames.RoundRect, Panel, ImageType.Sliced);
        // Starting 24 px in from both ends keeps the line off the rounded corners; w must be more
        // than 48 for any of it to remain.
        var highlight = Image(panel.SceneObject, "Highlight", 24f, 0f, w - 48f, 1.5f, null, PanelHighlight);
        highlight.RaycastTarget = false;
        return panel.SceneObject;
    }

    /// <summary>A pill button (88 px high by default) with a centred bold label that logs its presses.</summary>
    public static Button PillButton(SceneObject parent, string name, float x, float y, float w, string label, bool primary, float h = 88f)
    {
        var image = Image(parent, name, x, y, w, h, SpriteNames.Pill, primary ? Primary : Secondary, ImageType.Sliced);
        var button = image.SceneObject.AddComponent<Button>();
        Label(image.SceneObject, "Label", 0f, 0f, w, h, label, 34, primary ? PrimaryText : Color.White, true, TextAnchor.MiddleCenter);
        // Press looks for its audio source at the moment of the click, so buttons can be built
        // before GallerySound.Build, as GalleryScene does; until then a press is only logged.
        button.OnClick.AddListener(() =>
        {
            Log.Info("button pressed: " + name);
            GallerySound.Press();
        });
        return button;
    }

    public static Image Icon(SceneObject parent, string name, float x, float y, float size, string sprite, Color? tint = null)
    {
        var icon = Image(parent, name, x, y, size, size, sprite, tint ?? Color.White);
        // Icons lie on top of buttons and must not catch the presses meant for them.
        icon.RaycastTarget = false;
        return icon;
    }
}
