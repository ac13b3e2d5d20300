using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The game itself as a player meets it: a real X window driven by xdotool (start, aim with the mouse or
/// the keyboard, a shot lands), and a bot game rendered offscreen whose last frame is checked region by region.
/// </summary>
public sealed class GamePlayEndToEndTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    // The window shows the canvas 1:1: the start button's centre, and a point straight above the shooter.
    private const int StartX = 360;
    private const int StartY = 820;
    private const int AimX = 360;
    private const int AimY = 560;

    [XFact]
    public void Start_then_a_mouse_aim_fires_a_shot_that_lands()
    {
        using var x = Xvfb.Start();
        using var game = StartGame(x);
        var window = PressStart(x, game);

        // Press over the field, drag a little as a hand does, and let go: the bubble flies and lands.
        x.XDoTool("mousemove", "--window", window, AimX.ToString(), AimY.ToString(), "mousedown", "1");
        Thread.Sleep(250);
        x.XDoTool("mousemove", "--window", window, (AimX + 12).ToString(), (AimY - 20).ToString());
        Thread.Sleep(250);
        x.XDoTool("mouseup", "1");

        Assert.True(game.WaitForOutput(ShotLanded, Patience), game.Describe());
        Assert.Single(Regex.Matches(game.Stdout, ShotLanded));
        Assert.False(game.HasExited, game.Describe());
    }

    [XFact]
    public void The_keyboard_swings_the_aim_and_space_fires()
    {
        using var x = Xvfb.Start();
        using var game = StartGame(x);
        var window = PressStart(x, game);

        x.XDoTool("keydown", "--window", window, "Left");
        Thread.Sleep(300);
        x.XDoTool("keyup", "--window", window, "Left");
        x.XDoTool("key", "--window", window, "space");

        Assert.True(game.WaitForOutput(ShotLanded, Patience), game.Describe());
    }

    [Fact]
    public void A_bot_game_of_30_shots_ends_on_the_hud_with_its_summary()
    {
        var path = TempFiles.NewFile("bot30.png");
        var game = GameProcess.Run(
            new[] { "--headless", "--bot", "30", "--seed", "7", "--screenshot", path, "--mute" },
            Offscreen.Env(),
            TimeSpan.FromSeconds(150));

        Assert.True(game.ExitCode == 0, game.Describe());
        var summary = Regex.Match(game.Stdout, @"bot: shots (\d+), merges (\d+), gold (\d+), level (\d+)");
        Assert.True(summary.Success, game.Describe());
        Assert.Equal("30", summary.Groups[1].Value);
        Assert.True(int.Parse(summary.Groups[3].Value) > 0, "thirty shots earned no gold: " + summary.Value);
        Assert.Equal(30, Regex.Count(game.Stdout, ShotLanded));

        var image = Png.Load(path);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        AssertNear(image, "top bar", 300, 100, 40, 20, "1B2440", 8);
        AssertNear(image, "next-level badge", 236, 22, 12, 6, "FFB020", 16);
        AssertNear(image, "multiplier pill", 500, 24, 10, 6, "6F4FE0", 16);

        // The last booster (120 merges) is still locked: its dark base shows between the padlock and the ring.
        AssertNear(image, "locked booster base", 548, 1212, 6, 6, "161D36", 12);

        // Gold and level are written in the top bar: gold-coloured digits and white level digits.
        Assert.True(image.Count(356, 22, 114, 48, Png.Hex("FFD34D"), 40) > 60, "no gold amount in the top bar");
        Assert.True(image.Count(16, 22, 56, 48, (255, 255, 255), 40) > 20, "no level number in the top bar");
    }

    private const string ShotLanded = "shot landed";

    // Without the reward server: with rewards on, a fresh install's daily sign-in would open over the start window.
    private static GameProcess StartGame(Xvfb x) =>
        GameProcess.Start(
            new[] { "--width", "720", "--height", "1280", "--mute", "--seed", "3", "--no-server" },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });

    /// <summary>Waits for start-up, finds the window and presses the start button; returns the window id.</summary>
    private static string PressStart(Xvfb x, GameProcess game)
    {
        Assert.True(game.WaitForOutput("init over", Patience), game.Describe());
        var window = x.FindGameWindow();

        // The start window fades in; then a real press lasts at least a frame.
        Thread.Sleep(600);
        x.XDoTool("mousemove", "--window", window, StartX.ToString(), StartY.ToString(), "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Assert.True(game.WaitForOutput("StartWindow: start pressed", Patience), game.Describe());

        // The in-game window fades in over 0.3 s.
        Thread.Sleep(500);
        return window;
    }

    private static void AssertNear(Png image, string what, int x, int y, int w, int h, string rgb, int tolerance)
    {
        var mean = image.Mean(x, y, w, h);
        Assert.True(Png.Near(mean, Png.Hex(rgb), tolerance), what + ": expected about #" + rgb + ", got " + mean);
    }
}
