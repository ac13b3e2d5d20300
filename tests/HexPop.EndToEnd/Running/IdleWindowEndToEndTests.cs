using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// A window nobody touches and that shows nothing new stops running at the display's rate: its loop waits
/// for the next input event, stepping the world only a few times a second for timers, and a click made
/// during such a wait is still handled.
/// </summary>
public sealed class IdleWindowEndToEndTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly Regex Frames = new(@"frames: (\d+) drawn whole, (\d+) redrawn in parts, (\d+) unchanged; (\d+) idle waits, (\d+) ended by input");

    [XFact]
    public void An_idle_start_window_waits_for_input_and_a_click_during_the_wait_starts_the_game()
    {
        using var x = Xvfb.Start();
        using var game = GameProcess.Start(
            new[] { "--width", "720", "--height", "1280", "--mute", "--no-server" },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_TRACE_INPUT"] = "1" });
        Assert.True(game.WaitForOutput("window ready", Patience), game.Describe());
        var window = x.FindGameWindow();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // Long enough for the start window to settle and then idle for seconds.
        Thread.Sleep(5000);
        x.XDoTool("mousemove", "--window", window, "360", "820", "click", "1");
        Assert.True(game.WaitForOutput("StartWindow: start pressed", Patience), game.Describe());
        var seconds = clock.Elapsed.TotalSeconds;
        game.Signal("TERM");
        game.WaitForExit(Patience);

        var frames = Frames.Match(game.Stdout);
        Assert.True(frames.Success, game.Describe());
        var stepped = int.Parse(frames.Groups[1].Value) + int.Parse(frames.Groups[2].Value) + int.Parse(frames.Groups[3].Value);
        var idleWaits = int.Parse(frames.Groups[4].Value);
        Assert.True(idleWaits > 0, frames.Value);

        // At 60 frames a second the run would have stepped well over 300 times.
        Assert.True(stepped < seconds * 60 / 2, stepped + " world steps in " + seconds.ToString("F1") + " s: " + frames.Value);
        Assert.True(int.Parse(frames.Groups[5].Value) >= 1, "no idle wait was ended by the click: " + frames.Value);
    }
}
