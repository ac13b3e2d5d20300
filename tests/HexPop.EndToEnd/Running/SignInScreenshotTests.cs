/*
 * Runs the game once on the sign-in scene and checks the single screenshot it leaves. xUnit builds
 * the Shot fixture before the first test and hands the same instance to each test, so the tests
 * only read from it and can run in any order.
 */
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The daily sign-in window on its third day, rendered offscreen and checked region by region.</summary>
public sealed class SignInScreenshotTests : IClassFixture<SignInScreenshotTests.Shot>
{
    private readonly Shot _shot;

    public SignInScreenshotTests(Shot shot)
    {
        _shot = shot;
    }

    /// <summary>
    /// A missing screenshot surfaces as an exception carrying the game's output, instead of a null
    /// reference.
    /// </summary>
    private Png Image => _shot.Image ?? throw new InvalidOperationException("No screenshot: " + _shot.Game.Describe());

    [Fact]
    public void The_window_opens_over_the_game_and_the_shot_is_a_full_canvas()
    {
        Assert.True(_shot.Game.ExitCode == 0, _shot.Game.Describe());
        Assert.Contains("sign-in window open", _shot.Game.Stdout);
        Assert.Equal((720, 1280), (Image.Width, Image.Height));
    }

    // Rows are 108 px apart from day 1 at y 356; their state control sits at the right end of the row.
    [Theory]
    [InlineData("panel beside the rows", 58, 650, 20, 60, "232E52", 6)]
    [InlineData("day 1: the green signed mark", 455, 352, 8, 8, "20464D", 10)]
    [InlineData("day 2: the green signed mark", 455, 460, 8, 8, "20464D", 10)]
    [InlineData("day 3: the primary sign button", 458, 568, 8, 8, "FFB020", 8)]
    [InlineData("day 4: the dimmed padlock pill", 455, 676, 8, 8, "2E3B63", 10)]
    [InlineData("day 7: the dimmed padlock pill", 455, 1000, 8, 8, "2E3B63", 10)]
    public void Each_day_shows_the_control_of_its_state(string what, int x, int y, int w, int h, string rgb, int tolerance)
    {
        // The patch tops follow the row spacing: 352 for day 1, 352 + 2 * 108 = 568 for day 3 and
        // 352 + 6 * 108 = 1000 for day 7.
        var mean = Image.Mean(x, y, w, h);
        Assert.True(Png.Near(mean, Png.Hex(rgb), tolerance), what + ": expected about #" + rgb + ", got " + mean);
    }

    [Fact]
    public void Texts_are_drawn_in_their_colours_and_the_mask_darkens_the_game()
    {
        // Glyphs fill only part of their box, so matching pixels are counted instead of averaged:
        // here over 100 of 90 * 32 = 2880.
        Assert.True(Image.Count(105, 340, 90, 32, (255, 255, 255), 40) > 100, "no white \"Day 1\"");
        Assert.True(Image.Count(275, 328, 80, 28, Png.Hex("FFD34D"), 40) > 60, "no gold amount on day 1");
        Assert.True(Image.Count(490, 556, 85, 32, Png.Hex("1B2440"), 40) > 100, "no dark label on the sign button");
        Assert.True(Image.Count(210, 176, 300, 40, Png.Hex("FFD34D"), 40) > 300, "no gold title");

        var outside = Image.Mean(4, 600, 12, 60);
        Assert.True(outside.R < 20 && outside.G < 20 && outside.B < 30, "the game beside the window is not dimmed: " + outside);
    }

    public sealed class Shot : IDisposable
    {
        public Shot()
        {
            var path = TempFiles.NewFile("sign-in.png");
            Game = GameProcess.Run(["--scene", "sign-in", "--frames", "90", "--screenshot", path, "--mute"], Offscreen.Env());
            // Null keeps the fixture alive when no file was written, so the tests can still report
            // the exit code and output.
            Image = File.Exists(path) ? Png.Load(path) : null;
        }

        public GameProcess Game { get; }

        public Png? Image { get; }

        public void Dispose() => Game.Dispose();
    }
}
