/*
 * Checks the canvas rectangles DrawBounds gives for things drawn in the world, from both sides:
 * they must cover what is drawn, or stale pixels would stay, and must not be much larger, or too
 * much would be redrawn. DrawBounds.Of returns one box for an item. DrawBounds.PartsOf fills a
 * caller's span with smaller rectangles and returns how many it wrote, 0 meaning that the box
 * alone serves. The tests work out the expected shape from world sizes, the camera's PixelsPerUnit
 * and WorldToCanvasPixel.
 */
using System.Numerics;
using HexPop.TestSupport;
using Rect = HexPop.Runtime.UI.Rect;

namespace HexPop.Runtime.Tests.Rendering;

public sealed class DrawBoundsTests : WorldTest
{
    private readonly Camera _camera;

    public DrawBoundsTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(2.25f, 2.45f, -10f);
    }

    /// <summary>
    /// Edges count as inside, so a box that fits exactly passes.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin && inner.YMin >= outer.YMin && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    [Theory]
    [InlineData("2", 0f)]
    [InlineData("2048", 0f)]
    [InlineData("64", 37f)]
    public void A_bubble_number_is_bounded_by_its_bubble_not_by_its_outline_in_world_units(string number, float turn)
    {
        // A bubble as the game builds one: a 0.96 disc, a bold 0.38 number with a 2 px outline, at most 0.78 wide.
        var bubble = new SceneObject("Bubble");
        bubble.Transform.Position = new Vector3(1f, 3f, 0f);
        bubble.Transform.LocalEulerZ = turn;
        var disc = bubble.AddComponent<SpriteRenderer>();
        disc.Size = new Vector2(0.96f);
        var label = new SceneObject("TxtCount", bubble.Transform).AddComponent<TextMesh>();
        // MaxWidth limits the number to 0.78 world units, and the ink below uses that full width
        // even for "2", so the bounds must allow for the limit however short the text is.
        label.Text = number;
        label.FontSize = 0.38f;
        label.MaxWidth = 0.78f;
        label.OutlineWidth = 2f;

        var ppu = _camera.PixelsPerUnit;
        var centre = _camera.WorldToCanvasPixel(bubble.Transform.Position);
        var text = DrawBounds.Of(label, _camera);
        var sprite = DrawBounds.Of(disc, _camera);

        // Covers the glyphs (half the limit either side, the em height) and stays near the disc.
        var ink = new Rect(centre.X - (0.39f * ppu), centre.Y - (0.19f * ppu), 0.78f * ppu, 0.38f * ppu);
        Assert.True(Inside(ink, text), "text bounds " + text + " miss the ink " + ink);
        // The limit is 1.44 world units. An outline of 2 taken as world units instead of pixels
        // would by itself add more than that, so this catches a mix-up of the two.
        Assert.True(text.Width < 1.5f * 0.96f * ppu, "text bounds " + text + " reach far past the bubble");

        // The disc with its shadow margin, whatever the turn.
        var shaded = new Rect(centre.X - (0.54f * ppu), centre.Y - (0.54f * ppu), 1.08f * ppu, 1.08f * ppu);
        Assert.True(Inside(shaded, sprite), "sprite bounds " + sprite + " miss the shaded disc " + shaded);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    public void A_bubble_sprite_is_bounded_by_its_quad_and_its_shadow_margin_and_no_more(float turn)
    {
        var bubble = new SceneObject("Bubble");
        bubble.Transform.Position = new Vector3(1f, 3f, 0f);
        bubble.Transform.LocalEulerZ = turn;
        var disc = bubble.AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteNames.Get(SpriteNames.Bubble);
        disc.Size = new Vector2(0.96f);
        // A second sprite with the same place, size and turn, so that a difference in area comes
        // from the sprite alone.
        var plain = new SceneObject("Plain");
        plain.Transform.Position = bubble.Transform.Position;
        plain.Transform.LocalEulerZ = turn;
        var other = plain.AddComponent<SpriteRenderer>();
        other.Sprite = SpriteNames.Get(SpriteNames.Circle);
        other.Size = disc.Size;

        var ppu = _camera.PixelsPerUnit;
        var centre = _camera.WorldToCanvasPixel(bubble.Transform.Position);
        var bounds = DrawBounds.Of(disc, _camera);

        // The quad drawn is the size times the reach, centred, turned or not.
        var half = 0.96f * DrawBounds.BubbleReach * 0.5f * ppu;
        var quad = new Rect(centre.X - half, centre.Y - half, 2f * half, 2f * half);
        Assert.True(Inside(quad, bounds), "bubble bounds " + bounds + " miss its quad " + quad);
        // Coverage alone would also pass with a needlessly large box, so the area must come out at
        // least 15 percent below that of the circle.
        Assert.True(bounds.Width * bounds.Height < 0.85f * DrawBounds.Of(other, _camera).Width * DrawBounds.Of(other, _camera).Height,
            "a bubble's bounds are no tighter than a generic shape's");
    }

    /// <summary>
    /// Edges count as inside here too; points that lie exactly on a part's border, such as the tip
    /// of a ring, depend on it.
    /// </summary>
    private static bool InsideAny(Vector2 point, ReadOnlySpan<Rect> parts)
    {
        foreach (var r in parts)
        {
            if (point.X >= r.XMin && point.X <= r.XMax && point.Y >= r.YMin && point.Y <= r.YMax)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void A_spread_burst_damages_each_particle_turned_any_way_and_far_less_than_its_box()
    {
        var burst = new SceneObject("Burst").AddComponent<ParticleBurst>();
        burst.Transform.Position = new Vector3(2f, 3f, 0f);
        // A fixed seed gives the same spread on each run, which the area comparison at the end
        // relies on.
        burst.SetSeed(7);
        burst.Play();
        burst.Simulate(0.3f);

        Span<Rect> parts = stackalloc Rect[64];
        var count = DrawBounds.PartsOf(burst, _camera, parts);
        // The span has room for 64 parts; it is cut to the number written so that unused entries
        // cannot take part in the checks.
        parts = parts[..count];

        Assert.Equal(burst.ParticleCount, count);
        var ppu = _camera.PixelsPerUnit;
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            // The corners of the particle's square at its worst turn (45 degrees) lie in a part.
            var p = burst.Particles[i];
            var centre = _camera.WorldToCanvasPixel(new Vector3(p.Position, 0f));
            // Half the diagonal of a square is 0.7071 of its side, rounded up a little here: a 10
            // px particle reaches 7.072 px. At 45 degrees its corners lie straight left, right,
            // above and below the centre.
            var reach = p.Size * ppu * 0.7072f;
            foreach (var corner in new[] { new Vector2(reach, 0f), new Vector2(-reach, 0f), new Vector2(0f, reach), new Vector2(0f, -reach) })
            {
                Assert.True(InsideAny(centre + corner, parts), "particle " + i + " reaches out of its damage");
            }

            // Overlapping parts are counted twice, so the sum can overstate the damaged area but
            // not understate it.
            area += parts[i].Width * parts[i].Height;
        }

        var box = DrawBounds.Of(burst, _camera);
        Assert.True(area < 0.5f * box.Width * box.Height, "parts " + area + " px against the box's " + (box.Width * box.Height));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.6f, 0.7f)]
    public void A_ring_damages_its_band_and_not_its_empty_middle(float scaleX, float scaleY)
    {
        var ring = new SceneObject("Ring").AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteNames.Get(SpriteNames.Ring);
        ring.Size = new Vector2(0.96f);
        ring.Transform.Position = new Vector3(2f, 3f, 0f);
        ring.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);

        Span<Rect> parts = stackalloc Rect[8];
        parts = parts[..DrawBounds.PartsOf(ring, _camera, parts)];

        Assert.Equal(4, parts.Length);
        var centre = _camera.WorldToCanvasPixel(ring.Transform.Position);
        // Half the ring's size on each axis. At scale 1.6 by 0.7 that is 0.768 by 0.336 world
        // units, so the walk below follows an ellipse.
        var half = new Vector2(0.96f * scaleX, 0.96f * scaleY) * 0.5f * _camera.PixelsPerUnit;
        // 72 steps of 5 degrees go once round, testing the inner edge, a point within the band and
        // the outer edge at each angle.
        for (var step = 0; step < 72; step++)
        {
            var angle = step * MathF.PI / 36f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            foreach (var share in new[] { DrawBounds.RingHole, 0.9f, 1f })
            {
                Assert.True(InsideAny(centre + (dir * half * share), parts), "the band at " + share + " of its size, angle " + step * 5 + ", is not damaged");
            }
        }

        Assert.False(InsideAny(centre, parts));
        // A clear centre could still go with a tiny gap. This point lies diagonally at about 0.71
        // of the way to the hole's edge, so the four parts must leave a real opening.
        Assert.False(InsideAny(centre + (new Vector2(0.5f, 0.5f) * half * DrawBounds.RingHole), parts));
    }

    [Fact]
    public void A_turned_ring_and_a_plain_sprite_are_damaged_by_their_bounds_alone()
    {
        var ring = new SceneObject("Ring").AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteNames.Get(SpriteNames.Ring);
        ring.Transform.LocalEulerZ = 20f;
        var disc = new SceneObject("Disc").AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteNames.Get(SpriteNames.Circle);

        // Zero parts does not mean that nothing is drawn: it sends the caller back to the item's
        // bounds. Neither the turn of the ring nor the plain circle has a split into parts.
        Span<Rect> parts = stackalloc Rect[8];

        Assert.Equal(0, DrawBounds.PartsOf(ring, _camera, parts));
        Assert.Equal(0, DrawBounds.PartsOf(disc, _camera, parts));
    }
}
