/*
 * Walks a prepared draw list once in list order, so later items land over earlier ones, and turns
 * each item into canvas calls. Draw picks the range, skips items outside the damaged area and
 * hands the rest to the painter for their kind. The painters convert world units to canvas pixels
 * through the camera, and return early when nothing would be visible. The canvas and the text
 * metrics cache are shared by all calls; the cache is pruned before any text of that call is
 * measured.
 */
using HexPop.Runtime;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Draws the world-space renderers through the main camera: sprites, text meshes, lines and particles, in
/// the order <see cref="WorldDrawList"/> gives. Works from reused lists, so a warm frame allocates nothing.
/// </summary>
internal sealed class WorldRenderer
{
    private const float Deg2Rad = MathF.PI / 180f;

    private readonly CanvasBatch _canvas;
    private readonly TextMetricsCache _metrics = new();

    public WorldRenderer(CanvasBatch canvas)
    {
        _canvas = canvas;
    }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// Draws the renderers <paramref name="items"/> lists, collected for this frame, from <paramref name="first"/>
    /// up to <paramref name="end"/> (all when negative); with <paramref name="only"/>, just those whose bounds in
    /// <paramref name="damage"/> (reported in the same order) reach into it.
    /// </summary>
    public void Draw(World world, List<WorldDrawItem> items, Camera camera, HexPop.Runtime.UI.Rect? only = null, FrameDamage? damage = null, int first = 0, int end = -1)
    {
        // The end is exclusive and clamped to the list: with 10 items, -1 and 12 both stop at 10,
        // and 4 stops after item 3.
        var stop = end < 0 ? items.Count : Math.Min(end, items.Count);
        // Taken from the range before the damage test, so items skipped below still count.
        LastDrawCount = stop - first;
        _metrics.Prune(world.FrameCount);
        for (var i = first; i < stop; i++)
        {
            // Culling needs both the area and the damage record. Bounds are looked up by the index
            // in the full list, not by the offset from the first item drawn.
            if (only is { } area && damage != null && !DamageRects.Overlap(damage.BoundsAt(i), area))
            {
                continue;
            }

            var item = items[i];
            // The casts rely on the kind matching the renderer's type; a mismatch throws. A kind
            // without a case draws nothing.
            switch (item.Kind)
            {
                case WorldDrawKind.Sprite:
                    DrawSprite((SpriteRenderer)item.Renderer, camera);
                    break;
                case WorldDrawKind.Text:
                    DrawText((TextMesh)item.Renderer, camera);
                    break;
                case WorldDrawKind.Line:
                    LinePainter.Draw(_canvas, (LineRenderer)item.Renderer, camera);
                    break;
                case WorldDrawKind.Particles:
                    DrawParticles((ParticleBurst)item.Renderer, camera);
                    break;
            }
        }
    }

    /// <summary>How a nine-sliced sprite's border scales with the camera: 1 at the game's 95 pixels a unit.</summary>
    internal static float BorderScale(float pixelsPerUnit) => pixelsPerUnit / 95f;

    private static XnaVector2 ToCanvas(Camera camera, System.Numerics.Vector3 world)
    {
        var p = camera.WorldToCanvasPixel(world);
        return new XnaVector2(p.X, p.Y);
    }

    private void DrawSprite(SpriteRenderer s, Camera camera)
    {
        if (s.Sprite == null || s.Color.A <= 0f)
        {
            return;
        }

        var t = s.Transform;
        var scale = t.LossyScale;
        var ppu = camera.PixelsPerUnit;
        // The size stays positive because mirroring goes into the flip flags below: a width of 2
        // at scale -1.5 and 95 pixels a unit gives 285 pixels.
        var size = new XnaVector2(MathF.Abs(s.Size.X * scale.X) * ppu, MathF.Abs(s.Size.Y * scale.Y) * ppu);
        if (size.X < 0.01f || size.Y < 0.01f)
        {
            return;
        }

        var effects = SpriteEffects.None;
        // Exclusive or, so a flipped sprite under a negative scale comes out unmirrored.
        if (s.FlipX ^ (scale.X < 0f))
        {
            effects |= SpriteEffects.FlipHorizontally;
        }

        if (s.FlipY ^ (scale.Y < 0f))
        {
            effects |= SpriteEffects.FlipVertically;
        }

        // World angles turn counter-clockwise with y up; on the canvas y points down.
        var rotation = -t.EulerZ * Deg2Rad;
        _canvas.DrawSprite(s.Sprite.Name, ToCanvas(camera, t.Position), size, rotation, s.Color, effects, BorderScale(ppu));
    }

    private void DrawText(TextMesh m, Camera camera)
    {
        var text = m.Text;
        if (string.IsNullOrEmpty(text) || m.Color.A <= 0f || !_canvas.Fonts.HasText)
        {
            return;
        }

        var t = m.Transform;
        var ppu = camera.PixelsPerUnit;
        // Only the vertical scale sets the letter size; the horizontal one counts just for the
        // width limit below.
        var pixels = m.FontSize * MathF.Abs(t.LossyScale.Y) * ppu;
        var font = TextLayout.Resolve(_canvas.Fonts, m.Bold, pixels, out var scale);
        if (font == null)
        {
            return;
        }

        var outline = TextLayout.OutlinePixels(m.OutlineWidth, scale);
        _canvas.Glyphs.NoteOutline(m.Bold, m.OutlineWidth);
        // Noted before the width limit is applied, so the size given here is the unshrunk one.
        _canvas.Glyphs.Note(m, m.Bold, outline, text, TextLayout.Quantise(pixels), m.Alphabet);
        var ink = _metrics.Get(m, font, text, outline, out var inkWidth);
        if (m.MaxWidth > 0f)
        {
            var width = inkWidth * scale;
            var limit = m.MaxWidth * MathF.Abs(t.LossyScale.X) * ppu;
            if (width > limit && width > 0f)
            {
                // Shrinks both axes alike: ink 200 wide at scale 0.5 covers 100 pixels, and a
                // limit of 80 brings the scale to 0.4.
                scale *= limit / width;
            }
        }

        var origin = ink;
        if (m.Alignment != TextAlignment.Center)
        {
            // The origin is in unscaled font pixels and lands on the transform's position. With a
            // centre of 50 and ink 100 wide, left alignment gives 0 and right gives 100.
            origin.X = m.Alignment == TextAlignment.Left ? ink.X - (inkWidth * 0.5f) : ink.X + (inkWidth * 0.5f);
        }

        // Text is premultiplied here, while sprites hand the canvas their colour as it is.
        var color = XnaColors.Premultiply(m.Color);
        _canvas.DrawText(font, text, ToCanvas(camera, t.Position), color, scale, origin, -t.EulerZ * Deg2Rad, outline);
    }

    private void DrawParticles(ParticleBurst burst, Camera camera)
    {
        var particles = burst.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var ppu = camera.PixelsPerUnit;
        var scale = burst.Transform.LossyScale.X;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var alpha = ParticleBurst.AlphaOf(p);
            if (alpha <= 0f)
            {
                continue;
            }

            var size = p.Size * MathF.Abs(scale) * ppu;
            // Particle positions are used as world positions at depth 0; the burst's transform
            // adds only its horizontal scale, to the size.
            var centre = ToCanvas(camera, new System.Numerics.Vector3(p.Position, 0f));
            // Rotation is already in radians, so it is only negated for the canvas. The fade
            // multiplies the colour's own alpha: 0.8 at a fade of 0.5 draws at 0.4.
            _canvas.DrawSprite(burst.SpriteName, centre, new XnaVector2(size, size), -p.Rotation, p.Color.WithAlpha(p.Color.A * alpha));
        }
    }
}
