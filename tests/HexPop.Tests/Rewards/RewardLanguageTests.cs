/*
 * Walks the reward windows, the SDK panels and the sign-in and reads the texts a player would see.
 * Visible collects them from the object tree with their paths, Texts keeps the contents for exact
 * comparisons, and AssertChinese judges a whole window. The first test sets the language before
 * opening windows, the second switches it under an open offer, and the third sets the SDK's
 * language directly without the game's.
 */
using System.Net;
using System.Text.RegularExpressions;
using HexPop.Framework.Signin;
using HexPop.Framework.Windows;
using HexPop.Player;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.Tests.Rewards;

/// <summary>
/// The reward windows, the SDK's own panels and the sign-in in the player's language: with Chinese chosen no
/// English word is left on screen, and a switch while a window is open rewrites it at once.
/// </summary>
public sealed class RewardLanguageTests : RewardTest
{
    // Names and forms that stay as they are in Chinese too: brands, the currency, the address example, and the
    // SDK table's Chinese rule page, which is still its placeholder ("1. 中文xxxx ...").
    private static readonly Regex Kept = new(@"PayPal|Paypal|Amazon|USD|Email|user@example\.com|HexPop|x{3,}", RegexOptions.CultureInvariant);

    /// <summary>
    /// Two letters in a row count as a word, so a lone letter passes. "PayPal 15 USD" is reduced to
    /// " 15 " by Kept first and then has no match.
    /// </summary>
    private static readonly Regex EnglishWord = new(@"[A-Za-z]{2,}", RegexOptions.CultureInvariant);

    /// <summary>
    /// The test framework builds a new instance for each test, so settings and sign-in state are
    /// loaded again before each one.
    /// </summary>
    public RewardLanguageTests()
    {
        PlayerSettings.Load();
        SignMgr.Instance.Init();
    }

    [Fact]
    public void In_chinese_no_reward_window_shows_an_english_word()
    {
        OpenRewards();
        Windows.CloseWindow<SignWindow>();
        PelioSdk.GetAchievementManager()!.AddCash(1500).Save();
        GameText.SetLanguage(GameLanguage.ChineseSimplified);
        Step(30);

        // Opened only after the switch to Chinese, so this checks texts written on opening, not
        // the rewriting of a window already on screen.
        Windows.OpenWindow<SignWindow>();
        Step(30);
        // The number is the least count of Chinese texts; without it a window that drew nothing
        // would pass.
        AssertChinese(SignWindow.Instance!, 5);
        Windows.CloseWindow<SignWindow>();

        Manager.ShowCollect("Merge", CanShowResult.Success(PickCondition.ad, 12));
        Step(60 * 4);
        AssertChinese(PelioCollectWindow.Instance!, 3);
        PelioCollectWindow.Instance!.OnBtnNoThanks();
        Step(30);

        PelioMulitTargetWindow.OpenWindow();
        Step(30);
        AssertChinese(PelioMulitTargetWindow.Instance!, 1);
        PelioMulitTargetWindow.Instance!.OnItem("g1");
        Step();
        // Picking an item brings up more text, so the minimum rises from 1 to 3.
        AssertChinese(PelioMulitTargetWindow.Instance!, 3);
        PelioMulitTargetWindow.Instance.CloseWindow();

        PelioAmountTargetWindow.OpenWindow();
        Step(30);
        AssertChinese(PelioAmountTargetWindow.Instance!, 2);
        Click(PelioAmountTargetWindow.Instance!.btnQuestion!.Transform);
        AssertChinese(PelioAmountTargetWindow.Instance, 3);
        PelioAmountTargetWindow.Instance.CloseWindow();

        var form = PelioCashOutWindow.Instance!;
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        AssertChinese(form, 4);
        form.accountInput!.Text = "pp@mail.example.com";
        form.emailInput!.Text = "nope";
        form.Submit();
        // "nope" is no e-mail address, so this reads the form after a refused submit, with any
        // message that it shows.
        AssertChinese(form, 4);
        form.emailInput.Text = "player@mail.example.com";
        // The reply is queued before the second Submit, so it is ready when the request arrives.
        QueueReview(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R-1"}}""");
        Click(form.btnCloseFail!.Transform);
        form.Submit();
        Assert.True(StepReal(() => form.successPanel!.ActiveSelf));
        AssertChinese(form, 3);
    }

    [Fact]
    public void A_switch_while_the_offer_is_open_rewrites_it_at_once_and_back()
    {
        OpenRewards();
        Windows.CloseWindow<SignWindow>();
        Step(30);
        Manager.ShowCollect("Merge", CanShowResult.Success(PickCondition.direct, 12));
        Step(60 * 4);
        var offer = PelioCollectWindow.Instance!;
        Assert.Contains("Congratulations", Texts(offer));
        Assert.Contains("No, thanks", Texts(offer));

        GameText.SetLanguage(GameLanguage.ChineseSimplified);
        Step();
        // Contains on a list compares whole entries, so the spaces between the characters are part
        // of the expected text.
        Assert.Contains("恭 喜 大 吉", Texts(offer));
        Assert.Contains("收 集", Texts(offer));
        Assert.Contains("谢 谢 不 用 了", Texts(offer));
        Assert.Equal("zh", PelioLanguage.GetLanguage());

        GameText.SetLanguage(GameLanguage.English);
        Step();
        Assert.Contains("Congratulations", Texts(offer));
        Assert.Equal("en", PelioLanguage.GetLanguage());
    }

    [Fact]
    public void The_sdk_panels_buttons_follow_the_sdk_language_including_two_that_share_an_id()
    {
        PlaceRewardSdk();
        var ui = World.FindObjectOfType<PelioUIImpl>()!;
        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);
        // The panel is opened directly, with no rules and no manager, so only the SDK's own
        // language setting can decide its texts.
        ui.pelioCollectPanel!.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.direct, 12));

        var collect = Texts(ui.pelioCollectPanel.SceneObject);
        Assert.Contains("收 集", collect);
        Assert.Contains("谢 谢 不 用 了", collect);
        Assert.DoesNotContain("Collect", collect);

        var redeem = Label(ui.SceneObject, "ClickButton");
        var locked = Label(ui.SceneObject, "UnClickButton");
        // Both labels are fetched before the refresh and read after it, so the same two objects
        // must have been rewritten, though they share one text id.
        PelioTextId.RefreshUnder(ui.SceneObject);
        Assert.Equal("兑 换", redeem.Content);
        Assert.Equal("兑 换", locked.Content);
    }

    /// <summary>
    /// Finds the label of the first button with this name, hidden ones included, since a panel that
    /// is not open still has to be checked. First throws if no button has the name.
    /// </summary>
    private static Text Label(SceneObject root, string buttonName)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.First(b => b.SceneObject.Name == buttonName).SceneObject.GetComponentInChildren<Text>(true)!;
    }

    /// <summary>Every visible text of the window is Chinese, apart from kept names and the condition heads' own names.</summary>
    private static void AssertChinese(BaseWindow window, int minimumTexts)
    {
        var shown = 0;
        foreach (var (path, content) in Visible(window.Transform, window.SceneObject.Name))
        {
            // The fixed form of a condition's head, and what the player typed.
            if ((path.EndsWith("/Head", StringComparison.Ordinal) && content.Contains(" needs ", StringComparison.Ordinal))
                || path.EndsWith("/Account/Text", StringComparison.Ordinal) || path.EndsWith("/Email/Text", StringComparison.Ordinal))
            {
                // Skipped texts are neither judged nor counted towards the minimum.
                continue;
            }

            // Tags go first, or the word in "<color=red>" would be taken for English on screen.
            // What is left after the kept names must hold no English word.
            var rest = Kept.Replace(Regex.Replace(content, "<[^>]*>", string.Empty), string.Empty);
            Assert.False(EnglishWord.IsMatch(rest), "English at " + path + ": \"" + content + "\"");
            // Only texts with a Chinese character count; an amount such as "$0.12" passes but adds
            // nothing to the minimum.
            shown += Regex.IsMatch(content, @"\p{IsCJKUnifiedIdeographs}") ? 1 : 0;
        }

        Assert.True(shown >= minimumTexts, "only " + shown + " Chinese texts in " + window.GetType().Name);
    }

    private static List<string> Texts(BaseWindow window) => Texts(window.SceneObject);

    private static List<string> Texts(SceneObject root) => Visible(root.Transform, root.Name).Select(t => t.Content).ToList();

    /// <summary>
    /// Walks the tree depth first and joins the object names into a path, such as
    /// "Window/Email/Text", whose ending AssertChinese uses to tell typed text apart.
    /// </summary>
    private static List<(string Path, string Content)> Visible(Transform node, string path)
    {
        var found = new List<(string, string)>();
        // An inactive node drops its whole subtree, so ActiveSelf is enough below the root;
        // parents above the root are not looked at.
        if (!node.SceneObject.ActiveSelf)
        {
            return found;
        }

        var text = node.SceneObject.GetComponent<Text>();
        // A text that is disabled, fully transparent or empty is left out, but its children are
        // still walked.
        if (text != null && text.Enabled && text.Color.A > 0f && text.Content.Length > 0)
        {
            found.Add((path, text.Content));
        }

        foreach (var child in node.Children)
        {
            found.AddRange(Visible(child, path + "/" + child.SceneObject.Name));
        }

        return found;
    }
}
