/*
 * Checks the work list that WarmStyle hands out and the helper sums behind glyph warming. A test
 * feeds a style with Include or IncludeChanging for characters, Fix for a size drawn at and Reach
 * for the largest size seen, then empties it through Drain. Each step is a size and a flag: true
 * for warming the style's whole character set, false for a step of the range. A style remembers
 * what it has handed out, so a second Drain returns only newly scheduled work.
 */
using HexPop.Desktop.Graphics;

namespace HexPop.Tests.Graphics;

/// <summary>What the glyph warmer schedules: sizes texts are drawn at, the ranges popping texts pass through, and kerning pairs.</summary>
public sealed class GlyphWarmingTests
{
    /// <summary>
    /// Takes steps until TryNext returns false. The cap of 1000 turns an endless schedule into a
    /// failure instead of a hang.
    /// </summary>
    private static List<(int Size, bool Every)> Drain(WarmStyle style)
    {
        var order = new List<(int, bool)>();
        while (style.TryNext(out var size, out var every))
        {
            order.Add((size, every));
            Assert.True(order.Count < 1000, "the warmer never runs dry");
        }

        return order;
    }

    [Theory]
    [InlineData("0123456789")]
    [InlineData(GlyphWarmer.NumberCharacters)]
    [InlineData("ab")]
    [InlineData("x")]
    public void The_pair_sequence_has_every_ordered_pair_of_its_alphabet_side_by_side(string alphabet)
    {
        var s = PairSequence.Covering(alphabet);

        // A string of n * n + 1 characters has n * n neighbouring places, so each ordered pair
        // fits exactly once. For "ab" that is 5 characters, such as "aabba", holding aa, ab, bb
        // and ba.
        Assert.Equal((alphabet.Length * alphabet.Length) + 1, s.Length);
        foreach (var a in alphabet)
        {
            foreach (var b in alphabet)
            {
                Assert.Contains(string.Concat(a, b), s, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void A_size_a_text_is_drawn_at_is_warmed_once_with_the_styles_characters_before_any_range()
    {
        var style = new WarmStyle(bold: true, outline: 0);
        style.Include("6x");
        style.Reach(10);
        style.Fix(30);
        style.Fix(30);

        var order = Drain(style);

        Assert.Equal((30, true), order[0]);
        Assert.Single(order, step => step.Every);
        // The digits are there without being included, so "6x" adds only the x.
        Assert.Equal("0123456789x", style.Characters.ToString());
    }

    [Fact]
    public void The_range_runs_from_the_smallest_size_past_the_largest_seen_and_skips_sizes_warmed_whole()
    {
        var style = new WarmStyle(bold: false, outline: 2);
        style.Fix(8);
        style.IncludeChanging("42");
        style.Reach(20);

        var range = Drain(style).Where(step => !step.Every).Select(step => step.Size).ToList();

        // Both ends count, hence the + 1. Size 8 drops out because Fix already had it warmed
        // whole, and it stays out of the second walk too.
        var expected = Enumerable.Range(WarmStyle.SmallestSize, TextLayout.Quantise(20 * GlyphWarmer.Headroom) - WarmStyle.SmallestSize + 1).Where(s => s != 8);
        Assert.Equal(expected, range);
        Assert.Equal("0123456789", style.RangeCharacters.ToString());

        // A changing text with new characters later: the range is walked again for them.
        style.IncludeChanging("K");
        Assert.Equal(range, Drain(style).Select(step => step.Size));
        Assert.Equal("0123456789K", style.RangeCharacters.ToString());
    }

    [Fact]
    public void A_text_shown_at_one_size_joins_the_drawn_sizes_but_does_not_send_the_range_round_again()
    {
        var style = new WarmStyle(bold: true, outline: 0);
        style.IncludeChanging("x3");
        style.Reach(60);
        Drain(style);

        // A tip appearing mid-play: its letters are for the sizes texts are drawn at, not for every size a
        // popping number passes through (that walk rasterised them at fifty sizes in one go).
        style.Include("All set!");
        style.Fix(24);

        Assert.Equal([(24, true)], Drain(style));
        // The set is kept in character order without duplicates. The x came through
        // IncludeChanging, which feeds both sets, while the tip's letters are missing from the
        // range set below.
        Assert.Equal(" !0123456789Aelstx", style.Characters.ToString());
        Assert.Equal("0123456789x", style.RangeCharacters.ToString());
    }

    /// <summary>
    /// The growth starts from the unrounded width: 1.5 is drawn as 2 at full size, yet reaches 4 *
    /// 1.5 = 6 at the smallest, not 8. A width of 0 stays 0 at reduced scale.
    /// </summary>
    [Theory]
    [InlineData(2f, 2, 8)]
    [InlineData(1.5f, 2, 6)]
    public void Below_the_smallest_raster_size_an_outline_grows_to_four_times_its_width_within_the_prepared_styles(float width, int atFullSize, int atOnePixel)
    {
        Assert.Equal(atFullSize, TextLayout.OutlinePixels(width, 1f));
        Assert.Equal(atOnePixel, TextLayout.OutlinePixels(width, 1f / WarmStyle.SmallestSize));
        Assert.InRange(atOnePixel, 1, GlyphWarmer.PreparedOutlines);
        Assert.Equal(0, TextLayout.OutlinePixels(0f, 0.5f));
    }
}
