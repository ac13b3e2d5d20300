using System.Globalization;
using HexPop.EndToEnd.Support;
using HexPop.Runtime.Storage;
using Xunit.Abstractions;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The real game, playing by itself, killed outright at random moments over and over on one data folder:
/// every start must load a healthy file that holds at least what the previous start loaded.
/// </summary>
public sealed class GameKillTests
{
    private const int Runs = 8;

    private readonly ITestOutputHelper output;

    public GameKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Progress_never_goes_back_behind_the_last_save_when_the_game_is_killed()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var data = TempFiles.NewDirectory("data");
        var env = new Dictionary<string, string?> { ["HEXPOP_DATA_DIR"] = data };
        var saved = 0d;
        var level = 1;

        for (var run = 0; run < Runs; run++)
        {
            // Most kills land in play, where the periodic saves happen; some during start-up.
            var delay = run % 4 == 0 ? random.Next(100, 900) : random.Next(500, 3000);
            var where = $"run {run} (seed {seed}, {delay} ms)";
            using (var game = GameProcess.Start(new[] { "--headless", "--bot", "100000", "--seed", run.ToString(CultureInfo.InvariantCulture), "--no-server" }, env))
            {
                if (run % 4 != 0)
                {
                    Assert.True(game.WaitForOutput("init over", TimeSpan.FromSeconds(60)), where + "\n" + game.Describe());
                }

                Thread.Sleep(delay);
                Assert.False(game.HasExited, where + "\n" + game.Describe());
                game.Kill();
            }

            var errors = new List<string>();
            using var store = new SqliteSettingsStore(Path.Combine(data, SettingsPaths.FileName), errors.Add);
            Assert.True(errors.Count == 0, where + ": " + string.Join(" | ", errors));
            Assert.Null(store.MovedAsidePath);
            Assert.Null(store.Notice);
            var gold = store.HasKey("Gold") ? double.Parse(store.GetString("Gold"), CultureInfo.InvariantCulture) : 0d;
            Assert.True(gold >= saved, $"{where}: the file holds gold {gold}, the previous start had {saved}");
            var levelNow = store.GetInt(HexPop.Game.GameMgr.LevelKey, 1);
            Assert.True(levelNow >= level, $"{where}: the file holds level {levelNow}, the previous start had {level}");
            saved = gold;
            level = levelNow;
        }

        output.WriteLine($"seed {seed}: gold saved after {Runs} kills: {saved}");
        // Guards against runs killed before they ever saved, which would make every check above trivial.
        Assert.True(saved > 0, "no run lived to save any progress");
    }
}
