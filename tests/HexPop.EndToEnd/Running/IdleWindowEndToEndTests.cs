using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// A window nobody touches and that shows nothing new stops stepping: its loop sleeps until the world's next
/// deadline or the next input event, so for seconds at a time no world step runs, and a click made during such
/// a sleep ends it and is handled in the very frame that follows (its world catches up the time slept in one
/// step, then takes the input in a second).
/// </summary>
public sealed class IdleWindowEndToEndTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly Regex Frames = new(@"frames: (\d+) drawn whole, (\d+) redrawn in parts, (\d+) unchanged; (\d+) idle waits, (\d+) ended by an event; (\d+) world steps, longest sleep (\d+) ms");
    private static readonly Regex Press = new(@"input: button 1 down at \(\d+, \d+\) after frame (\d+)");
    private static readonly Regex Sleep = new(@"idle: slept (\d+) ms of up to \d+ ms, ended by an event; frame (\d+) catches up, frame (\d+) takes what came");

    [XFact]
    public void An_idle_start_window_steps_no_world_for_seconds_and_a_click_during_the_sleep_is_handled_by_the_next_frame()
    {
        using var x = Xvfb.Start();
        using var game = GameProcess.Start(
            new[] { "--width", "720", "--height", "1280", "--mute", "--no-server" },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_TRACE_INPUT"] = "1" });
        Assert.True(game.WaitForOutput("window ready", Patience), game.Describe());
        var window = x.FindGameWindow();

        // The pointer comes in first, off the buttons; then the window settles (its opening, the music's fade)
        // and sleeps, so the press below arrives in the middle of a sleep.
        x.XDoTool("mousemove", "--window", window, "360", "300");
        Thread.Sleep(6000);
        x.XDoTool("mousemove", "--window", window, "360", "820", "click", "1");
        Assert.True(game.WaitForOutput("StartWindow: start pressed", Patience), game.Describe());
        game.Signal("TERM");
        game.WaitForExit(Patience);
        var log = game.Stdout;

        // The press came after step P, and the sleep it ended was caught up by step P + 1: no step ran
        // between the press and the wake, so it came during that sleep, which lasted over a second.
        var press = Press.Match(log);
        Assert.True(press.Success, "no traced press: " + game.Describe());
        var before = int.Parse(press.Groups[1].Value);
        var wake = Sleep.Matches(log).FirstOrDefault(m => int.Parse(m.Groups[2].Value) == before + 1);
        Assert.True(wake != null, "the press after frame " + before + " did not end a sleep: " + game.Describe());
        Assert.True(int.Parse(wake!.Groups[1].Value) >= 1000, "the sleep the press ended was short: " + wake.Value);
        Assert.Equal(before + 2, int.Parse(wake.Groups[3].Value));

        var frames = Frames.Match(log);
        Assert.True(frames.Success, game.Describe());
        Assert.True(int.Parse(frames.Groups[7].Value) >= 1000, frames.Value);

        // Start-up, the opening animations and the settling frames after each input: a few hundred steps at
        // most, where a loop at the display's rate would have stepped well over 400 times in these 7 s.
        Assert.True(int.Parse(frames.Groups[6].Value) < 400, frames.Value);
    }
}
