/*
 * Starts the game as a separate process and judges it by exit code, output streams and screenshot
 * pixels. GameProcess.Run returns after the game has ended, while Start returns with it still
 * running, so those tests wait for a line of output, send a signal and then wait for the exit.
 * Windowed runs get their display from Offscreen.Env, and leaving it out is how the missing
 * display is tested. AssertOneLine holds the shared rule for refusals, and the copy helpers at the
 * end build an installation without fonts.
 */
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The built game's command line: help, refusals, headless runs and the ways it must fail cleanly.</summary>
public sealed class CommandLineRunTests
{
    [Fact]
    public void Help_lists_the_options_and_exits_zero()
    {
        using var game = GameProcess.Run(new[] { "--help" });

        Assert.Equal(0, game.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--seed", "--scene", "--width", "--fullscreen", "--mute" })
        {
            Assert.Contains(option, game.Stdout);
        }
    }

    /// <summary>
    /// Code 2 is for arguments that cannot be understood, code 1 for a valid request that cannot be
    /// carried out.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option --turbo", "--turbo")]
    [InlineData(2, "--frames must be a whole number", "--frames", "many")]
    [InlineData(1, "cannot write screenshot", "--headless", "--screenshot", "/no/such/folder/shot.png")]
    public void Refusals_are_one_line_on_stderr(int code, string message, params string[] args)
    {
        using var game = GameProcess.Run(args);

        Assert.Equal(code, game.ExitCode);
        AssertOneLine(game, message);
    }

    /// <summary>
    /// Values outside the accepted range are not fatal, unlike malformed options: the run must
    /// still exit with zero and report its three shots.
    /// </summary>
    [Fact]
    public void Settings_out_of_range_warn_once_each_and_the_bot_plays_on()
    {
        var env = new Dictionary<string, string?>
        {
            ["HEXPOP_ADS_LATENCY"] = "1e7",
            ["HEXPOP_ADS_LENGTH"] = "1e12",
            ["HEXPOP_ADS_FILL"] = "2",
            ["HEXPOP_ATTRIBUTION_DELAY"] = "1e9",
        };

        using var game = GameProcess.Run(new[] { "--headless", "--bot", "3", "--seed", "5", "--fps", "5000" }, env);

        Assert.True(game.ExitCode == 0, game.Describe());
        Assert.Contains("bot: shots 3,", game.Stdout);
        foreach (var given in new[] { "HEXPOP_ADS_LATENCY=\"1e7\"", "HEXPOP_ADS_LENGTH=\"1e12\"", "HEXPOP_ADS_FILL=\"2\"", "HEXPOP_ATTRIBUTION_DELAY=\"1e9\"", "--fps \"5000\"" })
        {
            // Counting lines that start with the warning catches both a missing and a repeated
            // one. The quoted text must be exactly what was given, such as "1e7", not a parsed or
            // corrected number.
            Assert.True(game.Stdout.Split('\n').Count(l => l.StartsWith("[warn] " + given, StringComparison.Ordinal)) == 1, given + "\n" + game.Describe());
        }
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused_before_the_run()
    {
        // The folder really exists, so the refusal is about its kind and not about a missing path.
        var folder = TempFiles.NewDirectory("shot-dir");
        using var game = GameProcess.Run(new[] { "--scene", "gallery", "--frames", "5", "--screenshot", folder }, Offscreen.Env());

        Assert.Equal(1, game.ExitCode);
        AssertOneLine(game, "is a directory");
    }

    [Fact]
    public void A_screenshot_that_fails_to_write_at_the_end_exits_non_zero_with_one_line()
    {
        // /proc exists, so the early check passes, but nothing can be created in it.
        using var game = GameProcess.Run(new[] { "--scene", "gallery", "--frames", "3", "--screenshot", "/proc/hexpop-shot.png", "--mute" }, Offscreen.Env());

        Assert.Equal(1, game.ExitCode);
        AssertOneLine(game, "cannot write screenshot /proc/hexpop-shot.png");
    }

    [Fact]
    public void Without_a_display_it_says_how_to_run_instead_of_crashing()
    {
        // No environment is passed, so the game has no display to find, and the message must name
        // both ways out.
        using var game = GameProcess.Run(new[] { "--scene", "gallery" });

        Assert.Equal(1, game.ExitCode);
        AssertOneLine(game, "no display available");
        Assert.Contains("xvfb-run", game.Stderr);
        Assert.Contains("--headless", game.Stderr);
    }

    [Fact]
    public void An_unreachable_display_is_one_line_not_an_invisible_window()
    {
        // DISPLAY is set here but no server is expected at that number, so the failure comes when
        // the window is opened rather than from a missing variable.
        using var game = GameProcess.Run(new[] { "--scene", "gallery", "--frames", "30", "--mute" }, new Dictionary<string, string?> { ["DISPLAY"] = ":987" });

        Assert.Equal(1, game.ExitCode);
        AssertOneLine(game, "could not open a window");
        Assert.Contains("DISPLAY=:987", game.Stderr);
    }

    [Theory]
    [InlineData("gallery")]
    [InlineData("default")]
    public void Headless_runs_step_the_frames_and_exit_zero(string scene)
    {
        using var game = GameProcess.Run(new[] { "--headless", "--frames", "120", "--seed", "3", "--scene", scene });

        Assert.True(game.ExitCode == 0, game.Describe());
        Assert.DoesNotContain("Unhandled exception", game.Stderr);
    }

    [Fact]
    public void An_endless_headless_run_quits_cleanly_on_Ctrl_C()
    {
        // Without a frame limit only the signal can end this run.
        using var game = GameProcess.Start(new[] { "--headless", "--scene", "gallery" });
        Assert.True(game.WaitForOutput("gallery ready", TimeSpan.FromSeconds(30)), game.Describe());
        Thread.Sleep(300);
        // Still running after the pause, so the exit checked below is the answer to the signal and
        // not a run that stopped by itself.
        Assert.False(game.HasExited, game.Describe());

        // SIGINT is what a terminal sends for Ctrl+C.
        game.Signal("INT");
        game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.Equal(0, game.ExitCode);
        Assert.Contains("gallery quit", game.Stdout);
    }

    [Fact]
    public void Headless_with_a_screenshot_renders_offscreen()
    {
        var path = TempFiles.NewFile("headless.png");
        // Unlike the windowed tests this passes no offscreen environment: headless mode has to
        // manage the rendering itself.
        using var game = GameProcess.Run(new[] { "--headless", "--scene", "gallery", "--frames", "10", "--screenshot", path });

        Assert.True(game.ExitCode == 0, game.Describe());
        var png = Png.Load(path);
        Assert.Equal((720, 1280), (png.Width, png.Height));
        // Averaging a 20 by 10 patch inside the button, with a tolerance of 6, keeps small
        // rendering differences from failing the test.
        Assert.True(Png.Near(png.Mean(400, 900, 20, 10), Png.Hex("FFB020"), 6), "button not drawn");
    }

    [Fact]
    public void A_run_without_a_frame_limit_writes_its_screenshot_when_it_is_closed()
    {
        var path = TempFiles.NewFile("closed.png");
        using var game = GameProcess.Start(new[] { "--scene", "gallery", "--screenshot", path, "--mute" }, Offscreen.Env());
        Assert.True(game.WaitForOutput("window ready", TimeSpan.FromSeconds(30)), game.Describe());
        // Leaves time for some frames to be drawn after the window is ready, since the screenshot
        // is only written on closing.
        Thread.Sleep(300);

        game.Signal("TERM");
        game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(game.ExitCode == 0, game.Describe());
        var png = Png.Load(path);
        Assert.True(Png.Near(png.Mean(400, 900, 20, 10), Png.Hex("FFB020"), 6), "canvas not drawn into the screenshot");
    }

    [Fact]
    public void A_one_pixel_window_still_renders_the_whole_canvas()
    {
        // The tuple cannot be declared with a using of its own, so the game is disposed by the
        // block below.
        var (game, image) = Offscreen.Gallery(20, null, "--width", "1", "--height", "1");
        using (game)
        {
            Assert.True(game.ExitCode == 0, game.Describe());
            Assert.NotNull(image);
            // Sampling at (400, 900) only works if the screenshot has the size of the canvas and
            // not that of the 1 x 1 window.
            Assert.True(Png.Near(image!.Mean(400, 900, 20, 10), Png.Hex("FFB020"), 6), "canvas not drawn at 1 x 1");
        }
    }

    [Fact]
    public void A_missing_font_file_is_logged_and_the_game_runs_on()
    {
        // The font is removed from a private copy, because the other tests run from the real
        // output folder.
        var copy = CopyWithoutFonts();
        var (game, image) = Offscreen.Gallery(10, Path.Combine(copy, "HexPop.dll"));
        using (game)
        {
            Assert.True(game.ExitCode == 0, game.Describe());
            Assert.Contains("DejaVuSans-Bold.ttf is missing", game.Stdout);
            Assert.NotNull(image);
        }
    }

    /// <summary>
    /// OpenAL Soft has no driver called "nonexistent", so opening a device fails and one warning is
    /// due. Its "null" driver opens a device that discards the sound, so there must be no warning.
    /// </summary>
    [Theory]
    [InlineData("nonexistent", true)]
    [InlineData("null", false)]
    public void Without_a_sound_device_the_game_is_silent_and_says_so_once(string openAlDrivers, bool silent)
    {
        var path = TempFiles.NewFile("sound.png");
        var env = Offscreen.Env();
        env["ALSOFT_DRIVERS"] = openAlDrivers;
        // The run is not muted, because the audio start-up is what is being tested.
        using var game = GameProcess.Run(new[] { "--scene", "gallery", "--frames", "20", "--screenshot", path }, env);

        Assert.True(game.ExitCode == 0, game.Describe());
        var warnings = game.Stdout.Split('\n').Count(l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.Equal(silent ? 1 : 0, warnings);
        Assert.True(File.Exists(path));
    }

    private static void AssertOneLine(GameProcess game, string message)
    {
        // Dropping empty entries keeps the final newline from counting as a second line.
        var lines = game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line on stderr:\n" + game.Stderr);
        Assert.Contains(message, lines[0]);
        // Stack trace lines in .NET begin with this text, so it must appear in neither stream.
        Assert.DoesNotContain("   at ", game.Stderr + game.Stdout);
    }

    /// <summary>The game's files without Content/Fonts; the large native folder is linked, not copied.</summary>
    private static string CopyWithoutFonts()
    {
        var source = AppContext.BaseDirectory;
        var target = TempFiles.NewDirectory("nofonts");
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(source))
        {
            var name = Path.GetFileName(dir);
            if (name == "Content")
            {
                // Content has to be a real copy, since a link to it would bring the Fonts folder
                // along.
                CopyTree(dir, Path.Combine(target, name), skip: "Fonts");
            }
            else
            {
                // Whatever is written below this link lands in the real output folder, so treat
                // the copy as read-only.
                Directory.CreateSymbolicLink(Path.Combine(target, name), dir);
            }
        }

        return target;
    }

    /// <summary>
    /// The name to skip is passed down the recursion, so a folder called that is left out at any
    /// depth, not just the top one.
    /// </summary>
    private static void CopyTree(string from, string to, string skip)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(dir) != skip)
            {
                CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)), skip);
            }
        }
    }
}
