using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Player;

/// <summary>
/// The player's choices from the settings window, kept in the stored settings under the game's own
/// "HexPop.Settings." keys (apart from every key the game's progress and the SDKs use) and written at once.
/// A stored value that is out of range or of the wrong type falls back to its default with one warning, and
/// the default is stored in its place so the warning does not come back on every start.
/// </summary>
public static class PlayerSettings
{
    public const string Prefix = "HexPop.Settings.";
    public const string MusicVolumeKey = Prefix + "MusicVolume";
    public const string EffectsVolumeKey = Prefix + "EffectsVolume";
    public const string FullscreenKey = Prefix + "Fullscreen";
    public const string FrameRateKey = Prefix + "FrameRate";
    public const string LanguageKey = Prefix + "Language";
    public const string ColourMarksKey = Prefix + "ColourMarks";
    public const string HintShownKey = Prefix + "HintShown";

    public const int DefaultMusicVolume = 70;
    public const int DefaultEffectsVolume = 100;
    public const int DefaultFrameRate = 60;

    /// <summary>Volumes move in steps of this many percent in the window.</summary>
    public const int VolumeStep = 10;

    /// <summary>The frame-rate caps offered, 0 for none.</summary>
    public static readonly int[] FrameRates = { 30, 60, 120, 144, 0 };

    private static int musicVolume = DefaultMusicVolume;
    private static int effectsVolume = DefaultEffectsVolume;
    private static bool fullscreen;
    private static int frameRate = DefaultFrameRate;
    private static GameLanguage language = GameLanguage.English;
    private static bool colourMarks;
    private static bool hintShown;

    static PlayerSettings() => RegisterReset();

    /// <summary>Told after any setting changed (the applier and the open settings window listen).</summary>
    public static event Action? Changed;

    public static int MusicVolume => musicVolume;

    public static int EffectsVolume => effectsVolume;

    public static bool Fullscreen => fullscreen;

    /// <summary>Frames per second to hold; 0 for no limit.</summary>
    public static int FrameRate => frameRate;

    public static GameLanguage Language => language;

    /// <summary>Shapes on the bubbles for colour-blind players, one per colour class, under the number.</summary>
    public static bool ColourMarks => colourMarks;

    /// <summary>The first-run hint has been shown (and dismissed by a shot).</summary>
    public static bool HintShown => hintShown;

    /// <summary>Reads every setting from the stored settings.</summary>
    public static void Load()
    {
        musicVolume = ReadInt(MusicVolumeKey, DefaultMusicVolume, static v => v is >= 0 and <= 100, "0 to 100");
        effectsVolume = ReadInt(EffectsVolumeKey, DefaultEffectsVolume, static v => v is >= 0 and <= 100, "0 to 100");
        fullscreen = ReadInt(FullscreenKey, 0, static v => v is 0 or 1, "0 or 1") == 1;
        frameRate = ReadInt(FrameRateKey, DefaultFrameRate, static v => Array.IndexOf(FrameRates, v) >= 0, "30, 60, 120, 144 or 0");
        colourMarks = ReadInt(ColourMarksKey, 0, static v => v is 0 or 1, "0 or 1") == 1;
        hintShown = ReadInt(HintShownKey, 0, static v => v is 0 or 1, "0 or 1") == 1;
        language = ReadLanguage();
    }

    /// <summary>One line with every setting, for the log at start-up.</summary>
    public static string Describe() => string.Format(
        CultureInfo.InvariantCulture,
        "settings: music {0}%, effects {1}%, full screen {2}, frame rate {3}, language {4}, colour marks {5}",
        musicVolume,
        effectsVolume,
        fullscreen ? "on" : "off",
        frameRate == 0 ? "unlimited" : frameRate.ToString(CultureInfo.InvariantCulture),
        GameText.CodeOf(language),
        colourMarks ? "on" : "off");

    public static void SetMusicVolume(int percent) => SetInt(MusicVolumeKey, ref musicVolume, Math.Clamp(percent, 0, 100));

    public static void SetEffectsVolume(int percent) => SetInt(EffectsVolumeKey, ref effectsVolume, Math.Clamp(percent, 0, 100));

    public static void SetFullscreen(bool on) => SetBool(FullscreenKey, ref fullscreen, on);

    /// <summary>Sets the cap; a rate that is not offered is refused with a warning.</summary>
    public static void SetFrameRate(int fps)
    {
        if (Array.IndexOf(FrameRates, fps) < 0)
        {
            Log.Warning("PlayerSettings: frame rate " + fps.ToString(CultureInfo.InvariantCulture) + " is not offered");
            return;
        }

        SetInt(FrameRateKey, ref frameRate, fps);
    }

    public static void SetLanguage(GameLanguage value)
    {
        if (language == value && Settings.HasKey(LanguageKey))
        {
            return;
        }

        language = value;
        Settings.SetString(LanguageKey, GameText.CodeOf(value));
        Commit();
    }

    public static void SetColourMarks(bool on) => SetBool(ColourMarksKey, ref colourMarks, on);

    public static void SetHintShown(bool shown) => SetBool(HintShownKey, ref hintShown, shown);

    private static void SetInt(string key, ref int field, int value)
    {
        if (field == value && Settings.HasKey(key))
        {
            return;
        }

        field = value;
        Settings.SetInt(key, value);
        Commit();
    }

    private static void SetBool(string key, ref bool field, bool value)
    {
        if (field == value && Settings.HasKey(key))
        {
            return;
        }

        field = value;
        Settings.SetInt(key, value ? 1 : 0);
        Commit();
    }

    /// <summary>Settings change rarely and a player expects them kept even if the game is killed next.</summary>
    private static void Commit()
    {
        Settings.Save();
        Changed?.Invoke();
    }

    private static int ReadInt(string key, int fallback, Func<int, bool> valid, string range)
    {
        if (!Settings.HasKey(key))
        {
            return fallback;
        }

        // The store answers a value of another type with the default: two different defaults tell it apart.
        var value = Settings.GetInt(key, int.MinValue);
        if (value == int.MinValue && Settings.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            return Repair(key, "is not a whole number", fallback, () => Settings.SetInt(key, fallback));
        }

        if (!valid(value))
        {
            return Repair(key, "= " + value.ToString(CultureInfo.InvariantCulture) + " is outside " + range, fallback, () => Settings.SetInt(key, fallback));
        }

        return value;
    }

    private static GameLanguage ReadLanguage()
    {
        if (!Settings.HasKey(LanguageKey))
        {
            return GameLanguage.English;
        }

        var code = Settings.GetString(LanguageKey, "\0");
        if (code == "\0")
        {
            return Repair(LanguageKey, "is not a text", GameLanguage.English, static () => Settings.SetString(LanguageKey, GameText.EnglishCode));
        }

        if (!GameText.TryParseCode(code, out var parsed))
        {
            return Repair(LanguageKey, "= \"" + code + "\" is not " + GameText.EnglishCode + " or " + GameText.ChineseCode, GameLanguage.English, static () => Settings.SetString(LanguageKey, GameText.EnglishCode));
        }

        return parsed;
    }

    private static T Repair<T>(string key, string problem, T fallback, Action store)
    {
        Log.Warning("setting " + key + " " + problem + "; using the default " + Convert.ToString(fallback, CultureInfo.InvariantCulture));
        store();
        return fallback;
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        musicVolume = DefaultMusicVolume;
        effectsVolume = DefaultEffectsVolume;
        fullscreen = false;
        frameRate = DefaultFrameRate;
        language = GameLanguage.English;
        colourMarks = false;
        hintShown = false;
        Changed = null;
        RegisterReset();
    });
}
