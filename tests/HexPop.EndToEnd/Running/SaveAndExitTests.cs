/*
 * Starts the built game as a child process on a temporary data folder, ends it by a signal or by
 * taking its display away, and compares the gold it printed on the way out with the gold in its
 * settings store. StartBot launches a run and WaitForShots holds the test until play is under way.
 * LastGold and SavedGold belong after WaitForExit, which also drains the captured output. Other
 * cases start the game on a folder already in use and on a path that is a file.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;
using HexPop.Runtime.Storage;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The built game ended the ways a desktop ends it, and two of it started on one save: whatever happens,
/// the file holds the progress the game had when it went, and nobody else's.
/// </summary>
public sealed class SaveAndExitTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_to_a_headless_bot_run_saves_what_it_had_played(string signal)
    {
        var data = TempFiles.NewDirectory("data");
        using var game = StartBot(data, "--headless");
        Assert.True(WaitForShots(game, 5), game.Describe());

        game.Signal(signal);
        game.WaitForExit(Patience);

        Assert.True(game.ExitCode == 0, game.Describe());
        // The printed gold must be above zero, so the comparison below cannot pass on an untouched
        // save, nor on the -1 that SavedGold falls back to.
        var gold = LastGold(game, "stopped by a signal; ");
        Assert.True(gold > 0, game.Describe());
        Assert.Equal(gold, SavedGold(data));
    }

    [Fact]
    public void A_signal_ends_a_long_frames_run_with_a_normal_quit()
    {
        var data = TempFiles.NewDirectory("data");
        using var game = GameProcess.Start(new[] { "--headless", "--frames", "100000000", "--no-server" }, Data(data));
        Assert.True(game.WaitForOutput("init over", Patience), game.Describe());

        game.Signal("TERM");
        game.WaitForExit(Patience);

        // Not killed by the signal (143) and not left to run its hundred million frames.
        Assert.True(game.ExitCode == 0, game.Describe());
        Assert.True(File.Exists(Path.Combine(data, SettingsPaths.FileName)), game.Describe());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_refuses_and_the_first_keeps_its_progress()
    {
        var data = TempFiles.NewDirectory("data");
        using var first = StartBot(data, "--headless");
        Assert.True(WaitForShots(first, 3), first.Describe());

        // Run returns only once this copy has exited, while the first is still playing and holding
        // the folder.
        using var second = GameProcess.Run(new[] { "--headless", "--frames", "600", "--no-server" }, Data(data));
        Assert.Equal(1, second.ExitCode);
        // The whole of stderr is compared, so an extra warning or a stack trace fails the test as
        // surely as a changed message.
        Assert.Equal("hexpop: another HexPop is already running on the data folder " + data + "; switch to it, or close it first", second.Stderr.Trim());
        Assert.DoesNotContain("init over", second.Stdout);

        first.Signal("TERM");
        first.WaitForExit(Patience);
        Assert.Equal(LastGold(first, "stopped by a signal; "), SavedGold(data));

        // Once the first has gone, its lock has too.
        using var third = GameProcess.Run(new[] { "--headless", "--frames", "30", "--no-server" }, Data(data));
        Assert.True(third.ExitCode == 0, third.Describe());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_one_line()
    {
        var file = TempFiles.NewFile("not-a-folder");
        File.WriteAllText(file, "x");

        using var game = GameProcess.Run(new[] { "--headless", "--frames", "30", "--no-server" }, Data(file));

        Assert.Equal(1, game.ExitCode);
        var lines = game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Contains("it is a file, not a folder", lines[0]);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [XFact]
    public void Losing_the_X_server_saves_before_the_game_ends()
    {
        var data = TempFiles.NewDirectory("data");
        // The display is disposed in the finally block while the game still runs; on the passing
        // path that is the loss under test. The game is declared outside the try so that it can be
        // examined afterwards.
        var xvfb = Xvfb.Start(own: true);
        GameProcess game;
        try
        {
            game = StartBot(data, "--mute", new Dictionary<string, string?> { ["DISPLAY"] = xvfb.Display });
            Assert.True(WaitForShots(game, 3), game.Describe());
        }
        finally
        {
            xvfb.Dispose();
        }

        using (game)
        {
            game.WaitForExit(Patience);
            Assert.Contains("lost the connection to the display", game.Stderr);
            var gold = LastGold(game, "display lost; ");
            Assert.True(gold > 0, game.Describe());
            Assert.Equal(gold, SavedGold(data));
        }
    }

    /// <summary>
    /// Entries in env override those from Data, and GameProcess.Start applies the result over its
    /// own defaults. It removes DISPLAY, so a windowed run has to pass one here.
    /// </summary>
    private static GameProcess StartBot(string data, string mode, Dictionary<string, string?>? env = null)
    {
        var all = Data(data);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            all[k] = v;
        }

        // More shots than any run lives to fire: the run ends only by the signal or the loss under test.
        return GameProcess.Start(new[] { mode, "--bot", "100000", "--seed", "7", "--no-server" }, all);
    }

    /// <summary>
    /// Without this entry GameProcess.Start would pick a fresh folder of its own, and the test
    /// could neither read the save nor share it between two copies.
    /// </summary>
    private static Dictionary<string, string?> Data(string folder) => new() { ["HEXPOP_DATA_DIR"] = folder };

    /// <summary>
    /// Recounts the whole output on each poll, so shots is a total since the start. An exit ends
    /// the loop with false, as callers need a game that is still running to end.
    /// </summary>
    private static bool WaitForShots(GameProcess game, int shots)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !game.HasExited)
        {
            if (Regex.Count(game.Stdout, "shot landed") >= shots)
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    /// <summary>The gold of the bot's summary line after <paramref name="prefix"/>.</summary>
    private static double LastGold(GameProcess game, string prefix)
    {
        // From "stopped by a signal; bot: shots 12, merges 30, gold 45.5, level 3" the group takes
        // 45.5. It stops at the next comma, so the number is expected without thousands
        // separators.
        var match = Regex.Match(game.Stdout, Regex.Escape(prefix) + @"bot: shots \d+, merges [^,]+, gold ([^,]+), level \d+");
        Assert.True(match.Success, game.Describe());
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double SavedGold(string data)
    {
        var errors = new List<string>();
        using var store = new SqliteSettingsStore(Path.Combine(data, SettingsPaths.FileName), errors.Add);
        // Store errors are collected through the callback and checked first, so that a failed open
        // is reported as such and not as a wrong amount of gold.
        Assert.Empty(errors);
        return double.Parse(store.GetString("Gold", "-1"), CultureInfo.InvariantCulture);
    }
}
