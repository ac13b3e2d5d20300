using System.Numerics;
using HexPop.Framework.Components;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates.Game;

/// <summary>
/// Layout helpers for the game's window templates: rectangles placed by their top-left corner in the
/// parent's pixels (y down, as designers measure a mock-up), round icon buttons and outlined labels.
/// </summary>
public static class GameUi
{
    /// <summary>A node whose top-left corner sits <paramref name="x"/>, <paramref name="y"/> pixels in from the parent's top-left.</summary>
    public static RectTransform At(string name, Transform parent, float x, float y, float width, float height)
    {
        var rt = UiKit.Node(name, parent, width, height);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x + (width * 0.5f), -(y + (height * 0.5f)));
        return rt;
    }

    /// <summary>A node centred at <paramref name="centre"/> relative to the parent's centre (y up).</summary>
    public static RectTransform Centred(string name, Transform parent, Vector2 centre, float width, float height)
    {
        var rt = UiKit.Node(name, parent, width, height);
        rt.AnchoredPosition = centre;
        return rt;
    }

    /// <summary>A strip along the top or bottom edge of the parent, full width.</summary>
    public static RectTransform Edge(string name, Transform parent, bool top, float height)
    {
        var rt = UiKit.Node(name, parent, 0f, height);
        var y = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0f, y);
        rt.AnchorMax = new Vector2(1f, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Icon(string name, Transform parent, Vector2 centre, float size, string sprite, Color? tint = null)
    {
        var rt = Centred(name, parent, centre, size, size);
        var image = UiKit.AddImage(rt, sprite, tint ?? Color.White, raycastTarget: false);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A bold label with a thin dark outline, readable over the busy field.</summary>
    public static Text Label(RectTransform rt, string content, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 2f)
    {
        var text = UiKit.AddText(rt, content, size, color, bold: true, alignment);
        if (outline > 0f)
        {
            var o = rt.SceneObject.AddComponent<Outline>();
            o.Color = new Color(0.04f, 0.06f, 0.13f, 0.85f);
            o.EffectDistance = new Vector2(outline, -outline);
        }

        return text;
    }

    /// <summary>A round button: a disc of <paramref name="color"/> that presses down like the pills.</summary>
    public static Button RoundButton(RectTransform rt, Color color)
    {
        UiKit.AddImage(rt, SpriteNames.Circle, color);
        var button = rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<ButtonSoundProxy>();
        return button;
    }

    public static Color Hex(string rgb)
    {
        Color.TryParseHtml(rgb, out var c);
        return c;
    }
}
