using System.Diagnostics;
using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// Input as synthetic tools and quick fingers send it: xdotool presses and releases with no pause between
/// them, drags that move while held, and a keyboard-only restart. The game runs with its input trace on,
/// so the log says where the held aim line ends; every wait is for a log line, never a fixed sleep.
/// </summary>
public sealed class QuickInputEndToEndTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The window shows the canvas 1:1: the start button's centre, and points over the field above the shooter.
    private const string StartX = "360";
    private const string StartY = "820";

    private const string StartPressed = "StartWindow: start pressed";
    private const string StartOpen = "StartWindow: open";
    private const string AimLine = "aim: line ends at";
    private const string ShotLanded = "shot landed";

    private static readonly Regex AimTrace = new(@"aim: line ends at \(([-\d.]+), ([-\d.]+)\), target row (-?\d+), column (-?\d+)");
    private static readonly Regex Landed = new(@"shot landed: row (-?\d+), column (-?\d+)");

    [XFact]
    public void A_quick_click_on_start_starts_and_a_quick_click_on_the_field_fires()
    {
        using var x = Xvfb.Start();
        using var game = StartGame(x, out var window);
        ClickStart(x, game, window);

        x.XDoTool("mousemove", "--window", window, "360", "560", "mousedown", "1", "mouseup", "1");
        Assert.True(game.WaitForOutput(ShotLanded, Patience), game.Describe());
        Assert.Single(Landed.Matches(game.Stdout));
    }

    [XFact]
    public void A_drag_moves_the_aim_line_while_held_and_fires_where_it_is_released()
    {
        using var x = Xvfb.Start();
        using var game = StartGame(x, out var window);
        ClickStart(x, game, window);

        x.XDoTool("mousemove", "--window", window, "300", "560", "mousedown", "1");
        Assert.True(WaitForCount(game, AimTrace, 1), game.Describe());
        var held = AimTrace.Match(game.Stdout);

        // Still held: the line follows the pointer to the right.
        x.XDoTool("mousemove", "--window", window, "520", "620");
        Assert.True(WaitForCount(game, AimTrace, 2), game.Describe());
        var moved = AimTrace.Matches(game.Stdout)[^1];

        // One last move and the release in the same command: the shot goes where the button was let go.
        x.XDoTool("mousemove", "--window", window, "540", "640", "mouseup", "1");
        Assert.True(game.WaitForOutput(ShotLanded, Patience), game.Describe());

        var output = game.Stdout;
        var landed = Landed.Match(output);
        var last = AimTrace.Matches(output[..landed.Index])[^1];
        Assert.True(X(moved) > X(held), "the held line did not swing right: " + output);
        Assert.True(last.Index > moved.Index, "the aim was not traced where it was released: " + output);
        Assert.Equal((last.Groups[3].Value, last.Groups[4].Value), (landed.Groups[1].Value, landed.Groups[2].Value));
    }

    [XFact]
    public void A_drag_released_outside_the_window_lets_go_and_a_resize_while_held_moves_the_aim()
    {
        using var x = Xvfb.Start();
        using var game = StartGame(x, out var window);
        ClickStart(x, game, window);

        // Out past the window's right edge (the screen is wider) and let go there: the press ends.
        x.XDoTool("mousemove", "--window", window, "360", "560", "mousedown", "1", "mousemove", "--window", window, "1000", "300", "mouseup", "1");
        var release = new Regex(@"input: button 1 up at \((\d+)");
        Assert.True(WaitForCount(game, release, 2), game.Describe());
        Assert.True(int.Parse(release.Matches(game.Stdout)[^1].Groups[1].Value) > 720, "released inside the canvas: " + game.Stdout);
        Assert.True(game.WaitForOutput(ShotLanded, Patience), game.Describe());

        // Nothing is stuck: a new press aims again once the shooter is back (presses during the flight are ignored).
        var traced = AimTrace.Count(game.Stdout);
        Assert.True(Retry(() =>
        {
            x.XDoTool("mousemove", "--window", window, "360", "560", "mousedown", "1");
            if (WaitForCount(game, AimTrace, traced + 1, TimeSpan.FromSeconds(3)))
            {
                return true;
            }

            x.XDoTool("mouseup", "1");
            return false;
        }), game.Describe());

        // Held while the window widens: the canvas moves right under the still pointer, and so does the aim.
        var beforeResize = AimTrace.Matches(game.Stdout)[^1];
        x.XDoTool("windowsize", window, "1200", "1280");
        Assert.True(WaitForCount(game, AimTrace, traced + 2), game.Describe());
        Assert.True(X(AimTrace.Matches(game.Stdout)[^1]) < X(beforeResize), "the aim did not follow the canvas: " + game.Stdout);
        x.XDoTool("mouseup", "1");
        Assert.True(WaitForCount(game, Landed, 2), game.Describe());
    }

    [XFact]
    public void Enter_starts_and_starts_again_after_escape()
    {
        using var x = Xvfb.Start();
        using var game = StartGame(x, out var window);

        x.XDoTool("key", "--window", window, "Return");
        Assert.True(game.WaitForOutput(StartPressed, Patience), game.Describe());

        x.XDoTool("key", "--window", window, "Escape");
        Assert.True(WaitForCount(game, new Regex(Regex.Escape(StartOpen)), 2), game.Describe());

        x.XDoTool("key", "--window", window, "Return");
        Assert.True(WaitForCount(game, new Regex(Regex.Escape(StartPressed)), 2), game.Describe());
        Assert.DoesNotContain(ShotLanded, game.Stdout);
    }

    /// <summary>The game at 720 x 1280 with the input trace on, once its start window is up and the window mapped.</summary>
    private static GameProcess StartGame(Xvfb x, out string window)
    {
        var game = GameProcess.Start(
            new[] { "--width", "720", "--height", "1280", "--mute", "--seed", "3", "--no-server" },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_TRACE_INPUT"] = "1" });
        Assert.True(game.WaitForOutput("init over", Patience), game.Describe());
        Assert.True(game.WaitForOutput("window ready", Patience), game.Describe());
        Assert.Contains(StartOpen, game.Stdout);
        window = x.FindGameWindow();
        return game;
    }

    private static float X(Match aim) => float.Parse(aim.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A press and release of the start button in one xdotool command, with nothing between them.</summary>
    private static void ClickStart(Xvfb x, GameProcess game, string window)
    {
        x.XDoTool("mousemove", "--window", window, StartX, StartY, "click", "1");
        Assert.True(game.WaitForOutput(StartPressed, Patience), game.Describe());
    }

    private static bool Retry(Func<bool> attempt)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (attempt())
            {
                return true;
            }
        }

        return false;
    }

    private static bool WaitForCount(GameProcess game, Regex pattern, int count, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (timeout ?? Patience))
        {
            if (pattern.Count(game.Stdout) >= count)
            {
                return true;
            }

            if (game.HasExited)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
