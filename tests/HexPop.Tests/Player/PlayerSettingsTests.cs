/*
 * Checks how PlayerSettings loads, changes and stores its values, using an in-memory store that
 * the constructor installs before each test. A test either goes through the setters or plants a
 * raw value in the store, then calls Load and looks at the properties, the store and the captured
 * warnings. Restart imitates a new process by clearing the class-wide state while keeping the
 * store, so whatever comes back must have been written there.
 */
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Player;

public sealed class PlayerSettingsTests : WorldTest
{
    private readonly MemorySettingsStore store = new();

    public PlayerSettingsTests()
    {
        Settings.Use(store);
    }

    /// <summary>A new process on the same store: every class-wide value forgotten, then read back.</summary>
    private void Restart()
    {
        // The store has to be handed over again after the reset and before Load, or Load would not
        // read what the earlier run wrote.
        SingletonRegistry.ResetAll();
        Settings.Use(store);
        PlayerSettings.Load();
    }

    private int Warnings() => LogCapture.Lines.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void Every_setting_survives_a_restart_and_is_written_at_once()
    {
        PlayerSettings.Load();
        PlayerSettings.SetMusicVolume(30);
        PlayerSettings.SetEffectsVolume(0);
        PlayerSettings.SetFullscreen(true);
        PlayerSettings.SetFrameRate(144);
        PlayerSettings.SetLanguage(GameLanguage.ChineseSimplified);
        PlayerSettings.SetColourMarks(true);
        PlayerSettings.SetHintShown(true);

        // Nothing asks for a save before this restart, so each setter must have written its value
        // by itself. The effects volume of 0 also shows that a stored zero is not taken for a
        // missing value, whose default would be 100.
        Restart();

        Assert.Equal(30, PlayerSettings.MusicVolume);
        Assert.Equal(0, PlayerSettings.EffectsVolume);
        Assert.True(PlayerSettings.Fullscreen);
        Assert.Equal(144, PlayerSettings.FrameRate);
        Assert.Equal(GameLanguage.ChineseSimplified, PlayerSettings.Language);
        Assert.True(PlayerSettings.ColourMarks);
        Assert.True(PlayerSettings.HintShown);
        // The language is stored as a text code, not as the number of the enum member.
        Assert.Equal("zh-Hans", store.GetString(PlayerSettings.LanguageKey));
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void A_fresh_store_gives_the_defaults_silently_and_stores_nothing_until_a_change()
    {
        PlayerSettings.Load();

        Assert.Equal((70, 100, false, 60, GameLanguage.English, false), (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.Fullscreen, PlayerSettings.FrameRate, PlayerSettings.Language, PlayerSettings.ColourMarks));
        // Loading a default does not write it: the key stays absent until a setter is called.
        Assert.False(store.HasKey(PlayerSettings.MusicVolumeKey));
        Assert.Equal(0, Warnings());
    }

    /// <summary>
    /// Volumes are clamped to 0 to 100, so 250 becomes 100 and -5 becomes 0. The frame rate is not
    /// rounded to a neighbour: 75 is refused, 60 stays and its key is never written.
    /// </summary>
    [Fact]
    public void Changes_are_clamped_or_refused_and_an_unoffered_frame_rate_keeps_the_old_one()
    {
        PlayerSettings.Load();
        PlayerSettings.SetMusicVolume(250);
        PlayerSettings.SetEffectsVolume(-5);
        PlayerSettings.SetFrameRate(75);

        Assert.Equal(100, PlayerSettings.MusicVolume);
        Assert.Equal(0, PlayerSettings.EffectsVolume);
        Assert.Equal(60, PlayerSettings.FrameRate);
        Assert.False(store.HasKey(PlayerSettings.FrameRateKey));
    }

    [Theory]
    [InlineData(PlayerSettings.MusicVolumeKey, 101)]
    [InlineData(PlayerSettings.MusicVolumeKey, -1)]
    [InlineData(PlayerSettings.EffectsVolumeKey, int.MaxValue)]
    [InlineData(PlayerSettings.FullscreenKey, 2)]
    [InlineData(PlayerSettings.FrameRateKey, 59)]
    [InlineData(PlayerSettings.FrameRateKey, -60)]
    [InlineData(PlayerSettings.ColourMarksKey, -1)]
    public void A_stored_value_out_of_range_falls_back_to_its_default_with_one_warning(string key, int stored)
    {
        // The cases lie outside what each setting accepts: 101 and -1 are just past the ends of
        // the volume range, 2 and -1 are neither off nor on for a switch, and 59 and -60 are not
        // offered frame rates.
        store.SetInt(key, stored);

        PlayerSettings.Load();
        // The second load must add no warning, since the first one has already replaced the bad
        // value in the store.
        PlayerSettings.Load();

        Assert.Equal((70, 100, false, 60, false), (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.Fullscreen, PlayerSettings.FrameRate, PlayerSettings.ColourMarks));
        var warning = Assert.Single(LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(key, warning.Message);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.Message);

        // The default took the bad value's place, so the next start is quiet.
        Restart();
        // The captured lines outlive the restart, so a count still at 1 means that the new start
        // added none.
        Assert.Equal(1, Warnings());
    }

    [Theory]
    [InlineData(PlayerSettings.MusicVolumeKey)]
    [InlineData(PlayerSettings.FrameRateKey)]
    [InlineData(PlayerSettings.FullscreenKey)]
    public void A_stored_value_of_the_wrong_type_is_unreadable_and_falls_back_with_one_warning(string key)
    {
        store.SetString(key, "loud");

        PlayerSettings.Load();

        Assert.Equal((70, 60, false), (PlayerSettings.MusicVolume, PlayerSettings.FrameRate, PlayerSettings.Fullscreen));
        var warning = Assert.Single(LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(key + " is not a whole number", warning.Message);
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("")]
    [InlineData("ZH-HANS")]
    public void An_unknown_language_is_english_with_one_warning(string code)
    {
        // "ZH-HANS" differs from the stored form "zh-Hans" only in case, so codes are compared
        // with case.
        store.SetString(PlayerSettings.LanguageKey, code);

        PlayerSettings.Load();

        Assert.Equal(GameLanguage.English, PlayerSettings.Language);
        Assert.Contains(PlayerSettings.LanguageKey, Assert.Single(LogCapture.Lines, l => l.Level == LogLevel.Warning).Message);
        // As with the numbers, the default is written over the bad value.
        Assert.Equal("en", store.GetString(PlayerSettings.LanguageKey));
    }

    [Fact]
    public void A_language_stored_as_a_number_is_unreadable()
    {
        // A number is not read as an enum value, even where one would fit; the entry has the wrong
        // type and gets the default with its own warning text.
        store.SetInt(PlayerSettings.LanguageKey, 1);

        PlayerSettings.Load();

        Assert.Equal(GameLanguage.English, PlayerSettings.Language);
        Assert.Contains("is not a text", Assert.Single(LogCapture.Lines, l => l.Level == LogLevel.Warning).Message);
    }
}
