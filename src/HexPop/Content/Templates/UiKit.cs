/*
 * Makes the scene objects that the window templates are assembled from. Node creates the object
 * and its RectTransform, and Stretched, Panel and PillButton build on it. AddImage and AddText
 * then put a graphic on a node that already exists. Nothing is kept between calls, so the caller
 * owns what is returned and places it further through its anchors and position.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>Building blocks for code-built UI templates: nodes, panels, texts and pill buttons in the game's look.</summary>
public static class UiKit
{
    public const float PillHeight = 88f;

    /// <summary>A UI node of the given size, centred on its parent.</summary>
    public static RectTransform Node(string name, Transform? parent, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>A UI node that covers its parent.</summary>
    public static RectTransform Stretched(string name, Transform? parent)
    {
        var rt = Node(name, parent, 0f, 0f);
        Stretch(rt);
        return rt;
    }

    /// <summary>
    /// With the anchors on the parent's opposite corners, SizeDelta is a difference from the
    /// parent's size, so zero means an exact cover that follows later resizes.
    /// </summary>
    public static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public static Image AddImage(RectTransform rt, string spriteName, Color color, bool raycastTarget = true)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        var sprite = SpriteNames.Get(spriteName);
        image.Sprite = sprite;
        // A sprite with a border is sliced, so its corners keep their shape when the node is much
        // wider than the sprite; one without is simply scaled.
        image.Type = sprite.Border > 0f ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Text AddText(RectTransform rt, string content, int fontSize, Color color, bool bold, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        // Text never catches touches, so a tap on a label reaches the graphic behind it, such as
        // the pill of a button.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded panel with a soft shadow under it and a thin highlight along its top edge.</summary>
    public static RectTransform Panel(string name, Transform parent, float width, float height, Vector2 position)
    {
        // The shadow is made before the panel so that it draws beneath. It is 24 larger on each
        // side and shifted 10 down, so it shows 14 above and 34 below. It is a sibling, not a
        // child: moving or hiding the returned panel leaves the shadow where it was.
        var shadow = Node(name + "Shadow", parent, width + 48f, height + 48f);
        shadow.AnchoredPosition = position + new Vector2(0f, -10f);
        AddImage(shadow, SpriteNames.Shadow, UiPalette.Shadow, raycastTarget: false);

        var panel = Node(name, parent, width, height);
        panel.AnchoredPosition = position;
        AddImage(panel, SpriteNames.RoundRect, UiPalette.Panel);

        var highlight = Node("Highlight", panel.Transform, width - 56f, 1f);
        // Both anchors sit at the panel's top centre, so the offset of -1 counts from the top edge
        // whatever the height. A 560 wide panel gets a 504 wide line, 28 short at each side to
        // stay off the rounded corners.
        highlight.AnchorMin = new Vector2(0.5f, 1f);
        highlight.AnchorMax = new Vector2(0.5f, 1f);
        highlight.AnchoredPosition = new Vector2(0f, -1f);
        AddImage(highlight, SpriteNames.White, UiPalette.PanelHighlight, raycastTarget: false);
        return panel;
    }

    /// <summary>A pill button with a centred label in a child named "Text".</summary>
    public static Button PillButton(string name, Transform parent, string label, float width, Vector2 position, bool primary)
    {
        var rt = Node(name, parent, width, PillHeight);
        rt.AnchoredPosition = position;
        // The image keeps the default raycast target, which gives the button its touch area.
        AddImage(rt, SpriteNames.Pill, primary ? UiPalette.ButtonPrimary : UiPalette.ButtonSecondary);
        var button = rt.SceneObject.AddComponent<Button>();

        var labelRt = Stretched("Text", rt.Transform);
        AddText(labelRt, label, 34, primary ? UiPalette.ButtonPrimaryText : Color.White, bold: true);
        return button;
    }
}
