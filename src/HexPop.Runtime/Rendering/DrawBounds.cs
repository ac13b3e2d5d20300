using System.Numerics;
using HexPop.Runtime.UI;
using Rect = HexPop.Runtime.UI.Rect;

namespace HexPop.Runtime;

/// <summary>
/// Where on the canvas a draw item can put pixels, in canvas pixels with the origin at the top left and y
/// down. Deliberately generous (shadows, outlines, glyphs past their box, turned sprites): an area too large
/// only redraws a little more, one too small would leave stale pixels on screen.
/// </summary>
public static class DrawBounds
{
    private const float Edge = 3f;

    // Generated shapes may paint up to an eighth of their size past their box (the bubble's shadow is 1/16).
    private const float SpriteMargin = 1.25f;
    private const float CanvasHeight = Camera.ReferenceHeight;

    /// <summary>
    /// How far a bubble sprite's quad reaches, as a share of its size: its texture carries the drop shadow in
    /// a margin of a sixteenth of the size on each side, and nothing is drawn past the quad. The field is
    /// mostly bubbles, so the generic margin would redraw a fifth more of every changed bubble.
    /// </summary>
    public const float BubbleReach = 1.125f;

    public static Rect Of(in UIDrawItem item)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var grow = Edge;
        if (item.Graphic is Text text)
        {
            // Glyphs overflow their box (no wrap in inputs, tall lines, the outline).
            grow += text.FontSize * item.Scale.Y * 1.5f;
        }
        else if (item.Graphic is Image { ActiveSprite.Name: SpriteNames.Bubble })
        {
            grow += MathF.Max(max.X - min.X, max.Y - min.Y) * 0.25f;
        }

        var r = new Rect(min.X - grow, CanvasHeight - max.Y - grow, max.X - min.X + (2f * grow), max.Y - min.Y + (2f * grow));
        return item.HasClip ? Intersect(r, FlipY(item.ClipRect)) : r;
    }

    public static Rect Of(Renderer renderer, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        var t = renderer.Transform;
        var scale = t.LossyScale;
        switch (renderer)
        {
            case SpriteRenderer s:
                {
                    var w = MathF.Abs(s.Size.X * scale.X) * ppu;
                    var h = MathF.Abs(s.Size.Y * scale.Y) * ppu;
                    var centre = camera.WorldToCanvasPixel(t.Position);
                    var margin = s.Sprite?.Name == SpriteNames.Bubble ? BubbleReach : SpriteMargin;
                    if (t.EulerZ % 360f == 0f)
                    {
                        // Unturned: the box itself and its margin past each edge.
                        return Around(centre, (w * 0.5f * margin) + Edge, (h * 0.5f * margin) + Edge);
                    }

                    // Half the diagonal covers any turn.
                    var radius = (MathF.Sqrt((w * w) + (h * h)) * 0.5f * margin) + Edge;
                    return Around(centre, radius, radius);
                }

            case TextMesh m:
                {
                    var px = m.FontSize * MathF.Abs(scale.Y) * ppu;
                    var width = (m.Text?.Length ?? 0) * px;
                    if (m.MaxWidth > 0f)
                    {
                        width = MathF.Min(width, m.MaxWidth * MathF.Abs(scale.X) * ppu);
                    }

                    // Centred text reaches half its width either side of the anchor, aligned text all of it one
                    // way; a circle of that reach covers any turn. The outline is in canvas pixels already.
                    var reach = m.Alignment == TextAlignment.Center ? width * 0.5f : width;
                    var radius = MathF.Sqrt((reach * reach) + (px * px)) + m.OutlineWidth + Edge;
                    return Around(camera.WorldToCanvasPixel(t.Position), radius, radius);
                }

            case LineRenderer l:
                return OfLine(l, camera, ppu);
            case ParticleBurst p:
                return OfParticles(p, camera, ppu, MathF.Abs(scale.X));
            default:
                return new Rect(0f, 0f, Camera.ReferenceWidth, CanvasHeight);
        }
    }

    /// <summary>
    /// How much of a ring sprite's half size is empty in its middle: the inner edge of its band, with its
    /// anti-aliasing, lies farther out than this.
    /// </summary>
    public const float RingHole = 0.78f;

    /// <summary>
    /// Where a renderer whose pixels are sparse inside its bounds really puts them, as a few rectangles in
    /// <paramref name="parts"/> (canvas pixels, like <see cref="Of(Renderer, Camera)"/>): one per particle of a
    /// burst, the four sides of an unturned ring around its empty middle. Returns how many were written; 0
    /// when the bounds are as tight (or the parts do not fit), so the bounds are damaged whole.
    /// </summary>
    public static int PartsOf(Renderer renderer, Camera camera, Span<Rect> parts)
    {
        switch (renderer)
        {
            case ParticleBurst p:
                return ParticleParts(p, camera, parts);
            case SpriteRenderer { Sprite.Name: SpriteNames.Ring } s when s.Transform.EulerZ % 360f == 0f:
                return RingParts(s, camera, parts);
            default:
                return 0;
        }
    }

    public static Rect Union(Rect a, Rect b)
    {
        if (a.Width <= 0f || a.Height <= 0f)
        {
            return b;
        }

        if (b.Width <= 0f || b.Height <= 0f)
        {
            return a;
        }

        return Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : default;
    }

    private static Rect FlipY(Rect r) => new(r.X, CanvasHeight - r.YMax, r.Width, r.Height);

    private static Rect Around(Vector2 centre, float halfWidth, float halfHeight) => new(centre.X - halfWidth, centre.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);

    private static Rect OfLine(LineRenderer l, Camera camera, float ppu)
    {
        var count = l.PositionCount;
        if (count == 0)
        {
            return default;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = camera.WorldToCanvasPixel(l.GetWorldPosition(i));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        // Dots may be drawn larger than the stroke.
        var grow = (MathF.Max(l.StartWidth, l.EndWidth) * ppu * 2f) + 8f;
        return Rect.FromMinMax(min - new Vector2(grow), max + new Vector2(grow));
    }

    private static int ParticleParts(ParticleBurst burst, Camera camera, Span<Rect> parts)
    {
        var particles = burst.Particles;
        if (particles.Length > parts.Length)
        {
            return 0;
        }

        var grow = MathF.Abs(burst.Transform.LossyScale.X) * camera.PixelsPerUnit;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];

            // A turned square of the particle's size reaches under 0.71 of it from its centre.
            var reach = (p.Size * grow * 0.75f) + Edge;
            parts[i] = Around(camera.WorldToCanvasPixel(new Vector3(p.Position, 0f)), reach, reach);
        }

        return particles.Length;
    }

    private static int RingParts(SpriteRenderer ring, Camera camera, Span<Rect> parts)
    {
        if (parts.Length < 4)
        {
            return 0;
        }

        var scale = ring.Transform.LossyScale;
        var ppu = camera.PixelsPerUnit;
        var halfW = MathF.Abs(ring.Size.X * scale.X) * ppu * 0.5f;
        var halfH = MathF.Abs(ring.Size.Y * scale.Y) * ppu * 0.5f;

        // The square inside the hole's circle is empty; the band is drawn within the sprite's own quad.
        var holeW = (halfW * RingHole * 0.7071f) - Edge;
        var holeH = (halfH * RingHole * 0.7071f) - Edge;
        if (holeW <= 0f || holeH <= 0f)
        {
            return 0;
        }

        var c = camera.WorldToCanvasPixel(ring.Transform.Position);
        var outW = halfW + Edge;
        var outH = halfH + Edge;
        parts[0] = Rect.FromMinMax(new Vector2(c.X - outW, c.Y - outH), new Vector2(c.X + outW, c.Y - holeH));
        parts[1] = Rect.FromMinMax(new Vector2(c.X - outW, c.Y + holeH), new Vector2(c.X + outW, c.Y + outH));
        parts[2] = Rect.FromMinMax(new Vector2(c.X - outW, c.Y - holeH), new Vector2(c.X - holeW, c.Y + holeH));
        parts[3] = Rect.FromMinMax(new Vector2(c.X + holeW, c.Y - holeH), new Vector2(c.X + outW, c.Y + holeH));
        return 4;
    }

    private static Rect OfParticles(ParticleBurst burst, Camera camera, float ppu, float scale)
    {
        var particles = burst.Particles;
        if (particles.Length == 0)
        {
            return default;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var size = 0f;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = camera.WorldToCanvasPixel(new Vector3(p.Position, 0f));
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
            size = MathF.Max(size, p.Size);
        }

        var grow = (size * scale * ppu) + Edge;
        return Rect.FromMinMax(min - new Vector2(grow), max + new Vector2(grow));
    }
}
