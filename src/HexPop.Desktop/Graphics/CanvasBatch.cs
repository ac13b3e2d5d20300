using FontStashSharp;
using HexPop.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Drawing on the reference canvas in pixels (origin top left, y down): generated shapes, nine-sliced panels,
/// partial fills, lines and text. Wraps one SpriteBatch and restarts it only when clipping changes or a
/// radial fill needs raw triangles, so a frame is a handful of draw calls.
/// </summary>
internal sealed partial class CanvasBatch : IDisposable
{
    /// <summary>
    /// Quads the batch holds before it grows: above a busy frame's glyphs and shapes plus the glyph warmer's
    /// budget, so a frame that draws more than any before it does not make new batch items mid-play.
    /// </summary>
    public const int BatchCapacity = 4096;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly RadialFillDrawer _radial;
    private readonly RasterizerState _scissorState = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Rectangle? _clip;
    private bool _open;

    public CanvasBatch(GraphicsDevice device, ShapeAtlas atlas, FontLibrary fonts)
    {
        _device = device;
        _batch = new SpriteBatch(device, BatchCapacity);
        Atlas = atlas;
        Fonts = fonts;
        _radial = new RadialFillDrawer(device, atlas.Texture);
    }

    public ShapeAtlas Atlas { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Glyphs of texts that change size, rasterised ahead of need.</summary>
    public GlyphWarmer Glyphs { get; } = new();

    public SpriteBatch SpriteBatch => _batch;

    private Matrix _transform = Matrix.Identity;
    private Rectangle _surface = new(0, 0, FrameRenderer.CanvasWidth, FrameRenderer.CanvasHeight);

    /// <summary>
    /// Where the canvas lands on the render surface, at any size: drawing stays in canvas pixels and is scaled
    /// into it; scissor rectangles are converted to surface pixels. The viewport must be set to the same area.
    /// </summary>
    public Rectangle Surface
    {
        get => _surface;
        set
        {
            _surface = value;
            var oneToOne = value.Width == FrameRenderer.CanvasWidth && value.Height == FrameRenderer.CanvasHeight;
            _transform = oneToOne ? Matrix.Identity : Matrix.CreateScale(value.Width / (float)FrameRenderer.CanvasWidth, value.Height / (float)FrameRenderer.CanvasHeight, 1f);
        }
    }

    /// <summary>
    /// When set, nothing is drawn outside this canvas-pixel rectangle (a partial redraw of the region that
    /// changed); every clip is narrowed to it. Drawing into the 1:1 target only.
    /// </summary>
    public Rectangle? Damage { get; set; }

    /// <summary>Canvas pixels in the current clip, or null for none.</summary>
    public Rectangle? Clip => _clip;

    public void Begin(Rectangle? clip = null)
    {
        _clip = clip;
        if (Effective(clip) is { } rect)
        {
            _device.ScissorRectangle = ToSurface(rect);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorState, null, _transform);
        }
        else
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, null, _transform);
        }

        _open = true;
    }

    public void End()
    {
        if (_open)
        {
            _batch.End();
            _open = false;
        }
    }

    /// <summary>Clips what follows to <paramref name="clip"/> (already intersected by the caller), or unclips.</summary>
    public void SetClip(Rectangle? clip)
    {
        if (_clip == clip)
        {
            return;
        }

        End();
        Begin(clip);
    }

    public void FillRect(float x, float y, float w, float h, XnaColor color)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var src = Atlas.WhitePixel.Source;
        _batch.Draw(Atlas.Texture, new XnaVector2(x, y), src, color, 0f, XnaVector2.Zero, new XnaVector2(w / src.Width, h / src.Height), SpriteEffects.None, 0f);
    }

    /// <summary>
    /// A shape centred at <paramref name="centre"/> whose nominal shape (without its shadow margin) fills
    /// <paramref name="size"/>, rotated by <paramref name="rotation"/> radians clockwise on screen.
    /// </summary>
    public void DrawShape(in AtlasRegion region, XnaVector2 centre, XnaVector2 size, float rotation, XnaColor color, SpriteEffects effects = SpriteEffects.None)
    {
        if (!TryScale(region, size, out var scale))
        {
            return;
        }

        var src = region.Source;
        var origin = new XnaVector2(src.Width * 0.5f, src.Height * 0.5f);
        _batch.Draw(Atlas.Texture, centre, src, color, rotation, origin, scale, effects, 0f);
    }

    /// <summary>A shaded bubble in a colour: one pre-composited quad, or body and gloss when the cache is full.</summary>
    public void DrawBubble(XnaVector2 centre, XnaVector2 size, float rotation, HexPop.Runtime.Color tint, SpriteEffects effects = SpriteEffects.None)
    {
        if (tint.A <= 0f)
        {
            return;
        }

        if (Atlas.Bubbles.TryGet(tint, out var made))
        {
            DrawShape(made, centre, size, rotation, XnaColors.White(tint.A), effects);
            return;
        }

        DrawShape(Atlas.Get(SpriteNames.Bubble), centre, size, rotation, XnaColors.Premultiply(tint), effects);
        DrawShape(Atlas.Gloss, centre, size, rotation, XnaColors.White(tint.A), effects);
    }

    /// <summary>
    /// A named sprite in a straight-alpha colour: bubbles shaded, bordered shapes nine-sliced when unrotated,
    /// others stretched.
    /// </summary>
    public void DrawSprite(string? name, XnaVector2 centre, XnaVector2 size, float rotation, HexPop.Runtime.Color color, SpriteEffects effects = SpriteEffects.None, float borderScale = 1f)
    {
        if (name == SpriteNames.Bubble)
        {
            DrawBubble(centre, size, rotation, color, effects);
            return;
        }

        DrawSprite(name, Atlas.Get(name), centre, size, rotation, XnaColors.Premultiply(color), effects, borderScale);
    }

    private void DrawSprite(string? name, in AtlasRegion region, XnaVector2 centre, XnaVector2 size, float rotation, XnaColor color, SpriteEffects effects, float borderScale)
    {
        if (region.Border > 0 && rotation == 0f)
        {
            DrawNineSlice(region, centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y, color, borderScale);
            return;
        }

        if (name != null && rotation == 0f && effects == SpriteEffects.None && Atlas.TryGetPieces(name, out var pieces))
        {
            DrawPieces(region, pieces, centre, size, color);
            return;
        }

        DrawShape(region, centre, size, rotation, color, effects);
    }

    /// <summary>
    /// An unturned shape as only its inked pieces, each placed where it lies in the whole quad and sampled
    /// the same, so it looks as <see cref="DrawShape"/> draws it with the empty parts never rasterised.
    /// </summary>
    private void DrawPieces(in AtlasRegion region, Rectangle[] pieces, XnaVector2 centre, XnaVector2 size, XnaColor color)
    {
        if (!TryScale(region, size, out var scale))
        {
            return;
        }

        var src = region.Source;
        var middle = new XnaVector2(src.X + (src.Width * 0.5f), src.Y + (src.Height * 0.5f));
        foreach (var piece in pieces)
        {
            var at = centre + (new XnaVector2(piece.X - middle.X, piece.Y - middle.Y) * scale);
            _batch.Draw(Atlas.Texture, at, piece, color, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
        }
    }

    /// <summary>Texels to canvas pixels for a shape whose nominal part (inside its margin) fills <paramref name="size"/>.</summary>
    private static bool TryScale(in AtlasRegion region, XnaVector2 size, out XnaVector2 scale)
    {
        var innerW = region.Source.Width - (2 * region.Margin);
        var innerH = region.Source.Height - (2 * region.Margin);
        scale = innerW > 0 && innerH > 0 ? new XnaVector2(size.X / innerW, size.Y / innerH) : default;
        return innerW > 0 && innerH > 0;
    }

    /// <summary>Stretches a bordered shape to a rectangle keeping its corners; borders shrink on small rectangles.</summary>
    public void DrawNineSlice(in AtlasRegion region, float x, float y, float w, float h, XnaColor color, float borderScale = 1f)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var src = region.Source;
        var b = region.Border;
        var dest = b * borderScale;
        dest = MathF.Min(dest, MathF.Min(w, h) * 0.5f);
        Span<float> xs = stackalloc float[] { x, x + dest, x + w - dest, x + w };
        Span<float> ys = stackalloc float[] { y, y + dest, y + h - dest, y + h };
        Span<int> sx = stackalloc int[] { src.X, src.X + b, src.Right - b, src.Right };
        Span<int> sy = stackalloc int[] { src.Y, src.Y + b, src.Bottom - b, src.Bottom };

        // Along an axis whose whole length scales like its border (a pill at its natural height) one slice
        // does the work of three: fewer quads matter when the rasteriser is the CPU.
        var cols = SameScale(w, src.Width, dest, b) ? 1 : 3;
        var rows = SameScale(h, src.Height, dest, b) ? 1 : 3;
        if (cols == 1)
        {
            xs[1] = x + w;
            sx[1] = src.Right;
        }

        if (rows == 1)
        {
            ys[1] = y + h;
            sy[1] = src.Bottom;
        }

        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < cols; col++)
            {
                var dw = xs[col + 1] - xs[col];
                var dh = ys[row + 1] - ys[row];
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                if (dw <= 0f || dh <= 0f || sw <= 0 || sh <= 0)
                {
                    continue;
                }

                var part = new Rectangle(sx[col], sy[row], sw, sh);
                _batch.Draw(Atlas.Texture, new XnaVector2(xs[col], ys[row]), part, color, 0f, XnaVector2.Zero, new XnaVector2(dw / sw, dh / sh), SpriteEffects.None, 0f);
            }
        }
    }

    private static bool SameScale(float destLength, int srcLength, float destBorder, int srcBorder)
    {
        var whole = destLength / srcLength;
        var border = destBorder / srcBorder;
        return MathF.Abs(whole - border) <= 0.03f * border;
    }

    /// <summary>Part of a sprite along one axis (progress bars): shows the first <paramref name="amount"/> of it.</summary>
    public void DrawLinearFill(string? name, float x, float y, float w, float h, float amount, bool horizontal, bool fromEnd, XnaColor color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        var region = Atlas.Get(name);
        if (region.Border > 0)
        {
            // Bordered shapes (pill bars) shrink as a whole so the rounded end stays round.
            var fw = horizontal ? MathF.Max(w * amount, MathF.Min(w, h)) : w;
            var fh = horizontal ? h : MathF.Max(h * amount, MathF.Min(w, h));
            var fx = horizontal && fromEnd ? x + w - fw : x;
            var fy = !horizontal && !fromEnd ? y + h - fh : y;
            DrawNineSlice(region, fx, fy, fw, fh, color * MathF.Min(1f, amount * 8f));
            return;
        }

        var src = region.Source;
        if (horizontal)
        {
            var sw = (int)MathF.Round(src.Width * amount);
            var sx = fromEnd ? src.Right - sw : src.X;
            var dx = fromEnd ? x + (w * (1f - amount)) : x;
            _batch.Draw(Atlas.Texture, new XnaVector2(dx, y), new Rectangle(sx, src.Y, Math.Max(1, sw), src.Height), color, 0f, XnaVector2.Zero, new XnaVector2(w * amount / Math.Max(1, sw), h / src.Height), SpriteEffects.None, 0f);
        }
        else
        {
            // Vertical fills grow upwards by default, like a level gauge.
            var sh = (int)MathF.Round(src.Height * amount);
            var sy = fromEnd ? src.Y : src.Bottom - sh;
            var dy = fromEnd ? y : y + (h * (1f - amount));
            _batch.Draw(Atlas.Texture, new XnaVector2(x, dy), new Rectangle(src.X, sy, src.Width, Math.Max(1, sh)), color, 0f, XnaVector2.Zero, new XnaVector2(w / src.Width, h * amount / Math.Max(1, sh)), SpriteEffects.None, 0f);
        }
    }

    /// <summary>A pie-shaped part of a sprite (unlock progress), from 12 o'clock unless told otherwise.</summary>
    public void DrawRadialFill(string? name, float x, float y, float w, float h, float amount, float startDegrees, bool clockwise, XnaColor color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        var region = Atlas.Get(name);
        if (amount >= 1f)
        {
            DrawShape(region, new XnaVector2(x + (w * 0.5f), y + (h * 0.5f)), new XnaVector2(w, h), 0f, color);
            return;
        }

        End();
        var clip = Effective(_clip) is { } r ? ToSurface(r) : (Rectangle?)null;
        _radial.Draw(region.Source, x, y, w, h, amount, startDegrees, clockwise, color, clip);
        Begin(_clip);
    }

    /// <summary>A straight stroke between two points with flat ends.</summary>
    public void DrawSegment(XnaVector2 a, XnaVector2 b, float width, XnaColor color)
    {
        var d = b - a;
        var length = d.Length();
        if (length <= 0.001f || width <= 0f)
        {
            return;
        }

        var src = Atlas.WhitePixel.Source;
        var angle = MathF.Atan2(d.Y, d.X);
        _batch.Draw(Atlas.Texture, a, src, color, angle, new XnaVector2(0f, src.Height * 0.5f), new XnaVector2(length / src.Width, width / src.Height), SpriteEffects.None, 0f);
    }

    public void DrawDisc(XnaVector2 centre, float diameter, XnaColor color)
    {
        if (diameter <= 0f)
        {
            return;
        }

        var region = Atlas.Get(SpriteNames.Circle);
        DrawShape(region, centre, new XnaVector2(diameter, diameter), 0f, color);
    }

    private Rectangle? Effective(Rectangle? clip)
    {
        if (Damage is not { } damage)
        {
            return clip;
        }

        return clip is { } c ? Rectangle.Intersect(c, damage) : damage;
    }

    /// <summary>A canvas-pixel rectangle in surface pixels, rounded outwards so a scaled clip never loses an edge.</summary>
    internal Rectangle ToSurface(Rectangle canvas)
    {
        var sx = _surface.Width / (float)FrameRenderer.CanvasWidth;
        var sy = _surface.Height / (float)FrameRenderer.CanvasHeight;
        var x0 = _surface.X + (int)MathF.Floor(canvas.Left * sx);
        var y0 = _surface.Y + (int)MathF.Floor(canvas.Top * sy);
        var x1 = _surface.X + (int)MathF.Ceiling(canvas.Right * sx);
        var y1 = _surface.Y + (int)MathF.Ceiling(canvas.Bottom * sy);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _radial.Dispose();
        _scissorState.Dispose();
    }
}
