using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The settings as a player meets them: in a real X window, keys reach the settings from the start window,
/// turn the music up and switch to Chinese; a bot game then plays in Chinese, and after a restart both are
/// kept (the log, the title) and the statistics window opens the same way. The frames left on screen are the documentation's screenshots.
/// </summary>
public sealed class SettingsEndToEndTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    [XFact]
    public void Volume_and_language_changed_through_the_window_are_kept_across_a_restart()
    {
        using var x = Xvfb.Start();
        var data = TempFiles.NewDirectory("settings-data");
        var settingsShot = TempFiles.NewFile("settings.png");
        using (var game = Start(x, data, settingsShot))
        {
            var window = WaitForStartWindow(x, game);
            Assert.Contains("settings: music 70%, effects 100%, full screen off, frame rate 60, language en", game.Stdout);

            Key(x, window, "Down", "Return");
            Assert.True(game.WaitForOutput("SettingsWindow: open", Patience), game.Describe());
            Thread.Sleep(500);
            Key(x, window, "Right");
            Assert.True(game.WaitForOutput("changed settings: music 80%", Patience), game.Describe());
            Key(x, window, "Down", "Down", "Down", "Down", "Down", "Right");
            Assert.True(game.WaitForOutput("language zh-Hans", Patience), game.Describe());
            Thread.Sleep(500);

            Quit(game);
        }

        Assert.True(Png.Load(settingsShot).Count(40, 200, 640, 900, Png.Hex("232E52"), 6) > 100_000, "no settings panel in the last frame");

        // The same data folder offscreen: a bot game plays in Chinese and leaves records behind.
        var inGame = TempFiles.NewFile("in-game-chinese.png");
        var bot = GameProcess.Run(
            new[] { "--headless", "--bot", "120", "--seed", "7", "--screenshot", inGame, "--mute" },
            new Dictionary<string, string?>(Offscreen.Env()) { ["HEXPOP_DATA_DIR"] = data },
            TimeSpan.FromSeconds(200));
        Assert.True(bot.ExitCode == 0, bot.Describe());
        Assert.Contains("language zh-Hans", bot.Stdout);

        var statsShot = TempFiles.NewFile("statistics.png");
        using (var again = Start(x, data, statsShot))
        {
            var window = WaitForStartWindow(x, again);
            Assert.Contains("settings: music 80%, effects 100%, full screen off, frame rate 60, language zh-Hans", again.Stdout);
            Assert.Matches(@"^HexPop - 第\d+关$", x.XDoTool("getwindowname", window).Trim());

            Key(x, window, "Down", "Down", "Return");
            Assert.True(again.WaitForOutput("StatsWindow: open", Patience), again.Describe());
            Thread.Sleep(600);
            Quit(again);
        }

        Assert.True(Png.Load(statsShot).Count(40, 250, 640, 780, Png.Hex("232E52"), 6) > 100_000, "no statistics panel in the last frame");
        Keep(settingsShot, "settings.png");
        Keep(statsShot, "statistics.png");
        Keep(inGame, "in-game-chinese.png");
    }

    [XFact]
    public void A_window_size_chosen_in_the_settings_applies_at_once_and_the_window_reopens_where_it_was_left()
    {
        using var x = Xvfb.Start();
        var data = TempFiles.NewDirectory("window-data");
        using (var game = Start(x, data, null))
        {
            var window = WaitForStartWindow(x, game);
            Key(x, window, "Down", "Return");
            Assert.True(game.WaitForOutput("SettingsWindow: open", Patience), game.Describe());
            Thread.Sleep(500);

            // The window row starts at the preset nearest to the window (720 x 1280); one step left is 630 x 1120.
            Key(x, window, "Down", "Down", "Down", "Left");
            Assert.True(WaitFor(() => Geometry(x, window).Size == "630x1120"), "window is " + Geometry(x, window).Size);
            x.XDoTool("windowmove", window, "40", "30");
            Assert.True(WaitFor(() => Geometry(x, window).Position == "40,30"), "window at " + Geometry(x, window).Position);
            Quit(game);
        }

        Assert.Equal("630x1120 40,30", File.ReadAllText(Path.Combine(data, "window.txt")).Trim());
        using (var again = Start(x, data, null))
        {
            var window = WaitForStartWindow(x, again);
            Assert.Equal(("630x1120", "40,30"), Geometry(x, window));
            Quit(again);
        }
    }

    private static (string Size, string Position) Geometry(Xvfb x, string window)
    {
        var text = x.XDoTool("getwindowgeometry", window);
        var position = System.Text.RegularExpressions.Regex.Match(text, @"Position: (-?\d+,-?\d+)").Groups[1].Value;
        var size = System.Text.RegularExpressions.Regex.Match(text, @"Geometry: (\d+x\d+)").Groups[1].Value;
        return (size, position);
    }

    private static bool WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 50; i++)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }

    private static GameProcess Start(Xvfb x, string data, string? screenshot) =>
        GameProcess.Start(
            screenshot == null ? new[] { "--mute", "--seed", "3" } : new[] { "--width", "720", "--height", "1280", "--mute", "--seed", "3", "--screenshot", screenshot },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_DATA_DIR"] = data });

    /// <summary>Closes the game as a session manager does; the last frame is written as it goes.</summary>
    private static void Quit(GameProcess game)
    {
        game.Signal("TERM");
        game.WaitForExit(Patience);
        Assert.True(game.ExitCode == 0, game.Describe());
    }

    private static string WaitForStartWindow(Xvfb x, GameProcess game)
    {
        Assert.True(game.WaitForOutput("init over", Patience), game.Describe());

        // By process: a title beyond ASCII (Chinese) is not found by name.
        var window = x.XDoTool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        // The start window fades in over 0.3 s.
        Thread.Sleep(800);
        return window;
    }

    private static void Key(Xvfb x, string window, params string[] keys)
    {
        foreach (var key in keys)
        {
            x.XDoTool("key", "--window", window, key);
            Thread.Sleep(150);
        }
    }

    /// <summary>With HEXPOP_SCREENSHOT_DIR set, the frames are kept there (how docs/screenshots gets them).</summary>
    private static void Keep(string path, string name)
    {
        var folder = Environment.GetEnvironmentVariable("HEXPOP_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(folder))
        {
            File.Copy(path, Path.Combine(folder, name), overwrite: true);
        }
    }
}
