/*
 * Checks the helpers for colours, text formatting, control lookup, interpolation, shuffling,
 * delayed recycling and sprites. Most cases are plain calls with fixed results, each independent
 * of the others. The last two need more: RecycleObj works with ObjectPool and runs on game time,
 * so its test steps frames, and SetSprite reads an atlas. Bad input is part of the contract and
 * ends in a default, a log entry or an OstikException, depending on the helper.
 */
using System.Numerics;
using HexPop.Framework;
using HexPop.Framework.Helpers;
using HexPop.Framework.Pool;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class HelperTests : WorldTest
{
    [Fact]
    public void Hex_colours_round_trip_through_eight_digits()
    {
        var red = ToolMgr.HexToColor("FF000080");

        // The last pair of digits is the alpha: 0x80 is 128, so 128/255.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), red);
        Assert.Equal("FF000080", ToolMgr.ColorToHex(red));
        // Channels are clamped before conversion: -0.5 becomes 00 and 1.5 becomes FF. The alpha
        // left out here comes out as FF.
        Assert.Equal("00FF00FF", ToolMgr.ColorToHex(new Color(-0.5f, 1.5f, 0f)));

        // HexToColor insists on the alpha digits, unlike HtmlToColor below, which takes six digits
        // as opaque.
        Assert.Equal(Color.Clear, ToolMgr.HexToColor("FF0000"));
        Assert.True(LogCapture.ContainsPart("FF0000", LogLevel.Error));
    }

    [Theory]
    [InlineData("F00", 255, 0, 0, 255)]
    [InlineData("F008", 255, 0, 0, 136)]
    [InlineData("4DA3FF", 0x4D, 0xA3, 0xFF, 255)]
    [InlineData("4DA3FF80", 0x4D, 0xA3, 0xFF, 0x80)]
    [InlineData("#4DA3FF", 0, 0, 0, 0)]
    [InlineData("4DA3F", 0, 0, 0, 0)]
    [InlineData("zzzzzz", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    public void HtmlToColor_reads_the_short_and_long_forms_and_gives_transparent_black_otherwise(string text, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), ToolMgr.HtmlToColor(text));
    }

    [Fact]
    public void Format_uses_one_shared_buffer_and_raises_the_framework_exception_for_bad_formats()
    {
        Assert.Equal("a-1-2.5", Utility.Text.Format("{0}-{1}-{2}", "a", 1, 2.5));
        Assert.Equal("x", Utility.Text.Format("{0}", "x"));
        Assert.Equal("1 2 3 4", Utility.Text.Format("{0} {1} {2} {3}", 1, 2, 3, 4));
        // The capacity is read after three formats of different length; a buffer that had grown or
        // been replaced by a smaller one would show here.
        Assert.Equal(1204, Utility.Text.cachedStringBuilder.Capacity);

        Assert.Equal("Format is invalid", Assert.Throws<OstikException>(() => Utility.Text.Format(null, 1)).Message);
        Assert.Equal("Format is invalid", Assert.Throws<OstikException>(() => Utility.Text.Format("{1}", 1)).Message);
        Assert.Equal("Type is invalid", Assert.Throws<OstikException>(() => Utility.Text.GetFullName(null, "x")).Message);
        Assert.Equal("System.String.Len", Utility.Text.GetFullName<string>("Len"));
        // An empty member name gives the bare type name, without a trailing dot.
        Assert.Equal("System.String", Utility.Text.GetFullName(typeof(string), ""));
    }

    [Fact]
    public void Child_controls_are_found_by_path_and_texts_go_through_the_language_table()
    {
        var root = new SceneObject("Root");
        var head = new SceneObject("Head", root.Transform);
        var label = new SceneObject("TxtLevel", head.Transform).AddComponent<Text>();

        Assert.Same(label, Util.GetChildControl<Text>(root, "Head/TxtLevel"));
        Assert.Null(Util.GetChildControl<Text>(root, "Head/Missing"));
        // The path exists but carries no Image, and that gives null just as a missing path does.
        Assert.Null(Util.GetChildControl<Image>(root, "Head/TxtLevel"));

        Util.SetText(label, "Level");
        Assert.Equal("Level", label.Content);
        // Empty text is refused: the label keeps its old content and an error names the object.
        Util.SetText(label, "");
        Assert.Equal("Level", label.Content);
        Assert.True(LogCapture.Contains("Can not set text: TxtLevel string: ", LogLevel.Error));
        Util.SetText(label, 2.5f);
        Assert.Equal("2.5", label.Content);
        Util.SetText(label, new DateTime(2026, 3, 4));
        // Month and day are written without leading zeros.
        Assert.Equal("2026-3-4", label.Content);

        Assert.Same(label, Util.AddMissingComponent<Text>(label));
        Assert.NotNull(Util.AddMissingComponent<Image>(root));
    }

    [Fact]
    public void Interpolation_truncates_integer_steps_and_clamps_its_ends()
    {
        Assert.Equal(3, ToolMgr.Lerp(0, 10, 0.39f));
        // Truncation goes towards zero: -3.9 becomes -3, where rounding down would give -4.
        Assert.Equal(-3, ToolMgr.Lerp(0, -10, 0.39f));
        // A factor of 2 counts as 1 and, in the next line, -1 counts as 0, so the result stays
        // between the two ends.
        Assert.Equal(10L, ToolMgr.Lerp(0L, 10L, 2f));
        Assert.Equal(5d, ToolMgr.Lerp(5d, 9d, -1d));
        Assert.True(ToolMgr.InRange(3, 3, 5));
        Assert.False(ToolMgr.InRange(6, 3, 5));

        var points = ToolMgr.GetCirclePoint(new Vector2(1f, 1f), 2f, 4);
        Assert.Equal(4, points.Length);
        // The centre is (1, 1) and the radius 2. The first point lies at angle zero, so X is 1 + 2
        // = 3; with four points the second is a quarter turn on, so Y is 3.
        Assert.Equal(3f, points[0].X, 4);
        Assert.Equal(3f, points[1].Y, 4);
    }

    [Fact]
    public void RandomSort_returns_a_new_list_with_the_same_elements()
    {
        var source = Enumerable.Range(0, 20).ToList();
        var sorted = ToolMgr.RandomSort(source);

        Assert.NotSame(source, sorted);
        Assert.Equal(source, sorted.OrderBy(i => i));
        // A shuffle of 20 elements could in theory return the source order, but the chance is
        // negligible.
        Assert.NotEqual(source, sorted);
    }

    [Fact]
    public void RecycleObj_returns_the_object_to_the_pool_after_game_time()
    {
        ObjectPool.Instance.Init();
        var go = new SceneObject("Fx");

        ToolMgr.RecycleObj(go, 0.5f);
        Step(20);
        Assert.True(go.ActiveSelf);

        // The delay counts scaled time. The 30 stopped frames add nothing, so the object stays
        // active until the 20 frames after them.
        World.TimeScale = 0f;
        Step(30);
        Assert.True(go.ActiveSelf);

        World.TimeScale = 1f;
        Step(20);
        Assert.False(go.ActiveSelf);
        Assert.Same(ObjectPool.Instance.GetTrans(), go.Transform.Parent);
        Assert.Contains(go, ObjectPool.Instance.poolDic["Fx"]);
    }

    [Fact]
    public void SetSprite_loads_from_the_atlas_and_clears_the_image_when_the_sprite_is_missing()
    {
        var image = new SceneObject("Img").AddComponent<Image>();

        ToolMgr.SetSprite(image, SpriteNames.Pill, "Common", true);
        Assert.Equal(SpriteNames.Pill, image.Sprite?.Name);

        ToolMgr.SetSprite(image, "nothing", "Common", false);
        Assert.Null(image.Sprite);
        // The message joins its fixed text and the path with no space between them.
        Assert.True(LogCapture.Contains("setsprite is nullCommon/nothing", LogLevel.Error));
    }
}
