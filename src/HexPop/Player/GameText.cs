using System.Globalization;
using HexPop.Framework.Tables;
using HexPop.Runtime;

namespace HexPop.Player;

/// <summary>
/// The game's own texts in the player's language. English is the language table's key itself; Chinese is the
/// table's CN column. A text the table lacks (or leaves empty) shows in English, with one warning per text,
/// so no label is ever empty. A table cell may hold "\n" for a line break.
/// </summary>
public static class GameText
{
    public const string EnglishCode = "en";
    public const string ChineseCode = "zh-Hans";

    private static readonly Dictionary<string, string> Chinese = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static GameLanguage current = GameLanguage.English;
    private static int loadedRows = -1;

    static GameText() => RegisterReset();

    public static GameLanguage Current => current;

    /// <summary>Sets the language and tells every text on the bus (the language table's change message).</summary>
    public static void SetLanguage(GameLanguage language)
    {
        current = language;

        // The reward SDK's texts first, so whatever redraws on the change message already reads them anew.
        Pelio.PelioLanguage.SetLanguage(PelioLanguageOf(language));
        RefLanguage.CurLang = language == GameLanguage.ChineseSimplified ? SystemLanguage.ChineseSimplified : SystemLanguage.English;
    }

    /// <summary>The reward SDK's language for the player's: Chinese for Simplified Chinese, English otherwise.</summary>
    public static Pelio.PELIO_LANGUAGE PelioLanguageOf(GameLanguage language) =>
        language == GameLanguage.ChineseSimplified ? Pelio.PELIO_LANGUAGE.zh : Pelio.PELIO_LANGUAGE.en;

    public static string CodeOf(GameLanguage language) => language == GameLanguage.ChineseSimplified ? ChineseCode : EnglishCode;

    public static bool TryParseCode(string code, out GameLanguage language)
    {
        switch (code)
        {
            case EnglishCode:
                language = GameLanguage.English;
                return true;
            case ChineseCode:
                language = GameLanguage.ChineseSimplified;
                return true;
            default:
                language = GameLanguage.English;
                return false;
        }
    }

    /// <summary>The text of <paramref name="key"/> (its English form) in the current language.</summary>
    public static string Get(string key) => Get(key, current);

    public static string Get(string key, GameLanguage language)
    {
        if (string.IsNullOrEmpty(key) || language == GameLanguage.English)
        {
            return key ?? string.Empty;
        }

        EnsureLoaded();
        if (Chinese.TryGetValue(key, out var text))
        {
            return text;
        }

        if (Warned.Add(key))
        {
            Log.Warning("GameText: no " + CodeOf(language) + " text for \"" + key + "\"; showing it in English");
        }

        return key;
    }

    /// <summary>Whether the table has a non-empty Chinese text for <paramref name="key"/>.</summary>
    public static bool HasTranslation(string key)
    {
        EnsureLoaded();
        return Chinese.ContainsKey(key);
    }

    /// <summary>
    /// <paramref name="key"/> as a format with one argument; a translation whose placeholders do not parse
    /// falls back to the English format.
    /// </summary>
    public static string Format(string key, object arg)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Get(key), arg);
        }
        catch (FormatException)
        {
            if (Warned.Add("format:" + key))
            {
                Log.Warning("GameText: the " + CodeOf(current) + " text for \"" + key + "\" is not a usable format; showing it in English");
            }

            return string.Format(CultureInfo.InvariantCulture, key, arg);
        }
    }

    /// <summary>A table cell as shown: the two characters "\n" become a line break.</summary>
    public static string Unescape(string cell) => cell.Contains("\\n", StringComparison.Ordinal) ? cell.Replace("\\n", "\n", StringComparison.Ordinal) : cell;

    /// <summary>Read from the language table once it is loaded (and again should it grow).</summary>
    private static void EnsureLoaded()
    {
        var map = RefLanguage.cacheMap;
        if (map.Count == loadedRows)
        {
            return;
        }

        loadedRows = map.Count;
        Chinese.Clear();
        foreach (var row in map.Values)
        {
            if (!string.IsNullOrEmpty(row.Key) && !string.IsNullOrEmpty(row.CN))
            {
                Chinese[Unescape(row.Key)] = Unescape(row.CN);
            }
        }
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        current = GameLanguage.English;
        Chinese.Clear();
        Warned.Clear();
        loadedRows = -1;
        RegisterReset();
    });
}
