/*
 * Checks the desktop host's helpers: fitting the canvas into the window, remembering the window's
 * size and position, finding a display, checking screenshot paths and picking a fallback font. The
 * helpers take their surroundings as arguments, such as window sizes, file paths, font folders or
 * a lookup for environment variables. The tests can therefore cover many setups without opening a
 * window or changing the process environment. Tests that need files make them through TempFiles.
 */
using HexPop.Desktop.Graphics;
using HexPop.Desktop.Hosting;
using HexPop.EndToEnd.Support;
using Microsoft.Xna.Framework;

namespace HexPop.EndToEnd.Headless;

public sealed class HostHelperTests
{
    /// <summary>
    /// The canvas takes the smaller of the two scales and is centred in what remains. A 1280 by
    /// 1280 window has scale 1, so (1280 - 720) / 2 = 280 is left on each side; at 360 by 1280 the
    /// scale is 0.5, which leaves 320 above and below. A 1 by 1 window still gets a whole pixel of
    /// width, although its share is only 0.56.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1280, 1280, 280, 0, 720, 1280)]
    [InlineData(360, 1280, 0, 320, 360, 640)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Letterbox_centres_the_canvas_keeping_its_shape(int w, int h, int x, int y, int fw, int fh)
    {
        Assert.Equal(new Rectangle(x, y, fw, fh), Letterbox.Fit(w, h, 720, 1280));
    }

    [Fact]
    public void Letterbox_of_a_minimised_window_is_empty_and_maps_nowhere()
    {
        var fit = Letterbox.Fit(0, 0, 720, 1280);
        Assert.True(fit.IsEmpty);
        var p = Letterbox.WindowToCanvas(new Point(10, 10), fit, 720, 1280);
        // Negative coordinates lie outside the canvas, so a pointer over a minimised window cannot
        // hit anything.
        Assert.True(p.X < 0 && p.Y < 0);
    }

    [Fact]
    public void Window_points_map_to_canvas_pixels()
    {
        var fit = Letterbox.Fit(1440, 1280, 720, 1280);
        var centre = Letterbox.WindowToCanvas(new Point(720, 640), fit, 720, 1280);
        // The window has 360 pixels of border on the left, so column 720 is canvas column 360; the
        // extra half comes from mapping the pixel's centre, not its corner.
        Assert.Equal(360.5f, centre.X, 0.01f);
        Assert.Equal(640.5f, centre.Y, 0.01f);

        var half = Letterbox.Fit(360, 640, 720, 1280);
        var corner = Letterbox.WindowToCanvas(new Point(359, 639), half, 720, 1280);
        // At half scale the centre of window pixel 359 maps to 359.5 * 2 = 719, and that of row
        // 639 to 1279.
        Assert.Equal(719f, corner.X, 0.01f);
        Assert.Equal(1279f, corner.Y, 0.01f);
    }

    /// <summary>
    /// White space around the text is ignored, but the separator must be "x", and a size as small
    /// as 1 by 1 is refused.
    /// </summary>
    [Theory]
    [InlineData("720x1280", true, 720, 1280)]
    [InlineData(" 400x700\n", true, 400, 700)]
    [InlineData("1x1", false, 0, 0)]
    [InlineData("720*1280", false, 0, 0)]
    [InlineData("-720x1280", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Remembered_window_sizes_parse_only_when_sane(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, WindowSizeStore.TryParse(text, out var width, out var height));
        if (ok)
        {
            Assert.Equal((w, h), (width, height));
        }
    }

    [Theory]
    [InlineData("720x1280 64,40", 64, 40)]
    [InlineData("720x1280 -1900,-8\n", -1900, -8)]
    [InlineData("720x1280 64;40", null, null)]
    [InlineData("720x1280 99999,0", null, null)]
    [InlineData("720x1280", null, null)]
    public void A_remembered_position_is_kept_when_sane_and_a_bad_one_costs_only_the_position(string text, int? x, int? y)
    {
        // Parsing succeeds on each row, even when the position is malformed, out of range or
        // absent: the size is kept and the position comes back null. Negative positions are valid.
        Assert.True(WindowSizeStore.TryParse(text, out var width, out var height, out var position));
        Assert.Equal((720, 1280), (width, height));
        Assert.Equal(x is { } px && y is { } py ? (px, py) : null, position);
    }

    [Fact]
    public void Size_and_position_survive_a_save_and_load()
    {
        var path = TempFiles.NewFile("window.txt");
        WindowSizeStore.Save(path, 540, 960, (-20, 35));

        Assert.True(WindowSizeStore.TryLoad(path, out var w, out var h, out var at));
        Assert.Equal((540, 960, (-20, 35)), (w, h, at!.Value));
    }

    [Fact]
    public void Window_size_survives_a_save_and_load_but_a_squashed_window_is_not_kept()
    {
        var path = TempFiles.NewFile("window.txt");
        WindowSizeStore.Save(path, 500, 900);
        // Saving a squashed size leaves the file as it was, so the load below still finds 500 by
        // 900.
        WindowSizeStore.Save(path, 1, 1);

        Assert.True(WindowSizeStore.TryLoad(path, out var w, out var h));
        Assert.Equal((500, 900), (w, h));
    }

    /// <summary>
    /// On Linux one of the three variables must be set; on another system a display is assumed even
    /// when none is.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, false)]
    [InlineData(":0", null, null, true, true)]
    [InlineData(null, "wayland-0", null, true, true)]
    [InlineData(null, null, "offscreen", true, true)]
    [InlineData(null, null, null, false, true)]
    public void A_display_is_an_explicit_driver_an_X_or_Wayland_display_or_another_OS(string? display, string? wayland, string? driver, bool linux, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        Assert.Equal(expected, DisplayProbe.HasDisplay(k => env.GetValueOrDefault(k), linux));
    }

    /// <summary>
    /// The result is the driver list to give SDL, with x11 ahead of wayland when both are present.
    /// Null means nothing is pinned: a driver is already named, no display is set, or the system is
    /// not Linux.
    /// </summary>
    [Theory]
    [InlineData(":0", null, null, true, "x11")]
    [InlineData(":0", "wayland-0", null, true, "x11,wayland")]
    [InlineData(null, "wayland-0", null, true, "wayland")]
    [InlineData(":0", null, "offscreen", true, null)]
    [InlineData(null, null, null, true, null)]
    [InlineData(":0", null, null, false, null)]
    public void SDL_is_pinned_to_the_display_the_environment_names(string? display, string? wayland, string? driver, bool linux, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        Assert.Equal(expected, DisplayProbe.ChooseDriver(k => env.GetValueOrDefault(k), linux));
    }

    [Fact]
    public void Screenshot_paths_are_checked_before_the_run()
    {
        var dir = TempFiles.NewDirectory("shots");
        // CheckPath returns null for a usable path and otherwise a message with the reason.
        Assert.Null(ScreenshotWriter.CheckPath(Path.Combine(dir, "ok.png")));
        Assert.Contains("does not exist", ScreenshotWriter.CheckPath(Path.Combine(dir, "missing", "x.png")));
        Assert.Contains("is a directory", ScreenshotWriter.CheckPath(dir));
        Assert.Contains("empty", ScreenshotWriter.CheckPath(" "));
    }

    [Fact]
    public void The_CJK_fallback_prefers_Droid_Sans_and_never_takes_a_collection()
    {
        var root = TempFiles.NewDirectory("fonts");
        Directory.CreateDirectory(Path.Combine(root, "a"));
        Directory.CreateDirectory(Path.Combine(root, "b"));
        // The fonts here hold only an "x", so the search must go by file name without reading the
        // contents. A .ttc collection is passed over even when it is the only candidate.
        File.WriteAllText(Path.Combine(root, "a", "NotoSansCJK-Regular.ttc"), "x");
        Assert.Null(FontLibrary.FindCjkFont(new[] { root }));

        File.WriteAllText(Path.Combine(root, "a", "wqy-microhei.ttf"), "x");
        Assert.EndsWith("wqy-microhei.ttf", FontLibrary.FindCjkFont(new[] { root }));

        File.WriteAllText(Path.Combine(root, "b", "DroidSansFallbackFull.ttf"), "x");
        // The Droid font wins although it was added later and sits in another folder than the
        // first match, so the name decides. A root that does not exist is skipped without an
        // error.
        Assert.EndsWith("DroidSansFallbackFull.ttf", FontLibrary.FindCjkFont(new[] { root, "/no/such/folder" }));
    }
}
