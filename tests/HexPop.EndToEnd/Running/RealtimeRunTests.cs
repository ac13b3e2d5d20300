using System.Diagnostics;
using HexPop.EndToEnd.Support;
using Microsoft.Data.Sqlite;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// Headless runs at wall-clock pace: what the game times against the network meets the server's answers. The
/// wall time is bounded below by the frames' own time (a slow machine only adds to it) and above loosely, with
/// room for start-up and the server's stop.
/// </summary>
public sealed class RealtimeRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [Fact]
    public void A_realtime_run_takes_its_frames_time_and_its_first_analytics_upload_reaches_the_embedded_server()
    {
        // 7 s of game time: the analytics queue uploads after 5 s.
        const int frames = 420;
        var data = TempFiles.NewDirectory("realtime");
        var (game, elapsed) = RunTimed(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--realtime"], data);
        using (game)
        {
            Assert.True(game.ExitCode == 0, game.Describe());
        }

        // From the end of start-up (a few frames in) to the exit.
        var framesTime = TimeSpan.FromSeconds((frames - 5) / 60.0);
        Assert.True(elapsed >= framesTime * 0.95, "a realtime run of " + frames + " frames ended after " + elapsed);
        Assert.True(elapsed <= framesTime + TimeSpan.FromSeconds(30), "far slower than the wall clock: " + elapsed);

        var events = UploadedEvents(data);
        Assert.Contains("game_start", events);
        Assert.Contains("heartbeat", events);
    }

    [Fact]
    public void A_realtime_bot_plays_at_the_pace_of_play()
    {
        var (game, elapsed) = RunTimed(["--headless", "--bot", "3", "--seed", "4", "--realtime"], TempFiles.NewDirectory("realtime-bot"));
        using (game)
        {
            Assert.True(game.ExitCode == 0, game.Describe());
            Assert.Contains("bot: shots 3", game.Stdout);
        }

        // At least the start screen's tap delay and the rest after the last shot: 1.2 s of game time, which a
        // bot outrunning the clock plays in a fraction of that.
        Assert.True(elapsed >= TimeSpan.FromSeconds(1.2 * 0.95), "a realtime bot game of 3 shots ended after " + elapsed);
    }

    /// <summary>Runs the game and times it from the end of its start-up ("init over") to its exit.</summary>
    private static (GameProcess Game, TimeSpan Elapsed) RunTimed(string[] args, string dataFolder)
    {
        var game = GameProcess.Start(args, new Dictionary<string, string?> { ["HEXPOP_DATA_DIR"] = dataFolder });
        Assert.True(game.WaitForOutput("init over", Patience), game.Describe());
        var clock = Stopwatch.StartNew();
        game.WaitForExit(Patience);
        return (game, clock.Elapsed);
    }

    /// <summary>The event names ("ev") of every item the embedded server stored.</summary>
    private static List<string> UploadedEvents(string dataFolder)
    {
        var events = new List<string>();
        var db = Path.Combine(dataFolder, "server.db");
        Assert.True(File.Exists(db), "the embedded server kept no database in " + dataFolder);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT json_extract(item_json, '$.ev') FROM log_items";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            events.Add(reader.IsDBNull(0) ? string.Empty : reader.GetString(0));
        }

        return events;
    }
}
