using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// The fixed texts of the reward panels in English and Chinese, and the text controls that follow the
/// current language: a language change rewrites every control that registered, shown or hidden.
/// </summary>
public static partial class PelioLanguage
{
    /// <summary>Both tables as maps from text id to text, in the order of the table; a fresh copy on each read, so the tables stay fixed.</summary>
    public static Dictionary<PELIO_LANGUAGE, Dictionary<string, string>> config => new()
    {
        [PELIO_LANGUAGE.en] = Table(English),
        [PELIO_LANGUAGE.zh] = Table(Chinese),
    };

    /// <summary>One control per text id; a later registration replaces an earlier one.</summary>
    public static readonly Dictionary<string, Text> languageText = new();

    private static PELIO_LANGUAGE _lang = PELIO_LANGUAGE.en;

    static PelioLanguage()
    {
        RegisterReset();
    }

    public static PELIO_LANGUAGE lang => _lang;

    public static void SetLanguage(PELIO_LANGUAGE language)
    {
        _lang = language;
        ChangeAllStaticText();
    }

    /// <summary>
    /// The text in the current language. An id that language lacks shows its English text, and an id no
    /// table has shows itself, so a gap is visible on screen rather than an empty label.
    /// </summary>
    public static string GetText(string textId)
    {
        if (textId != null)
        {
            var text = (_lang == PELIO_LANGUAGE.zh ? Chinese(textId) : null) ?? English(textId);
            if (text != null)
            {
                return text;
            }
        }

        PelioBase.Log("no text for " + textId + " in " + GetLanguage());
        return textId ?? string.Empty;
    }

    private static Dictionary<string, string> Table(Func<string, string?> texts)
    {
        var table = new Dictionary<string, string>();
        foreach (var textId in TextIds())
        {
            if (texts(textId) is { } text)
            {
                table[textId] = text;
            }
        }

        return table;
    }

    /// <summary>"en" or "zh".</summary>
    public static string GetLanguage() => _lang.ToString();

    public static void AddText(string textId, Text text)
    {
        if (textId == null || text == null)
        {
            return;
        }

        languageText[textId] = text;
    }

    public static void ChangeAllStaticText()
    {
        foreach (var (textId, text) in languageText)
        {
            text.Content = GetText(textId);
        }
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        _lang = PELIO_LANGUAGE.en;
        languageText.Clear();

        // The registry forgets its entries once run, so stay registered for the next reset.
        RegisterReset();
    });
}
