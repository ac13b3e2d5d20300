using HexPop.Runtime;
using HexPop.Runtime.UI;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Draws the user-interface canvases in layer and sibling order from the runtime's draw list: images
/// (simple, sliced, filled), texts with colour runs, clipping by masks, and the caret and selection of the
/// focused text input. The draw list is y up; the canvas here is y down, so y flips once on the way in.
/// </summary>
internal sealed class UiRenderer
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const int CanvasHeight = (int)Camera.ReferenceHeight;

    private readonly CanvasBatch _canvas;
    private readonly UiTextPainter _text;

    public UiRenderer(CanvasBatch canvas)
    {
        _canvas = canvas;
        _text = new UiTextPainter(canvas);
    }

    /// <summary>
    /// Draws <paramref name="items"/> (this frame's draw list) from <paramref name="first"/> up; with
    /// <paramref name="only"/>, just the items whose bounds in <paramref name="damage"/> (reported from
    /// <paramref name="damageOffset"/> on, in the same order) reach into it.
    /// </summary>
    public void Draw(World world, List<UIDrawItem> items, int first, HexPop.Runtime.UI.Rect? only = null, FrameDamage? damage = null, int damageOffset = 0)
    {
        var focused = world.FindSystem<EventSystem>()?.FocusedInputField;
        var time = (float)world.UnscaledTime;
        for (var i = first; i < items.Count; i++)
        {
            if (only is { } area && damage != null && !DamageRects.Overlap(damage.BoundsAt(damageOffset + i - first), area))
            {
                continue;
            }

            var item = items[i];
            _canvas.SetClip(item.HasClip ? ToScissor(item.ClipRect) : null);
            if (item.Kind == UIDrawKind.Image)
            {
                DrawImage(item, (Image)item.Graphic);
            }
            else
            {
                var text = (Text)item.Graphic;
                var input = focused != null && ReferenceEquals(focused.TextComponent, text) ? focused : null;
                _text.Draw(item, text, input, time);
            }
        }

        _canvas.SetClip(null);
        _text.Prune(world.FrameCount);
    }

    /// <summary>Where a text's glyphs can reach, measured from its layout; false to use its box instead.</summary>
    public bool TryTextBounds(in UIDrawItem item, Text text, InputField? focused, out HexPop.Runtime.UI.Rect bounds) =>
        _text.TryInkBounds(item, text, focused, out bounds);

    /// <summary>Whether the focused input's caret shows at <paramref name="time"/>: on for half of each blink.</summary>
    internal static bool CaretShown(float time) => (time % 1.06f) < 0.53f;

    /// <summary>A y-up canvas rectangle to a scissor rectangle on the y-down target, clamped to it.</summary>
    internal static Rectangle ToScissor(HexPop.Runtime.UI.Rect r)
    {
        var x0 = (int)MathF.Floor(Math.Max(0f, r.XMin));
        var x1 = (int)MathF.Ceiling(Math.Min(Camera.ReferenceWidth, r.XMax));
        var y0 = (int)MathF.Floor(Math.Max(0f, CanvasHeight - r.YMax));
        var y1 = (int)MathF.Ceiling(Math.Min(CanvasHeight, CanvasHeight - r.YMin));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A point of a graphic's own space (y up) on the y-down canvas.</summary>
    internal static XnaVector2 ToCanvas(in UIDrawItem item, System.Numerics.Vector2 local)
    {
        var p = System.Numerics.Vector2.Transform(local, item.Transform);
        return new XnaVector2(p.X, CanvasHeight - p.Y);
    }

    private void DrawImage(in UIDrawItem item, Image image)
    {
        var color = XnaColors.Premultiply(item.Color);
        if (color.A == 0)
        {
            return;
        }

        var sprite = image.ActiveSprite;
        var name = sprite?.Name ?? SpriteNames.White;
        var rect = image.GetDrawRect(item.LocalRect);
        var scale = item.Scale;
        var rotation = -item.RotationDegrees * Deg2Rad;
        var centre = ToCanvas(item, rect.Center);
        var size = new XnaVector2(rect.Width * scale.X, rect.Height * scale.Y);
        if (size.X <= 0.01f || size.Y <= 0.01f)
        {
            return;
        }

        switch (image.Type)
        {
            case ImageType.Sliced when rotation == 0f:
                var region = _canvas.Atlas.Get(name);
                if (region.Border > 0)
                {
                    _canvas.DrawNineSlice(region, centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y, color, scale.Y);
                    return;
                }

                break;
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                _canvas.DrawRadialFill(name, centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y, image.FillAmount, RadialStart(image.FillOrigin), image.FillClockwise, color);
                return;
            case ImageType.Filled:
                var horizontal = image.FillMethod == FillMethod.Horizontal;
                var fromEnd = horizontal ? image.FillOrigin == Image.OriginRight : image.FillOrigin == Image.OriginTop;
                _canvas.DrawLinearFill(name, centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y, image.FillAmount, horizontal, fromEnd, color);
                return;
        }

        if (sprite == null)
        {
            // No sprite is a plain rectangle; it may be rotated, so draw it as a stretched pixel.
            var white = _canvas.Atlas.WhitePixel;
            _canvas.DrawShape(white, centre, size, rotation, color);
            return;
        }

        if (name == SpriteNames.Bubble)
        {
            _canvas.DrawBubble(centre, size, rotation, item.Color);
            return;
        }

        _canvas.DrawShape(_canvas.Atlas.Get(name), centre, size, rotation, color);
    }

    /// <summary>Degrees clockwise from 12 o'clock where a radial fill starts.</summary>
    private static float RadialStart(int origin) => origin switch
    {
        Image.Origin360Bottom => 180f,
        Image.Origin360Right => 90f,
        Image.Origin360Left => 270f,
        _ => 0f,
    };
}
