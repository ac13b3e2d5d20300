using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The gallery in a real X window, driven by xdotool: clicks reach buttons, typing reaches the input.</summary>
public sealed class WindowInputTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [XFact]
    public void A_click_on_a_button_and_typing_into_the_input_arrive_in_the_game()
    {
        using var x = Xvfb.Start();
        using var game = StartGallery(x, 720, out var window);

        // The window shows the canvas 1:1, so canvas pixels are window pixels: the "Normal" pill is at (538, 922).
        Click(x, window, 538, 922);
        Assert.True(game.WaitForOutput("button pressed: Normal", Patience), game.Describe());
        Assert.DoesNotContain("button pressed: Pressed", game.Stdout);

        // The input at (158, 1130): focus it, replace the address, and end editing with Enter.
        Click(x, window, 158, 1130);
        x.XDoTool("key", "--window", window, "ctrl+a");
        x.XDoTool("type", "--window", window, "--delay", "40", "me@hexpop.io");
        x.XDoTool("key", "--window", window, "Return");
        Assert.True(game.WaitForOutput("input ended: me@hexpop.io", Patience), game.Describe());

        // Copy the word "hexpop" (shift-selected from the end) and paste it back at the end through the clipboard.
        Click(x, window, 158, 1130);
        x.XDoTool("key", "--window", window, "End");
        x.XDoTool("key", "--window", window, "Left", "Left", "Left");
        for (var i = 0; i < 6; i++)
        {
            x.XDoTool("key", "--window", window, "shift+Left");
        }

        x.XDoTool("key", "--window", window, "ctrl+c");
        x.XDoTool("key", "--window", window, "End");
        x.XDoTool("key", "--window", window, "ctrl+v");
        x.XDoTool("key", "--window", window, "Return");
        Assert.True(game.WaitForOutput("input ended: me@hexpop.iohexpop", Patience), game.Describe());
    }

    [XFact]
    public void Clicks_land_on_the_letterboxed_canvas_in_a_wide_window()
    {
        using var x = Xvfb.Start();

        // A 1200 x 1280 window shows the canvas 1:1 with 240 px bars left and right.
        using var game = StartGallery(x, 1200, out var window);

        // A click in the bar hits nothing; the booster "Shuffle" at canvas (428, 1224) is at window (668, 1224).
        Click(x, window, 100, 1224);
        Click(x, window, 668, 1224);
        Assert.True(game.WaitForOutput("button pressed: Shuffle", Patience), game.Describe());
        Assert.DoesNotContain("button pressed: Normal", game.Stdout);
    }

    [XFact]
    public void Squashing_and_minimising_the_window_keep_the_game_running_and_a_polite_kill_quits_through_the_runtime()
    {
        using var x = Xvfb.Start();
        using var game = StartGallery(x, 720, out var window);

        x.XDoTool("windowsize", window, "1", "1");
        Thread.Sleep(400);
        x.XDoTool("windowminimize", window);
        Thread.Sleep(400);
        Assert.False(game.HasExited, game.Describe());

        x.XDoTool("windowmap", window);
        x.XDoTool("windowsize", window, "720", "1280");
        Thread.Sleep(600);
        Click(x, window, 538, 922);
        Assert.True(game.WaitForOutput("button pressed: Normal", Patience), game.Describe());

        game.Signal("TERM");
        game.WaitForExit(Patience);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("gallery quit", game.Stdout);
    }

    [XFact]
    public void The_window_comes_back_at_the_size_it_was_left_at()
    {
        using var x = Xvfb.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_DATA_DIR"] = TempFiles.NewDirectory("window-state") };
        using (var first = GameProcess.Start(new[] { "--scene", "gallery", "--mute" }, env))
        {
            Assert.True(first.WaitForOutput("window ready", Patience), first.Describe());
            var window = x.FindGameWindow();
            x.XDoTool("windowsize", window, "500", "900");
            Thread.Sleep(600);
            first.Signal("TERM");
            first.WaitForExit(Patience);
            Assert.Equal(0, first.ExitCode);
        }

        using var second = GameProcess.Start(new[] { "--scene", "gallery", "--mute" }, env);
        Assert.True(second.WaitForOutput("window ready", Patience), second.Describe());
        Assert.Contains("Geometry: 500x900", x.XDoTool("getwindowgeometry", x.FindGameWindow()));
        second.Signal("TERM");
        second.WaitForExit(Patience);
    }

    /// <summary>Starts the gallery in a window of the given width on this display and waits for it.</summary>
    private static GameProcess StartGallery(Xvfb x, int width, out string window)
    {
        var game = GameProcess.Start(
            new[] { "--scene", "gallery", "--width", width.ToString(), "--height", "1280", "--mute" },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(game.WaitForOutput("window ready", Patience), game.Describe());
        window = x.FindGameWindow();
        return game;
    }

    private static void Click(Xvfb x, string window, int wx, int wy)
    {
        // A real press lasts at least a frame; a zero-length one can fall between two polls.
        x.XDoTool("mousemove", "--window", window, wx.ToString(), wy.ToString(), "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Thread.Sleep(150);
    }
}
