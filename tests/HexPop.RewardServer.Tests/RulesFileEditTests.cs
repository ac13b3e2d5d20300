using System.Text.Json.Nodes;
using HexPop.RewardServer.Rewards;
using Microsoft.Extensions.Logging;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// A studio edits the rules file while the server runs: good edits take effect within a second, bad ones
/// are reported once and change nothing.
/// </summary>
public sealed class RulesFileEditTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 14, 9, 0, 0, TimeSpan.Zero));
    private readonly CapturedLog _log = new();
    private readonly ILoggerFactory _loggers;

    public RulesFileEditTests()
    {
        _loggers = LoggerFactory.Create(b => b.AddProvider(_log).SetMinimumLevel(LogLevel.Trace));
    }

    private ILogger Logger => _loggers.CreateLogger("rules");

    [Fact]
    public void An_edit_takes_effect_once_a_second_has_passed_and_not_before()
    {
        string path = RulesFiles.Write(_folder.Path, rules => rules["max_pending_reviews_per_device"] = 2);
        RulesFile file = RulesFile.Load(path, _clock, Logger);
        Assert.Equal(2, file.Current.MaxPendingPerDevice);

        Rewrite(path, rules => rules["max_pending_reviews_per_device"] = 5);
        _clock.Now += TimeSpan.FromMilliseconds(999);
        Assert.Equal(2, file.Current.MaxPendingPerDevice);

        _clock.Now += TimeSpan.FromMilliseconds(1);
        Assert.Equal(5, file.Current.MaxPendingPerDevice);
        Assert.Single(_log.Lines, l => l.StartsWith("Information Reward rules read again from " + path, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unchanged_file_is_not_read_again()
    {
        string path = RulesFiles.Write(_folder.Path, _ => { });
        RulesFile file = RulesFile.Load(path, _clock, Logger);
        RewardRules first = file.Current;

        for (int i = 0; i < 3; i++)
        {
            _clock.Now += TimeSpan.FromSeconds(2);
            Assert.Same(first, file.Current);
        }

        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_bad_edit_keeps_the_previous_rules_and_is_reported_once()
    {
        string path = RulesFiles.Write(_folder.Path, rules => rules["game_ids"] = new JsonArray("HexPop", "Other"));
        RulesFile file = RulesFile.Load(path, _clock, Logger);

        File.WriteAllText(path, "{ \"game_ids\": [");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        for (int i = 0; i < 3; i++)
        {
            _clock.Now += TimeSpan.FromSeconds(2);
            Assert.Equal(new HashSet<string> { "HexPop", "Other" }, file.Current.GameIds);
        }

        string warning = Assert.Single(_log.Lines);
        Assert.StartsWith("Warning Reward rules file " + path + " was changed but is not usable (not valid JSON", warning);
        Assert.EndsWith("the previous rules stay in force", warning);

        // Mended, the file is read again.
        Rewrite(path, rules => rules["game_ids"] = new JsonArray("Mended"));
        _clock.Now += TimeSpan.FromSeconds(2);
        Assert.Equal(new HashSet<string> { "Mended" }, file.Current.GameIds);
    }

    [Fact]
    public void A_file_removed_while_serving_keeps_the_rules_and_a_missing_file_stops_the_start()
    {
        string path = RulesFiles.Write(_folder.Path, _ => { });
        RulesFile file = RulesFile.Load(path, _clock, Logger);
        File.Delete(path);
        _clock.Now += TimeSpan.FromSeconds(2);

        Assert.Contains("HexPop", file.Current.GameIds);
        Assert.Contains(_log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("does not exist", StringComparison.Ordinal));
        var refused = Assert.Throws<InvalidDataException>(() => RulesFile.Load(path, _clock, Logger));
        Assert.Equal("does not exist", refused.Message);
    }

    public void Dispose()
    {
        _loggers.Dispose();
        _folder.Dispose();
    }

    // A new text and a later stamp: a rewrite within the file system's time resolution must still count.
    private static void Rewrite(string path, Action<JsonObject> change)
    {
        JsonObject rules = JsonNode.Parse(File.ReadAllText(RulesFiles.ShippedPath))!.AsObject();
        change(rules);
        DateTime before = File.GetLastWriteTimeUtc(path);
        File.WriteAllText(path, rules.ToJsonString());
        File.SetLastWriteTimeUtc(path, before.AddSeconds(5));
    }
}
