/*
 * Builds the pieces that the SDK's panels are assembled from, creating scene objects and
 * components in code. Node makes a sized, placed object and Stretched one that fills its parent;
 * Image and Text then add a graphic to such an object, and the panels, pills, close buttons,
 * badges and inputs are combinations of these. It keeps no state besides the colours, so each call
 * makes new objects and the caller uses the returned component to wire clicks or adjust it. Texts
 * given by id go through PelioTextId.Mark, which makes them follow the language.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>Building blocks of the SDK's panels: nodes placed by their centre, panels, texts, pill buttons and text inputs.</summary>
internal static class PelioUIKit
{
    public static readonly Color PanelColor = Color.FromBytes(0x23, 0x2E, 0x52);
    public static readonly Color Highlight = Color.FromBytes(0x3A, 0x4A, 0x7A);
    public static readonly Color Deep = Color.FromBytes(0x16, 0x1D, 0x36);
    public static readonly Color Secondary = Color.FromBytes(0xC9, 0xD3, 0xF0);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD3, 0x4D);
    public static readonly Color Cash = Color.FromBytes(0x37, 0xE0, 0x8A);
    public static readonly Color Error = Color.FromBytes(0xFF, 0x5A, 0x5F);
    /// <summary>
    /// Fills a primary pill, with PrimaryText as the dark label on it; other pills pair Highlight
    /// with a white label.
    /// </summary>
    public static readonly Color Primary = Color.FromBytes(0xFF, 0xB0, 0x20);
    public static readonly Color PrimaryText = Color.FromBytes(0x1B, 0x24, 0x40);
    /// <summary>
    /// In this class Mask, Image and Text each name a member here as well as a runtime component:
    /// used as a value or a call they mean the member, as a type argument the component.
    /// </summary>
    public static readonly Color Mask = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// The anchors stay as the component creates them; a caller that changes them, as Stretched
    /// does, changes what the size and position are measured against.
    /// </summary>
    public static RectTransform Node(string name, Transform? parent, Vector2 centre, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = centre;
        return rt;
    }

    /// <summary>
    /// With the anchors on the parent's two opposite corners, a size of 0 by 0 means no difference
    /// from the parent, so the node covers it whatever its size.
    /// </summary>
    public static RectTransform Stretched(string name, Transform? parent)
    {
        var rt = Node(name, parent, Vector2.Zero, 0f, 0f);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        return rt;
    }

    public static Image Image(RectTransform rt, string sprite, Color color, bool raycast = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        var s = SpriteNames.Get(sprite);
        image.Sprite = s;
        // A sprite with a border is sliced so that its corners keep their shape at any size; one
        // without a border is simply scaled.
        image.Type = s.Border > 0f ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Text(RectTransform rt, string content, int size, Color color, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        // Presses pass through a label to the pill or panel beneath it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text node named <paramref name="name"/> whose content is the SDK text <paramref name="textId"/>.</summary>
    public static Text Label(string name, Transform parent, Vector2 centre, float width, float height, string textId, int size, Color color, bool bold = true)
    {
        // Mark sets the same content again; what it adds is the registration and the PelioTextId
        // component. The text is centred, so a caller that wants another alignment sets it on the
        // result.
        var text = Text(Node(name, parent, centre, width, height), PelioLanguage.GetText(textId), size, color, bold);
        return PelioTextId.Mark(text, textId);
    }

    /// <summary>A dimming mask that takes the presses behind a modal panel.</summary>
    public static void Dim(Transform parent) => Image(Stretched("Mask", parent), SpriteNames.White, Mask, raycast: true);

    /// <summary>A rounded panel with a soft shadow under it and a thin highlight along its top.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 centre, float width, float height)
    {
        // The shadow is a sibling made before the panel, not a child of it: hiding or moving the
        // returned panel alone leaves the shadow behind, so switch the enclosing layer instead. It
        // reaches 24 units past the panel on each side before the shift of 10 down.
        var shadow = Node(name + "Shadow", parent, centre + new Vector2(0f, -10f), width + 48f, height + 48f);
        Image(shadow, SpriteNames.Shadow, new Color(0f, 0f, 0f, 0.45f));
        var panel = Node(name, parent, centre, width, height);
        Image(panel, SpriteNames.RoundRect, PanelColor, raycast: true);
        // The line's centre lies 1 unit below the top edge: for a height of 820 that is y 409,
        // with the edge at 410. Taking 56 off the width leaves 28 free at each end.
        var line = Node("Highlight", panel.Transform, new Vector2(0f, (height * 0.5f) - 1f), width - 56f, 1f);
        Image(line, SpriteNames.White, Highlight);
        return panel;
    }

    /// <summary>A pill button with its label in a child "Text"; it presses down to 95%.</summary>
    public static Button Pill(string name, Transform parent, Vector2 centre, float width, string label, bool primary, float height = 88f)
    {
        var rt = Node(name, parent, centre, width, height);
        Image(rt, SpriteNames.Pill, primary ? Primary : Highlight, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        // The label size follows the height: the default 88 gives 34, a pill 64 high gives 26.
        Text(Stretched("Text", rt.Transform), label, height >= 80f ? 34 : 26, primary ? PrimaryText : Color.White);
        return button;
    }

    /// <summary>A pill whose label is the SDK text <paramref name="textId"/>, registered so it follows the language.</summary>
    public static Button PillOf(string name, Transform parent, Vector2 centre, float width, string textId, bool primary, float height = 88f)
    {
        var button = Pill(name, parent, centre, width, PelioLanguage.GetText(textId), primary, height);
        // The lookup cannot come back null, because Pill has just put a Text under the button.
        PelioTextId.Mark(button.SceneObject.GetComponentInChildren<Text>(true)!, textId);
        return button;
    }

    /// <summary>A round close button with a cross.</summary>
    public static Button Close(string name, Transform parent, Vector2 centre)
    {
        var rt = Node(name, parent, centre, 64f, 64f);
        Image(rt, SpriteNames.Circle, Highlight, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        Image(Node("Icon", rt.Transform, Vector2.Zero, 28f, 28f), SpriteNames.IconClose, Color.White);
        return button;
    }

    /// <summary>A small play-triangle badge: the button needs a video.</summary>
    public static RectTransform AdBadge(string name, Transform parent, Vector2 centre)
    {
        var badge = Node(name, parent, centre, 40f, 40f);
        Image(badge, SpriteNames.Circle, PrimaryText);
        Image(Node("Play", badge.Transform, new Vector2(2f, 0f), 22f, 22f), SpriteNames.IconPlay, Primary);
        return badge;
    }

    /// <summary>A text input for an address: a dark rounded box, its placeholder and its text.</summary>
    public static InputField Input(string name, Transform parent, Vector2 centre, float width, string placeholderId)
    {
        var rt = Node(name, parent, centre, width, 76f);
        Image(rt, SpriteNames.RoundRect, Deep, raycast: true);
        // Clips an entry longer than the box to the box.
        rt.SceneObject.AddComponent<Mask>();
        var field = rt.SceneObject.AddComponent<InputField>();
        // The placeholder and the text share one place, each 40 narrower than the box, which
        // leaves 20 free on either side.
        var placeholder = Label("Placeholder", rt.Transform, Vector2.Zero, width - 40f, 76f, placeholderId, 26, Secondary.WithAlpha(0.5f), bold: false);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        var text = Text(Node("Text", rt.Transform, Vector2.Zero, width - 40f, 76f), string.Empty, 26, Color.White, bold: false, TextAnchor.MiddleLeft);
        field.Placeholder = placeholder;
        field.TextComponent = text;
        // Applies to every input made here, so the form's account field is an email field too.
        field.ContentType = ContentType.EmailAddress;
        field.CharacterLimit = 254;
        return field;
    }
}
