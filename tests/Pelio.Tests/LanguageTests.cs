/*
 * Covers how PelioLanguage looks up texts and how LanguageText components put them on Text
 * controls. A component sets its text when it starts and registers its control under its id;
 * SetLanguage then rewrites the registered controls. The language and the registry are static
 * state, and the tests count on beginning in English. Lookup falls back from Chinese to English
 * and then to the id itself.
 */
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio.Tests;

public sealed class LanguageTests : PelioTest
{
    /// <summary>
    /// Builds the label while it is inactive, so that the Text and the textId are in place before
    /// activation lets LanguageText run. The text appears after the caller's next Step.
    /// </summary>
    private Text Label(string textId)
    {
        var label = new SceneObject("Label " + textId);
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        label.AddComponent<LanguageText>().textId = textId;
        label.SetActive(true);
        return text;
    }

    [Theory]
    [InlineData("CollectCanvas_NoThanks", "No, thanks", "谢 谢 不 用 了")]
    [InlineData("CenterCanvas_FailPanel_PayPalFormatError", "Incorrect PayPal account format. It should be user@example.com aaa", "paypal账号格式不正确，要求格式为 user@example.com")]
    [InlineData("CenterCanvas_TargetAmount_TopTitle", "BANLANCE", "兑 换")]
    [InlineData("CenterCanvas_TargetAmount_MiddleTips", "$ more to cash out", "你还需要 $ 才能提取")]
    [InlineData("CenterCanvas_TargetAmount_RuleContent", "1. A certain amount of cash will be rewarded when reached the required level.\n\n2. Cash rewards remain accumulation and can be cashed out or redeemed for Amazon gift cards when aggregate of cash reaches a certain amount.\n\n3. The cash rewards can be cashed out by PayPal or exchanged into Amazon Gift Card after it reaches the cash-out standard.\n\n4. We own the right of final interpretation and the cash reward supplies by relevant Game App. Apple (Apple Inc) is not a sponsor.", "1. 中文xxxx\n2.xxxx\n3.xxx")]
    public void Texts_come_in_both_languages(string textId, string english, string chinese)
    {
        // Nothing has set a language yet, so this also fixes English as the starting one.
        Assert.Equal("en", PelioLanguage.GetLanguage());
        Assert.Equal(english, PelioLanguage.GetText(textId));

        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);

        Assert.Equal("zh", PelioLanguage.GetLanguage());
        Assert.Equal(chinese, PelioLanguage.GetText(textId));
    }

    [Fact]
    public void Tables_hold_every_id_in_order_and_only_the_rule_title_is_english_only()
    {
        var english = PelioLanguage.config[PELIO_LANGUAGE.en];
        var chinese = PelioLanguage.config[PELIO_LANGUAGE.zh];

        // Adding or removing a text means changing this count, and the first and last ids below if
        // it sits at either end.
        Assert.Equal(24, english.Count);
        Assert.Equal("CenterCanvas_ItemDetail_TopText", english.Keys.First());
        Assert.Equal("CenterCanvas_TargetAmount_RuleContent", english.Keys.Last());
        // Compares sequences, so the Chinese table must keep the English order as well as the same
        // ids; with the rule title left out it has 23 entries.
        Assert.Equal(english.Keys.Where(k => k != "CenterCanvas_TargetAmount_RuleTitle"), chinese.Keys);

        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);
        // The Chinese table lacks this id, so the English text is the fallback; an id in neither
        // table comes back unchanged.
        Assert.Equal("Rule", PelioLanguage.GetText("CenterCanvas_TargetAmount_RuleTitle"));
        Assert.Equal("No_Such_Text", PelioLanguage.GetText("No_Such_Text"));
    }

    [Fact]
    public void Controls_show_their_text_on_start_and_follow_a_language_change()
    {
        var title = Label("CollectCanvas_TopText");
        var button = Label("CollectCanvas_Adbutton");
        Step();

        Assert.Equal("Congratulations", title.Content);
        Assert.Equal("Collect", button.Content);

        // A switch must reach a registered control even while its object is inactive, or it would
        // show the old language when activated again.
        button.SceneObject.SetActive(false);
        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);

        Assert.Equal("恭 喜 大 吉", title.Content);
        Assert.Equal("收 集", button.Content);
    }

    [Fact]
    public void Of_two_controls_with_one_id_only_the_later_follows_a_change()
    {
        var first = Label("CollectCanvas_TopText");
        var second = Label("CollectCanvas_TopText");
        Step();
        Assert.Equal("Congratulations", first.Content);
        Assert.Equal("Congratulations", second.Content);

        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);

        // The registry keeps one control per id and the second registration took the first one's
        // place, so the first label still shows the English it got on start.
        Assert.Equal("Congratulations", first.Content);
        Assert.Equal("恭 喜 大 吉", second.Content);
    }

    [Fact]
    public void Start_logs_the_text_it_set_when_debugging()
    {
        // Set before the step, because the line is written during the component's start.
        PelioBase.SetDebug(true);
        Label("CollectCanvas_NoThanks");
        Step();

        Assert.True(LogCapture.Contains("pelio:set language with CollectCanvas_NoThanks No, thanks"));
    }

    [Fact]
    public void A_null_id_or_control_is_not_registered_and_a_later_switch_still_rewrites_the_rest()
    {
        var title = Label("CollectCanvas_TopText");
        Step();

        // Either null must be turned away without an exception or an entry, since the switch below
        // walks the registered controls.
        PelioLanguage.AddText(null!, new SceneObject("Stray").AddComponent<Text>());
        PelioLanguage.AddText("CollectCanvas_NoThanks", null!);
        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);

        Assert.Equal("恭 喜 大 吉", title.Content);
        Assert.DoesNotContain("CollectCanvas_NoThanks", PelioLanguage.languageText.Keys);
        // A null id gives an empty string, unlike an unknown id, which is echoed.
        Assert.Equal(string.Empty, PelioLanguage.GetText(null!));
    }

    [Fact]
    public void A_language_text_without_a_text_control_stays_silent()
    {
        // With debug on, a missing log line shows that no text was set, not that logging was off.
        PelioBase.SetDebug(true);
        var bare = new SceneObject("Bare");
        bare.SetActive(false);
        bare.AddComponent<LanguageText>().textId = "CollectCanvas_NoThanks";
        bare.SetActive(true);
        Step();

        Assert.False(LogCapture.ContainsPart("set language with"));
        Assert.DoesNotContain("CollectCanvas_NoThanks", PelioLanguage.languageText.Keys);
    }
}
