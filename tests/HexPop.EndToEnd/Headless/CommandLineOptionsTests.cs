using HexPop.Hosting;

namespace HexPop.EndToEnd.Headless;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = CommandLineOptions.Parse(new[]
        {
            "--headless", "--frames", "120", "--screenshot", "out.png", "--seed", "-7", "--scene", "gallery",
            "--width", "360", "--height", "640", "--fullscreen", "--mute", "--no-vsync", "--fps", "0", "--realtime",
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
    }

    [Fact]
    public void Defaults_run_the_game_in_a_vsynced_window()
    {
        var o = CommandLineOptions.Parse(Array.Empty<string>());

        Assert.Null(o.Error);
        Assert.Equal(SceneCatalog.Default, o.Scene);
        Assert.False(o.Headless);
        Assert.True(o.VSync);
        Assert.Null(o.Frames);
        Assert.False(o.Realtime);
    }

    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames must be a positive whole number", "--frames", "0")]
    [InlineData("--frames must be a whole number, not \"ten\"", "--frames", "ten")]
    [InlineData("--screenshot needs a value", "--screenshot", "--headless")]
    [InlineData("unknown scene \"menu\"", "--scene", "menu")]
    [InlineData("--width and --height go together", "--width", "400")]
    [InlineData("--fps must be 0 (no limit) or a positive whole number", "--fps", "-1")]
    public void Refuses_bad_command_lines_with_a_reason(string reason, params string[] args)
    {
        var o = CommandLineOptions.Parse(args);
        Assert.NotNull(o.Error);
        Assert.StartsWith(reason, o.Error);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--seed", "--scene", "--width", "--height", "--fullscreen", "--mute", "--no-vsync", "--fps", "--realtime", "--help" })
        {
            Assert.Contains(option, CommandLineOptions.Usage);
        }
    }
}
