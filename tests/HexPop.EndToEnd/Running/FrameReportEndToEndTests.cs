using HexPop.Desktop.Diagnostics;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The game's --frame-report option in a real window with the frame limiter on: it walks to the state asked
/// for (through the ones it needs first, unmeasured), measures the frames asked for and writes them. Only the
/// report's shape is checked here; what the frames cost is the frame-time harness's to print.
/// </summary>
public sealed class FrameReportEndToEndTests
{
    private const int Frames = 30;

    [Theory]
    [InlineData("dealt", "in game, as dealt", "BattleWindow on top")]
    [InlineData("level-up", "level-up window", "LevelUpWindow on top")]
    public void A_state_run_writes_that_state_alone_with_every_frame_measured(string key, string name, string onScreen)
    {
        var report = TempFiles.NewFile("frames.tsv");
        using var x = Xvfb.Start();
        using var game = GameProcess.Run(
            ["--width", "720", "--height", "1280", "--mute", "--fps", "60", "--frame-report", report, "--state", key, "--report-frames", Frames.ToString()],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display },
            TimeSpan.FromSeconds(120));
        Assert.True(game.ExitCode == 0 && File.Exists(report), game.Describe());

        using var reader = new StreamReader(report);
        var state = Assert.Single(FrameReportFile.Read(reader));
        Assert.Equal(name, state.Name);
        Assert.False(state.TimedOut);
        Assert.StartsWith(onScreen, state.Seen);
        Assert.Equal(Frames, state.Frames.Length);
        for (var i = 0; i < state.Frames.Length; i++)
        {
            var f = state.Frames[i];

            // A frame's own work lies inside its interval; the game clock moves on with every frame.
            Assert.True(f.WorkMs > 0 && f.WorkMs <= f.IntervalMs, "frame " + i + ": " + f);
            Assert.True(i == 0 || f.GameTime > state.Frames[i - 1].GameTime, "frame " + i + ": " + f);
        }
    }
}
