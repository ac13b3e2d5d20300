using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The gallery rendered offscreen, with no display, checked region by region.</summary>
public sealed class GalleryScreenshotTests : IClassFixture<GalleryScreenshotTests.Shot>
{
    private readonly Shot _shot;

    public GalleryScreenshotTests(Shot shot)
    {
        _shot = shot;
    }

    private Png Image => _shot.Image ?? throw new InvalidOperationException("No screenshot: " + _shot.Game.Describe());

    [Fact]
    public void Writes_a_full_canvas_png_and_exits_cleanly()
    {
        Assert.True(_shot.Game.ExitCode == 0, _shot.Game.Describe());
        Assert.Equal((720, 1280), (Image.Width, Image.Height));
        Assert.Contains("Screenshot written to", _shot.Game.Stdout);
    }

    [Theory]
    [InlineData("backdrop, bottom right", 705, 1240, 14, 39, "0B1020", 6)]
    [InlineData("panel fill", 34, 1000, 8, 80, "232E52", 6)]
    [InlineData("primary button", 400, 900, 20, 10, "FFB020", 6)]
    [InlineData("bubble 2, shaded blue", 80, 286, 10, 8, "4596E7", 20)]
    [InlineData("bubble 4K, shaded orange", 300, 370, 8, 8, "E89019", 24)]
    [InlineData("coin icon", 320, 62, 20, 20, "FEE387", 24)]
    public void Regions_show_their_colours(string what, int x, int y, int w, int h, string rgb, int tolerance)
    {
        var mean = Image.Mean(x, y, w, h);
        Assert.True(Png.Near(mean, Png.Hex(rgb), tolerance), what + ": expected about #" + rgb + ", got " + mean);
    }

    [Fact]
    public void Numbers_and_labels_are_drawn_in_white_over_their_bubbles_and_buttons()
    {
        // "512" on its bubble and "Normal" on its button: text pixels of the expected colours are present.
        Assert.True(Image.Count(42, 340, 48, 30, (255, 255, 255), 40) > 40, "no white digits on bubble 512");
        Assert.True(Image.Count(470, 905, 140, 34, Png.Hex("3A2400"), 40) > 150, "no dark label on the Normal button");
    }

    [Fact]
    public void The_dimming_mask_darkens_the_world_under_it()
    {
        // Bubble 4K behind the mask against the same bubble in the open grid.
        var dimmed = Image.Mean(50, 910, 8, 8);
        var open = Image.Mean(300, 370, 8, 8);
        Assert.True(dimmed.R < open.R * 0.6 && dimmed.G < open.G * 0.6, "dimmed " + dimmed + " vs open " + open);
    }

    [Fact]
    public void The_masked_input_keeps_a_long_address_inside_its_box()
    {
        // Just right of the input box, inside the panel: the address would run on here without the mask.
        Assert.Equal(0, Image.Count(328, 1110, 12, 40, (255, 255, 255), 80));
        Assert.True(Png.Near(Image.Mean(328, 1110, 12, 40), Png.Hex("232E52"), 8), "panel colour expected beside the input");
        Assert.True(Image.Count(240, 1115, 80, 30, (255, 255, 255), 40) > 30, "no text inside the input");
    }

    [Fact]
    public void The_disabled_button_is_faded_against_the_background()
    {
        var disabled = Image.Mean(520, 1150, 60, 8);
        var secondary = Png.Hex("3A4A7A");
        Assert.True(disabled.B < secondary.B - 20, "disabled button not faded: " + disabled);
    }

    [Fact]
    public void The_aim_line_dots_fade_along_the_path()
    {
        // Teal dots near the shooter, fainter ones near the target.
        var teal = Png.Hex("2EC4B6");
        var nearShooter = Image.Count(190, 690, 60, 40, teal, 60);
        var nearTarget = Image.Count(340, 584, 60, 12, teal, 60);
        Assert.True(nearShooter > 20, "no dots near the shooter");
        Assert.True(nearShooter > nearTarget, "dots do not fade: " + nearShooter + " vs " + nearTarget);
    }

    [Fact]
    public void The_colour_marks_gallery_draws_a_white_shape_under_each_number_where_the_plain_one_has_none()
    {
        var (game, marks) = Offscreen.Scene("gallery-marks");
        using (game)
        {
            Assert.True(marks != null, game.Describe());
        }

        // Under the numbers of "2" (a triangle) and "8" (a diamond), in the lower part of the bubble.
        foreach (var (x, y) in new[] { (54, 290), (222, 290) })
        {
            var plain = Image.Count(x, y, 24, 16, (255, 255, 255), 50);
            var marked = marks!.Count(x, y, 24, 16, (255, 255, 255), 50);
            Assert.True(marked > plain + 20, "no mark at " + x + "," + y + ": " + marked + " white pixels against " + plain);
        }
    }

    [CjkFact]
    public void Chinese_text_renders_with_the_fallback_font()
    {
        // The red run "中文也能显示" at the end of the panel's body text.
        Assert.True(Image.Count(110, 1050, 110, 24, Png.Hex("FF5A5F"), 60) > 60, "no CJK glyph pixels");
    }

    public sealed class Shot : IDisposable
    {
        public Shot()
        {
            (Game, Image) = Offscreen.Gallery();
        }

        public GameProcess Game { get; }

        public Png? Image { get; }

        public void Dispose() => Game.Dispose();
    }
}
