/*
 * Checks how the level, currency and statistics loaders deal with stored values that they cannot
 * accept. Each test fills a MemorySettingsStore, makes it the current one through Settings.Use,
 * and only then runs LoadAll, since the loaders read from the current store. The outcome is read
 * in three places: the live property (Shown), the captured log, and the store itself (StoredText).
 */
using HexPop.Framework.Currency;
using HexPop.Game;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Tests.Game;

namespace HexPop.Tests.Framework.Persistence;

/// <summary>
/// A save edited by hand or damaged on disk: each value out of range is one warning, the default or the
/// nearest value in range in its place, and the corrected value written back to the store.
/// </summary>
public sealed class StoredValuesTests : GameTest
{
    /// <summary>
    /// isText follows how the key is kept: doubles as text, which can hold NaN and infinities, and
    /// whole numbers as ints. The corrected text must match both the live value and the stored one.
    /// LevelKey and ScoreTimeKey fall back to 1, the other keys to 0.
    /// </summary>
    [Theory]
    [InlineData("LevelKey", false, "-3", "1")]
    [InlineData("Gold", true, "NaN", "0")]
    [InlineData("Gold", true, "-Infinity", "0")]
    [InlineData("Gold", true, "-12.5", "0")]
    [InlineData("DiamondKey", false, "-7", "0")]
    [InlineData("ScoreTimeKey", false, "0", "1")]
    [InlineData("HexPop.Stats.Shots", true, "-1e308", "0")]
    [InlineData("HexPop.Stats.Merges", true, "NaN", "0")]
    [InlineData("HexPop.Stats.LongestChain", false, "-1", "0")]
    [InlineData("AllMergeCountKey", true, "-1e308", "0")]
    public void A_stored_value_out_of_range_is_one_warning_and_is_saved_back_corrected(string key, bool isText, string stored, string corrected)
    {
        var store = new MemorySettingsStore();
        if (isText)
        {
            store.SetString(key, stored);
        }
        else
        {
            store.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        }

        Settings.Use(store);
        LoadAll();

        Assert.Equal(corrected, Shown(key));
        // Single also shows that the other keys, which are absent from this store, load without a
        // warning of their own.
        var warning = Assert.Single(LogCapture.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("Stored " + key + " = ", warning.Message);
        // The corrected value may reach the store after loading returns, so this polls for up to
        // five seconds and stops at the first match.
        Assert.True(SpinWait.SpinUntil(() => StoredText(store, key, isText) == corrected, 5000), key + " was not saved back: " + StoredText(store, key, isText));
    }

    [Fact]
    public void Values_in_range_load_as_stored_without_a_word()
    {
        var store = new MemorySettingsStore();
        store.SetInt("LevelKey", 26);
        store.SetString("Gold", "1234.5");
        store.SetString("HexPop.Stats.Shots", "0");
        Settings.Use(store);
        LoadAll();

        Assert.Equal(26, GameMgr.Instance.Level);
        Assert.Equal(1234.5, CurrencyMgr.Instance.Gold);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level >= LogLevel.Warning);
    }

    private static void LoadAll()
    {
        GameMgr.Instance.Init();
        CurrencyMgr.Instance.Init();
        PlayerStats.Load();
    }

    /// <summary>
    /// A key added to the theory needs an arm here, or the throw ends the test.
    /// </summary>
    private static string Shown(string key) => key switch
    {
        "LevelKey" => GameMgr.Instance.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "ScoreTimeKey" => GameMgr.Instance.ScoreTimes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "AllMergeCountKey" => Text(GameMgr.Instance.AllMergeCount),
        "Gold" => Text(CurrencyMgr.Instance.Gold),
        "DiamondKey" => CurrencyMgr.Instance.Diamond.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "HexPop.Stats.Shots" => Text(PlayerStats.Shots),
        "HexPop.Stats.Merges" => Text(PlayerStats.Merges),
        "HexPop.Stats.LongestChain" => PlayerStats.LongestChain.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    private static string Text(double value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The fallbacks differ from every corrected value, so a missing key cannot pass for a 0 or 1
    /// written back.
    /// </summary>
    private static string StoredText(MemorySettingsStore store, string key, bool isText) =>
        isText ? store.GetString(key, "(none)") : store.GetInt(key, int.MinValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
