/*
 * Checks that the text caches can recycle entries without leaking one text's measurements into
 * another. TextMetricsCache keeps one entry per mesh and frees it when Prune finds the mesh
 * destroyed; TextLayouts and TextBlock objects travel through SparePool instead. The tests create
 * texts, destroy or release them, and compare what the next text gets with InkWidth or a newly
 * built block. Destruction has to be followed by a Step, and the prune frame must be a multiple of
 * DestroyedKeys.Interval, before entries are given up.
 */
using FontStashSharp;
using HexPop.Desktop.Graphics;
using HexPop.Runtime;
using HexPop.TestSupport;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Tests.Graphics;

/// <summary>
/// The drawing caches hand a destroyed text's entry to the next new text. A wrong reuse would centre or
/// wrap a text by another text's metrics, so each reused entry is checked against a fresh measurement.
/// </summary>
public sealed class TextCacheReuseTests : WorldTest, IClassFixture<FontFixture>
{
    private readonly FontFixture _fonts;

    public TextCacheReuseTests(FontFixture fonts)
    {
        _fonts = fonts;
    }

    /// <summary>
    /// Measures the reference width directly from the font, outside the cache. The effect has to
    /// match the outline, since a stroked glyph is wider than a plain one.
    /// </summary>
    private static float InkWidth(SpriteFontBase font, string text, int outline)
    {
        var effect = outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None;
        var b = font.TextBounds(text, XnaVector2.Zero, null, 0f, 0f, effect, outline);
        return b.X2 - b.X;
    }

    private TextMesh NewMesh(string text)
    {
        var mesh = new SceneObject("Number").AddComponent<TextMesh>();
        mesh.Text = text;
        return mesh;
    }

    [Fact]
    public void Metrics_of_destroyed_meshes_make_room_for_new_ones_without_the_table_growing()
    {
        var cache = new TextMetricsCache();
        var font = _fonts.Font();
        var capacity = cache.Capacity;
        var frame = 0;

        // Three tables' worth of meshes come and go, a field at a time, pruned between fields.
        for (var field = 0; field < 3 * capacity / 100; field++)
        {
            var meshes = new List<TextMesh>();
            for (var i = 0; i < 100; i++)
            {
                // Wide and narrow texts alternate by field, so a reused slot that kept its old
                // width would be noticeably wrong.
                meshes.Add(NewMesh(field % 2 == 0 ? "WWWW" : "1"));
                cache.Get(meshes[^1], font, meshes[^1].Text, 2, out _);
            }

            foreach (var mesh in meshes)
            {
                SceneObject.Destroy(mesh.SceneObject);
            }

            Step();
            // Moves on by a whole interval so that every Prune call does its work.
            frame += DestroyedKeys.Interval;
            cache.Prune(frame);
            Assert.Equal(0, cache.Count);
        }

        Assert.Equal(capacity, cache.Capacity);

        // The slot last held a wide "WWWW"; the narrow number in it now is measured as itself.
        var narrow = NewMesh("1");
        cache.Get(narrow, font, narrow.Text, 2, out var width);
        Assert.Equal(InkWidth(font, "1", 2), width, 3);
        // Confirms that the two widths lie far apart, so the check above could not pass with a
        // stale value.
        Assert.True(width < InkWidth(font, "WWWW", 2) / 2f);
    }

    [Fact]
    public void A_pooled_mesh_keeps_its_entry_and_is_measured_again_for_a_new_text_size_or_outline()
    {
        var cache = new TextMetricsCache();
        var mesh = NewMesh("8");
        cache.Get(mesh, _fonts.Font(), "8", 0, out var first);

        mesh.Text = "888";
        // From here each call changes one thing only: the text, then the size, then the outline. A
        // cache that ignored any of them would return the previous width.
        cache.Get(mesh, _fonts.Font(), mesh.Text, 0, out var longer);
        cache.Get(mesh, _fonts.Font(40), mesh.Text, 0, out var bigger);
        cache.Get(mesh, _fonts.Font(40), mesh.Text, 3, out var outlined);

        Assert.Equal(1, cache.Count);
        Assert.Equal(InkWidth(_fonts.Font(), "8", 0), first, 3);
        Assert.Equal(InkWidth(_fonts.Font(), "888", 0), longer, 3);
        Assert.Equal(InkWidth(_fonts.Font(40), "888", 0), bigger, 3);
        Assert.Equal(InkWidth(_fonts.Font(40), "888", 3), outlined, 3);
    }

    [Fact]
    public void A_destroyed_texts_layouts_and_blocks_go_to_the_next_text_laid_out_for_it()
    {
        var layoutsPool = new SparePool<TextLayouts>(1);
        var blocks = new SparePool<TextBlock>(2);
        var font = _fonts.Font();
        const string Tip = "Aim, shoot and merge matching numbers for gold";

        var first = layoutsPool.Take();
        var wrapped = first.For(blocks, font, Tip, 26, false, 150f);
        var small = first.For(blocks, _fonts.Font(20), Tip, 20, false, 150f);
        Assert.True(wrapped.Lines.Count > 1);
        // Count is the number of spare blocks, and both blocks are in use by the layouts.
        Assert.Equal(0, blocks.Count);

        // The text is destroyed: its layouts and both blocks go back, cleared.
        first.Release(blocks);
        layoutsPool.Return(first);
        Assert.Equal(2, blocks.Count);
        // The same arguments matched before the release; a cleared block must not answer for its
        // old text.
        Assert.False(wrapped.Matches(Tip, 26, false, 150f));

        var next = layoutsPool.Take();
        var label = next.For(blocks, font, "15.3K", 26, false, 150f);
        Assert.Same(first, next);
        // Either block may come back, as the order in which the pool hands them out is not part of
        // the rule.
        Assert.True(ReferenceEquals(label, small) || ReferenceEquals(label, wrapped));

        // A pool full again lets a surplus entry go instead of growing.
        blocks.Return(new TextBlock());
        blocks.Return(new TextBlock());
        // One spare was left after the label took its block. Returning two more would make three,
        // but the pool holds two, so one is dropped.
        Assert.Equal(2, blocks.Count);

        var fresh = new TextBlock();
        fresh.Build(font, "15.3K", 26, false, 150f);
        Assert.Equal("15.3K", label.Source);
        Assert.Equal(fresh.Lines, label.Lines);
        Assert.Equal(fresh.LineHeight, label.LineHeight);
    }

    [Fact]
    public void Pruning_hands_back_the_values_of_destroyed_texts_only_and_only_every_interval()
    {
        var kept = NewMesh("kept");
        var gone = NewMesh("gone");
        var map = new Dictionary<TextMesh, string> { [kept] = "kept's entry", [gone] = "gone's entry" };
        var retired = new List<string>();
        SceneObject.Destroy(gone.SceneObject);
        Step();

        // One frame past the interval is not a multiple of it, so even the destroyed text keeps
        // its entry.
        DestroyedKeys.Prune(map, new List<TextMesh>(), DestroyedKeys.Interval + 1, retired.Add);
        Assert.Empty(retired);
        Assert.Equal(2, map.Count);

        DestroyedKeys.Prune(map, new List<TextMesh>(), 2 * DestroyedKeys.Interval, retired.Add);
        Assert.Equal(new[] { "gone's entry" }, retired);
        Assert.Equal(new[] { kept }, map.Keys);
    }
}
