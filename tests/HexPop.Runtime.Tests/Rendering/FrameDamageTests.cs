/*
 * Checks how FrameDamage finds the part of the canvas that must be drawn again. A frame is
 * described by Begin with a global value, Add for each item in draw order, and End; after that
 * IsFull, Region, Rects and Signature can be read. Shown marks the described frame as the one on
 * screen. Later frames are compared with that one, not with the last one described, so a test can
 * try several frames against the same screen.
 */
using Rect = HexPop.Runtime.UI.Rect;

namespace HexPop.Runtime.Tests.Rendering;

public sealed class FrameDamageTests
{
    /// <summary>
    /// The items are bare objects because identity is what links one to itself in the next frame.
    /// The look number stands for its appearance.
    /// </summary>
    private readonly FrameDamage _damage = new();
    private readonly object _field = new();
    private readonly object _bubble = new();
    private readonly object _score = new();

    private static readonly Rect FieldBounds = new(0f, 0f, 720f, 1000f);
    private static readonly Rect ScoreBounds = new(300f, 20f, 100f, 40f);

    private void Frame(ulong global, params (object Key, ulong Look, Rect Bounds)[] items)
    {
        _damage.Begin(global);
        foreach (var (key, look, bounds) in items)
        {
            _damage.Add(key, look, bounds);
        }

        _damage.End();
    }

    /// <summary>
    /// The base frame for the comparisons; tests that repeat its items with one value altered
    /// isolate that change.
    /// </summary>
    private void SameFrame() => Frame(1, (_field, 1, FieldBounds), (_bubble, 7, new Rect(100f, 500f, 50f, 50f)), (_score, 3, ScoreBounds));

    private void ShownFrame()
    {
        SameFrame();
        // Nothing has been shown yet, so the first frame has to be drawn whole.
        Assert.True(_damage.IsFull);
        _damage.Shown();
    }

    [Fact]
    public void The_same_frame_again_has_no_damage_and_the_same_signature()
    {
        ShownFrame();
        var shown = _damage.Signature;

        SameFrame();

        Assert.Equal(shown, _damage.Signature);
        Assert.False(_damage.IsFull);
        Assert.Equal(0f, _damage.Region.Width);
    }

    [Fact]
    public void A_moved_item_damages_where_it_was_and_where_it_is()
    {
        ShownFrame();
        var shown = _damage.Signature;

        Frame(1, (_field, 1, FieldBounds), (_bubble, 8, new Rect(100f, 400f, 50f, 50f)), (_score, 3, ScoreBounds));

        Assert.NotEqual(shown, _damage.Signature);
        // The old place covers y 500 to 550 and the new one 400 to 450, which join to 400 to 550.
        Assert.Equal(new Rect(100f, 400f, 50f, 150f), _damage.Region);
    }

    [Fact]
    public void Items_that_vanish_appear_or_change_places_in_the_draw_order_are_damage_too()
    {
        ShownFrame();
        // The score now lies on a different item, so it counts as changed as well.
        Frame(1, (_field, 1, FieldBounds), (_score, 3, ScoreBounds));
        // The bubble's old place and the score join to x 100 to 400 and y 20 to 550.
        Assert.Equal(DrawBounds.Union(ScoreBounds, new Rect(100f, 500f, 50f, 50f)), _damage.Region);

        var spark = new object();
        // The frame before this was never marked as shown, so the bubble is not new here and the
        // spark is the one difference.
        Frame(1, (_field, 1, FieldBounds), (_bubble, 7, new Rect(100f, 500f, 50f, 50f)), (_score, 3, ScoreBounds), (spark, 1, new Rect(600f, 1100f, 10f, 10f)));
        Assert.Equal(new Rect(600f, 1100f, 10f, 10f), _damage.Region);

        // The score now drawn under the bubble: both may look different where they overlap.
        Frame(1, (_field, 1, FieldBounds), (_score, 3, ScoreBounds), (_bubble, 7, new Rect(100f, 500f, 50f, 50f)));
        Assert.Equal(DrawBounds.Union(ScoreBounds, new Rect(100f, 500f, 50f, 50f)), _damage.Region);
    }

    [Fact]
    public void A_global_change_or_a_lost_screen_damages_the_whole_canvas()
    {
        ShownFrame();
        Frame(2, (_field, 1, FieldBounds), (_bubble, 7, new Rect(100f, 500f, 50f, 50f)), (_score, 3, ScoreBounds));
        Assert.True(_damage.IsFull);

        // Global value 1 is still the one on screen, as the frame with 2 was not shown; hence no
        // full damage until Invalidate.
        SameFrame();
        Assert.False(_damage.IsFull);
        _damage.Invalidate();
        SameFrame();
        Assert.True(_damage.IsFull);
    }

    [Fact]
    public void Damage_is_clamped_to_the_canvas_and_rounded_out_to_whole_pixels()
    {
        ShownFrame();
        Frame(1, (_field, 1, FieldBounds), (_bubble, 9, new Rect(-20.5f, 1250.2f, 50f, 50f)), (_score, 3, ScoreBounds));

        // The old and new places span x -20.5 to 150 and y 500 to 1300.2; the canvas cuts these to
        // 0 and 1280.
        Assert.Equal(Rect.FromMinMax(new(0f, 500f), new(150f, 1280f)), _damage.Region);
    }

    [Fact]
    public void Changes_far_apart_are_separate_rectangles_not_one_box_over_the_middle()
    {
        ShownFrame();
        var shot = new Rect(300f, 1000f, 50f, 50f);
        Frame(1, (_field, 1, FieldBounds), (_bubble, 8, shot), (_score, 4, ScoreBounds));

        Assert.False(_damage.IsFull);
        // Where the bubble was, where it is and the score: three rectangles, a sliver of the box around them.
        Assert.Equal(3, _damage.Rects.Count);
        // The three come to 9000 square pixels, while the box around them, 300 by 1030, has
        // 309000.
        Assert.Equal((2f * 50f * 50f) + (100f * 40f), _damage.Rects.Area);
        Assert.Equal(DrawBounds.Union(DrawBounds.Union(shot, ScoreBounds), new Rect(100f, 500f, 50f, 50f)), _damage.Region);
    }

    [Fact]
    public void An_item_with_parts_damages_its_old_and_new_parts_and_not_the_box_between_them()
    {
        // A burst of two particles at opposite corners of its box: the middle never changes.
        var burst = new object();
        var box = new Rect(100f, 100f, 400f, 400f);
        Rect[] before = [new(100f, 100f, 20f, 20f), new(480f, 480f, 20f, 20f)];
        Rect[] after = [new(104f, 100f, 20f, 20f), new(476f, 480f, 20f, 20f)];
        // The frames are described by hand because the Frame helper takes no parts.
        _damage.Begin(1);
        _damage.Add(_field, 1, FieldBounds);
        _damage.Add(burst, 1, box, before);
        _damage.End();
        _damage.Shown();

        _damage.Begin(1);
        _damage.Add(_field, 1, FieldBounds);
        _damage.Add(burst, 2, box, after);
        _damage.End();

        Assert.Equal(2, _damage.Rects.Count);
        // Each particle moved 4 px sideways, so its old and new squares join to 24 by 20. The two
        // make 960 square pixels out of the box's 160000.
        Assert.Equal(2f * 24f * 20f, _damage.Rects.Area);
        Assert.Equal(box, _damage.Region);
        _damage.Shown();

        // Gone: where its parts were shown is damaged, again without the middle.
        _damage.Begin(1);
        _damage.Add(_field, 1, FieldBounds);
        _damage.End();

        // The parts last shown are the moved ones, so these, at 20 by 20 each, are what must be
        // cleared.
        Assert.Equal(2f * 20f * 20f, _damage.Rects.Area);
        Assert.Contains(after[1], Enumerable.Range(0, _damage.Rects.Count).Select(i => _damage.Rects[i]));
    }
}
