/*
 * Builds the parts AdOverlay and AdBannerView are made of. Node and Stretch create a child object
 * with its rectangle, AddImage and AddText put a component on that same object, and PillButton
 * combines these steps. The class keeps nothing it builds, so a caller holds on to the returned
 * parts it wants to change later. Images let touches through unless raycast is set, so whatever
 * must be pressed or must block input has to ask for it.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Platform.Ads.Overlay;

/// <summary>Small builders for the ad layer's controls, in the game's palette.</summary>
internal static class OverlayUi
{
    /// <summary>
    /// Opaque, since Hex leaves alpha at 255; the full-screen ad relies on that to hide the game
    /// beneath it.
    /// </summary>
    public static readonly Color Backdrop = Hex(0x0B, 0x10, 0x20);
    public static readonly Color Panel = Hex(0x23, 0x2E, 0x52);
    public static readonly Color PanelHighlight = Hex(0x3A, 0x4A, 0x7A);
    public static readonly Color Primary = Hex(0xFF, 0xB0, 0x20);
    public static readonly Color Secondary = Hex(0x3A, 0x4A, 0x7A);
    public static readonly Color TextMain = Color.White;
    public static readonly Color TextSecondary = Hex(0xC9, 0xD3, 0xF0);
    public static readonly Color TextDark = Hex(0x14, 0x1B, 0x2E);
    public static readonly Color Cash = Hex(0x37, 0xE0, 0x8A);
    public static readonly Color Gold = Hex(0xFF, 0xD3, 0x4D);

    /// <summary>Bubble colours for the house ad's artwork (numbers 1, 2, 4, 5, 7).</summary>
    public static readonly Color[] BubbleColors =
    {
        Hex(0x4D, 0xA3, 0xFF), Hex(0xFF, 0x9F, 0x1C), Hex(0xE8, 0x4A, 0x5F), Hex(0x8F, 0x6B, 0xFF), Hex(0x3D, 0xDC, 0x84),
    };

    public static Color Hex(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    /// <summary>A child laid out at <paramref name="position"/> from a single anchor point.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        // With both anchors on one point, the size below is the child's real size and does not
        // follow the parent's.
        rect.AnchorMax = anchor;
        // Makes the position name the child's centre: 44 from a left anchor with a width of 60
        // spans 14 to 74. A caller that aligns by an edge sets the pivot afterwards, as the banner
        // strip does.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A child stretched over its parent's whole rectangle.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // The anchors sit on the parent's opposite corners, so the size here is a difference from
        // the parent's and zero means an exact fit. Callers can inset a side afterwards, as the
        // banner's label does with OffsetMin.
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    public static Image AddImage(RectTransform rect, string sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteNames.Get(sprite);
        // Slicing keeps rounded corners in shape when a sprite is stretched, such as a pill drawn
        // 360 by 88.
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text AddText(RectTransform rect, string content, int size, bool bold, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = alignment;
        // Lets a tap on a caption reach the image behind it, which is what makes a whole pill
        // pressable.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A pill button with a centred label; returns the button, the label through <paramref name="label"/>.</summary>
    public static Button PillButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, string caption, Color captionColor, out Text label)
    {
        var rect = Node(name, parent, anchor, position, size);
        // The pill is the button's touch area, so raycast must be on here.
        AddImage(rect, SpriteNames.Pill, fill, sliced: true, raycast: true);
        var button = rect.SceneObject.AddComponent<Button>();
        // The label sits on a stretched child, apart from the object that holds the image and the
        // button, and is handed out so the caption can change later, as from Skip to Close.
        label = AddText(Stretch("Label", rect.Transform), caption, 34, true, captionColor);
        return button;
    }
}
