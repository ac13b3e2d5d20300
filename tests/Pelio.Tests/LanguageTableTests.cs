/*
 * Checks the English and Chinese tables in PelioLanguage.config entry by entry, then checks what
 * GetText returns after a switch. The English table serves as the reference: its amount slots and
 * its texts are collected first and the Chinese side is compared with them.
 */
namespace Pelio.Tests;

/// <summary>
/// What a player sees of the language tables as a whole: no blank label, no English left in the Chinese
/// panels, and an amount slot wherever the English text has one.
/// </summary>
public sealed class LanguageTableTests : PelioTest
{
    private static Dictionary<string, string> English => PelioLanguage.config[PELIO_LANGUAGE.en];

    private static Dictionary<string, string> Chinese => PelioLanguage.config[PELIO_LANGUAGE.zh];

    [Fact]
    public void Every_id_names_a_canvas_and_a_control_and_every_text_has_words()
    {
        Assert.All(English.Concat(Chinese), entry =>
        {
            // A canvas name needs at least one further part, and parts hold letters alone:
            // CenterCanvas_FailPanel_PayPalFormatError passes, while CenterCanvas or a part with a
            // digit does not.
            Assert.Matches("^(CenterCanvas|CollectCanvas)(_[A-Za-z]+)+$", entry.Key);
            Assert.False(string.IsNullOrWhiteSpace(entry.Value), entry.Key + " would show a blank label");
        });
    }

    [Fact]
    public void Chinese_panels_show_chinese_and_english_ones_show_no_chinese()
    {
        // One Chinese character is enough, so a Chinese text may still contain Latin words such as
        // an account name.
        Assert.All(Chinese, entry => Assert.True(entry.Value.Any(IsCjk), entry.Key + ": " + entry.Value));
        Assert.All(English, entry => Assert.False(entry.Value.Any(IsCjk), entry.Key + ": " + entry.Value));
    }

    [Fact]
    public void A_text_with_an_amount_slot_has_one_in_both_languages_and_the_others_have_none()
    {
        var withSlot = English.Where(e => e.Value.Contains('$', StringComparison.Ordinal)).Select(e => e.Key).ToList();

        Assert.Equal(
            ["CenterCanvas_ConditionText_Amount", "CenterCanvas_TargetAmount_TipsAmount", "CenterCanvas_TargetAmount_MiddleTips"],
            withSlot);
        // Works both ways: a Chinese text may neither lose the '$' of its English twin nor gain
        // one.
        Assert.All(Chinese, entry => Assert.Equal(withSlot.Contains(entry.Key), entry.Value.Contains('$', StringComparison.Ordinal)));
    }

    [Fact]
    public void Switching_to_chinese_changes_every_text_but_the_english_only_rule_title()
    {
        // Taken before the switch, while GetText still answers in English; ToDictionary runs at
        // once, so the copy does not follow the language.
        var shownInEnglish = English.Keys.ToDictionary(id => id, PelioLanguage.GetText);

        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);

        var unchanged = English.Keys.Where(id => PelioLanguage.GetText(id) == shownInEnglish[id]).ToList();
        Assert.Equal(["CenterCanvas_TargetAmount_RuleTitle"], unchanged);
        Assert.All(Chinese, entry => Assert.Equal(entry.Value, PelioLanguage.GetText(entry.Key)));
    }

    /// <summary>
    /// Covers ideographs, CJK punctuation and full-width forms, so a full-width comma (U+FF0C) left
    /// in an English text is caught too.
    /// </summary>
    private static bool IsCjk(char c) => c is >= '\u4e00' and <= '\u9fff' or >= '\u3000' and <= '\u303f' or >= '\uff00' and <= '\uffef';
}
