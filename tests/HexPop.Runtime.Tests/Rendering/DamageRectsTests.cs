/*
 * Checks how DamageRects collects the areas to redraw: distant rectangles stay apart, near ones
 * become their union, and the count stays within Capacity. Add does the merging as rectangles
 * arrive, so the tests read Count, Area, Bounds and the indexer straight after it. The rule behind
 * the cases is that merging may enlarge what is redrawn but must not lose an added rectangle.
 * xUnit builds a new instance for each case, so _rects starts empty.
 */
using Rect = HexPop.Runtime.UI.Rect;

namespace HexPop.Runtime.Tests.Rendering;

public sealed class DamageRectsTests
{
    private readonly DamageRects _rects = new();

    private static bool Covers(DamageRects rects, Rect r)
    {
        // A single stored rectangle must contain r entirely, with shared edges allowed. An r
        // covered only by two rectangles together gives false.
        for (var i = 0; i < rects.Count; i++)
        {
            var k = rects[i];
            if (k.XMin <= r.XMin && k.YMin <= r.YMin && k.XMax >= r.XMax && k.YMax >= r.YMax)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Far_apart_damage_stays_apart_so_the_middle_is_not_redrawn()
    {
        var shot = new Rect(300f, 1000f, 100f, 100f);
        var gold = new Rect(290f, 10f, 140f, 60f);

        _rects.Add(shot);
        _rects.Add(gold);

        Assert.Equal(2, _rects.Count);
        // Area is the sum of the parts, 10000 + 8400 = 18400, and not the area of the box around
        // them.
        Assert.Equal(shot.Width * shot.Height + gold.Width * gold.Height, _rects.Area);
        Assert.True(Covers(_rects, shot) && Covers(_rects, gold));
        Assert.Equal(DrawBounds.Union(shot, gold), _rects.Bounds);
    }

    /// <summary>
    /// The rows are a partial overlap, full containment and a near miss. In the last, a ends at x =
    /// 180 and b starts at 182, so a gap of 2 still merges.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 80f, 80f, 150f, 150f, 80f, 80f)]
    [InlineData(100f, 100f, 80f, 80f, 120f, 120f, 20f, 20f)]
    [InlineData(100f, 100f, 80f, 80f, 182f, 100f, 80f, 80f)]
    public void Overlapping_contained_or_touching_damage_merges_into_one(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh)
    {
        var a = new Rect(ax, ay, aw, ah);
        var b = new Rect(bx, by, bw, bh);

        _rects.Add(a);
        _rects.Add(b);

        Assert.Equal(1, _rects.Count);
        Assert.Equal(DrawBounds.Union(a, b), _rects[0]);
    }

    [Fact]
    public void A_rectangle_that_grows_by_a_merge_swallows_the_others_it_now_reaches()
    {
        // Two apart, then one that bridges them: all three end as one.
        _rects.Add(new Rect(0f, 0f, 200f, 200f));
        _rects.Add(new Rect(500f, 0f, 200f, 200f));
        Assert.Equal(2, _rects.Count);

        // Spans x from 150 to 550, so it overlaps each earlier rectangle by 50. Stopping after the
        // first merge would leave 0 to 550 and 500 to 700 as two overlapping entries.
        _rects.Add(new Rect(150f, 0f, 400f, 200f));

        Assert.Equal(1, _rects.Count);
        Assert.Equal(new Rect(0f, 0f, 700f, 200f), _rects[0]);
    }

    [Fact]
    public void More_scattered_damage_than_capacity_is_merged_and_still_covered()
    {
        var added = new List<Rect>();
        for (var i = 0; i < 20; i++)
        {
            // Alternates between x = 0 and x = 600. Neighbours in one column are 120 apart and 40
            // high, which leaves gaps of 80.
            var r = new Rect(i % 2 * 600f, i * 60f, 40f, 40f);
            added.Add(r);
            _rects.Add(r);
        }

        Assert.InRange(_rects.Count, 1, DamageRects.Capacity);
        foreach (var r in added)
        {
            Assert.True(Covers(_rects, r), "lost " + r);
        }
    }

    [Fact]
    public void Empty_rectangles_and_clear_leave_nothing()
    {
        // Zero width is enough to be dropped, even with a height of 50.
        _rects.Add(new Rect(10f, 10f, 0f, 50f));
        _rects.Add(default);
        Assert.Equal(0, _rects.Count);

        _rects.Add(new Rect(10f, 10f, 5f, 5f));
        _rects.Clear();
        Assert.Equal(0, _rects.Count);
        Assert.Equal(0f, _rects.Area);
    }
}
