/*
 * Checks how CommandLineOptions.Parse turns an argument array into settings, along three paths. A
 * well-formed line leaves Error null and fills the options. A malformed one, such as an unknown
 * option or a missing value, sets Error to a reason. A whole number outside its option's range is
 * milder: Error stays null, one warning is logged and the default applies. The remaining tests
 * cover the shifted clock, the bot's frame budget and the usage text.
 */
using HexPop.Hosting;
using HexPop.Runtime;

namespace HexPop.EndToEnd.Headless;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        // "-7" and "-2" start with a dash yet must be read as values, while a following "--"
        // option must not be, as the "--screenshot", "--headless" refusal below shows.
        var o = CommandLineOptions.Parse(new[]
        {
            "--headless", "--frames", "120", "--screenshot", "out.png", "--seed", "-7", "--scene", "gallery",
            "--width", "360", "--height", "640", "--fullscreen", "--mute", "--no-vsync", "--fps", "0", "--realtime",
            "--date-offset", "-2",
        });

        Assert.Null(o.Error);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("gallery", o.Scene);
        Assert.Equal((360, 640), (o.Width!.Value, o.Height!.Value));
        Assert.True(o.Fullscreen && o.Mute && !o.VSync);
        Assert.Equal(0, o.FramesPerSecond);
        Assert.True(o.Realtime);
        Assert.Equal(-2, o.DateOffset);
    }

    [Fact]
    public void Reads_a_frame_report_run()
    {
        // Neither --headless nor --frames may join this line, since both are refused beside
        // --frame-report; the run length comes from --report-frames instead.
        var o = CommandLineOptions.Parse(["--frame-report", "f.tsv", "--state", "merge-chains", "--report-frames", "40", "--fps", "60"]);

        Assert.Null(o.Error);
        Assert.Equal(("f.tsv", "merge-chains", 40), (o.FrameReportPath, o.FrameReportState, o.FrameReportFrames!.Value));
    }

    [Fact]
    public void A_shifted_clock_moves_the_local_date_by_whole_days_and_leaves_universal_time_alone()
    {
        var inner = new ManualClock(new DateTime(2027, 1, 4, 23, 30, 0, DateTimeKind.Utc));
        var shifted = new ShiftedLocalClock(inner, 1);

        Assert.Equal(inner.UtcNow, shifted.UtcNow);
        // Compared with the inner clock's own Now, not a fixed date, so the test does not depend
        // on how local time is derived.
        Assert.Equal(inner.Now.AddDays(1), shifted.Now);
    }

    [Fact]
    public void Defaults_run_the_game_in_a_vsynced_window()
    {
        var o = CommandLineOptions.Parse(Array.Empty<string>());

        Assert.Null(o.Error);
        Assert.Equal(SceneCatalog.Default, o.Scene);
        Assert.False(o.Headless);
        Assert.True(o.VSync);
        // Null means no frame limit, which is also what an out-of-range --frames falls back to.
        Assert.Null(o.Frames);
        Assert.False(o.Realtime);
    }

    /// <summary>
    /// The expected reason comes first because the params array must be last. "ten" and "1e6" are
    /// refused outright as not being whole numbers, unlike "0" for --frames, which only warns.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames must be a whole number, not \"ten\"", "--frames", "ten")]
    [InlineData("--screenshot needs a value", "--screenshot", "--headless")]
    [InlineData("unknown scene \"menu\"", "--scene", "menu")]
    [InlineData("--width and --height go together", "--width", "400")]
    [InlineData("--bot must be a whole number, not \"1e6\"", "--bot", "1e6")]
    [InlineData("unknown state \"menu\"", "--frame-report", "f.tsv", "--state", "menu")]
    [InlineData("--state and --report-frames go with --frame-report", "--state", "dealt")]
    [InlineData("--frame-report measures the game in its window", "--frame-report", "f.tsv", "--headless")]
    [InlineData("--frame-report measures the game in its window", "--frame-report", "f.tsv", "--frames", "100")]
    public void Refuses_bad_command_lines_with_a_reason(string reason, params string[] args)
    {
        var o = CommandLineOptions.Parse(args);
        Assert.NotNull(o.Error);
        Assert.StartsWith(reason, o.Error);
    }

    /// <summary>
    /// Bounds are inclusive: 1000 passes for --fps, while 1000001 for --bot is one too many and
    /// gives 100. Width and height fall back as a pair, so a valid 720 is dropped when the height
    /// is 99999. The (int?)null casts give the expected tuple the same type as the one read back.
    /// </summary>
    public static TheoryData<string[], Func<CommandLineOptions, object?>, object?, string?> OutOfRange => new()
    {
        // arguments, the option read back, its value, the warning (null: none)
        { ["--date-offset", "4000"], o => o.DateOffset, null, "--date-offset \"4000\" is not a whole number from -3650 to 3650; using today's date" },
        { ["--frames", "0"], o => o.Frames, null, "--frames \"0\" is not a whole number from 1 to 2147483647; using no frame limit" },
        { ["--bot", "600000"], o => o.Bot, 600000, null },
        { ["--bot", "0"], o => o.Bot, 100, "--bot \"0\" is not a whole number from 1 to 1000000; using 100" },
        { ["--bot", "1000001"], o => o.Bot, 100, "--bot \"1000001\" is not a whole number from 1 to 1000000; using 100" },
        { ["--fps", "-1"], o => o.FramesPerSecond, null, "--fps \"-1\" is not a whole number from 0 to 1000; using HEXPOP_FPS or 60" },
        { ["--fps", "1000"], o => o.FramesPerSecond, 1000, null },
        { ["--seed", "99999999999"], o => o.Seed, null, "--seed \"99999999999\" is not a whole number from -2147483648 to 2147483647; using a random seed" },
        { ["--width", "100", "--height", "640"], o => (o.Width, o.Height), ((int?)null, (int?)null), "--width \"100\" is not a whole number from 120 to 16384; using the remembered size" },
        { ["--width", "720", "--height", "99999"], o => (o.Width, o.Height), ((int?)null, (int?)null), "--height \"99999\" is not a whole number from 120 to 16384; using the remembered size" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Numbers_outside_an_options_range_warn_once_and_give_its_default(string[] args, Func<CommandLineOptions, object?> read, object? expected, string? warning)
    {
        // Must be in place before Parse runs, because the warnings are logged during parsing.
        using var log = new LogCapture();

        var o = CommandLineOptions.Parse(args);

        Assert.Null(o.Error);
        Assert.Equal(expected, read(o));
        // Comparing the whole list also catches a repeated warning, or any warning where none is
        // expected.
        Assert.Equal(warning == null ? Array.Empty<string>() : [warning], log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    /// <summary>
    /// Without a frame limit the budget is 3600 * (shots + 1): 600,000 shots give 2,160,003,600,
    /// beyond int's 2,147,483,647, so the arithmetic must be done in long. An explicit limit of 30
    /// wins over the shots.
    /// </summary>
    [Theory]
    [InlineData(600_000, null, 3600L * 600_001)]
    [InlineData(600_000, 30, 30L)]
    public void The_headless_bot_budget_never_overflows(int shots, int? frames, long expected) =>
        Assert.Equal(expected, HexPop.Game.Windows.BotSession.FrameBudget(shots, frames));

    [Fact]
    public void Help_lists_every_option()
    {
        // Written out by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--seed", "--scene", "--width", "--height", "--fullscreen", "--mute", "--no-vsync", "--fps", "--realtime", "--help" })
        {
            Assert.Contains(option, CommandLineOptions.Usage);
        }
    }
}
