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
        Assert.True(bounds.Width * bounds.Height < 0.85f * DrawBounds.Of(other, _camera).Width * DrawBounds.Of(other, _camera).Height,
            "a bubble's bounds are no tighter than a generic shape's");
    }
}
