/*
 * Maps .NET cultures to the game's SystemLanguage and to a two-letter country code. Application
 * calls LanguageOf with the UI culture and RegionOf with the current culture when no override is
 * set, so the two answers can come from different cultures. Nothing is cached, and a culture that
 * yields no match gives a fallback value instead of an exception.
 */
using System.Globalization;

namespace HexPop.Runtime;

/// <summary>Turns a culture into the language and region the platform reports.</summary>
internal static class CultureProbe
{
    public const string FallbackRegion = "US";

    /// <summary>
    /// Several codes may share one language, as nb, nn and no do. Chinese has no entry because its
    /// script has to be told apart first, which LanguageOf does before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        // A bare C/POSIX locale (the invariant culture) is what minimal Linux installs run with; the game's
        // default language fits it better than "unknown".
        if (culture.Name.Length == 0)
        {
            return SystemLanguage.English;
        }

        // The region is dropped here, so de-AT and de-DE both look up "de". Languages without a
        // two-letter code give three letters, such as "fil", and end as Unknown.
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
        {
            return IsTraditionalChinese(culture) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }

        return ByIsoCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>The two-letter region of a specific culture; <see cref="FallbackRegion"/> when it names none.</summary>
    public static string RegionOf(CultureInfo culture)
    {
        // A neutral culture such as "en" names a language without a country, and the invariant
        // culture names neither, so both are answered before RegionInfo is asked.
        if (culture.Name.Length == 0 || culture.IsNeutralCulture)
        {
            return FallbackRegion;
        }

        // RegionInfo throws ArgumentException for a name it cannot tie to a region; that becomes
        // the fallback too.
        try
        {
            var code = new RegionInfo(culture.Name).TwoLetterISORegionName;

            // Numeric areas such as "001" (world) or "419" (Latin America) are no country code.
            return code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code.ToUpperInvariant() : FallbackRegion;
        }
        catch (ArgumentException)
        {
            return FallbackRegion;
        }
    }

    /// <summary>
    /// Climbs the parent chain because the script may be named only by an ancestor: zh-Hant-TW
    /// matches at its parent zh-Hant, while zh-CN passes zh-Hans and zh without a match and counts
    /// as simplified.
    /// </summary>
    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        // The chain ends at the invariant culture, which is its own parent, so the empty-name test
        // is what stops the loop.
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
        {
            if (c.Name is "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT")
            {
                return true;
            }
        }

        return false;
    }
}
