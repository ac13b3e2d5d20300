/*
 * Instantiates the SDK's panel tree from its template, looks up Text components by path, and
 * compares their content with literal English and Chinese wording. The Labels table serves two
 * tests: one builds the tree anew in each language, the other changes the language after the tree
 * was built in English. PelioLanguage holds the current language statically, so where SetLanguage
 * stands relative to Build, ShowFail or OpenCenter decides what a test proves. Tests that need the
 * SDK open queue a reply, call Init and step frames until the status is PELIO_OPEN.
 */
using System.Net;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio.Tests;

/// <summary>
/// The labels a player reads on the SDK's panels, in English and in Chinese, as the texts stand in the
/// product's wording; and a language switch reaching every label, twins of one text id included.
/// </summary>
public sealed class PanelLanguageTests : SdkTest
{
    /// <summary>
    /// Compared character for character with the rules panel's text, so the blank lines between the
    /// points and the wording as it stands both count.
    /// </summary>
    private const string Rules =
        "1. A certain amount of cash will be rewarded when reached the required level.\n\n" +
        "2. Cash rewards remain accumulation and can be cashed out or redeemed for Amazon gift cards when aggregate of cash reaches a certain amount.\n\n" +
        "3. The cash rewards can be cashed out by PayPal or exchanged into Amazon Gift Card after it reaches the cash-out standard.\n\n" +
        "4. We own the right of final interpretation and the cash reward supplies by relevant Game App. Apple (Apple Inc) is not a sponsor.";

    /// <summary>
    /// Each prefix ends in a slash so that a row can append the rest of the path. They start at a
    /// canvas name and so fit only searches from the tree's root; tests that search from the centre
    /// canvas write paths beginning at FailPanel.
    /// </summary>
    private const string CollectPanel = PelioUIImpl.CollectCanvasName + "/Panel/";
    private const string Single = PelioUIImpl.CenterCanvasName + "/AmountTarget/";
    private const string Multi = PelioUIImpl.CenterCanvasName + "/MulitTarget/";
    private const string Form = PelioUIImpl.CenterCanvasName + "/PelioPanel/";
    private const string Success = PelioUIImpl.CenterCanvasName + "/SuccessPanel/";

    /// <summary>
    /// Columns are path, English, Chinese. Rows with the same words in both, such as "x2" or "OK",
    /// check the wording but cannot tell whether a switch reached the label.
    /// </summary>
    public static TheoryData<string, string, string> Labels => new()
    {
        { CollectPanel + "Title", "Congratulations", "恭 喜 大 吉" },
        { CollectPanel + "ClickOrThank/CollectButton/Text", "Collect", "收 集" },
        { CollectPanel + "ClickOrThank/NoThanks/Text", "No, thanks", "谢 谢 不 用 了" },
        { CollectPanel + "DoubleGroup/DoubleCollectButton/Text", "Collect", "收 集" },
        { CollectPanel + "DoubleGroup/DoubleAdButton/Text", "x2", "x2" },
        { Single + "CashOutPanel/Title", "BANLANCE", "兑 换" },
        { Single + "CashOutPanel/QuestionButton/Text", "?", "?" },
        { Single + "CashOutPanel/PaypalCashOutButton/Text", "PayPal", "PayPal" },
        { Single + "CashOutPanel/AwsCashOutButton/Text", "Amazon", "Amazon" },
        { Single + "RulePanel/Image/Title", "Rule", "Rule" },
        { Single + "RulePanel/Image/Content", Rules, "1. 中文xxxx\n2.xxxx\n3.xxx" },
        { Multi + "Top/Title", "BANLANCE", "兑 换" },
        { Multi + "ItemDetailPanel/TopText", "It will be delivered within 72h", "将会在72小时内送达" },
        { Multi + "ItemDetailPanel/ClickButton/Text", "Redeem", "兑 换" },
        { Multi + "ItemDetailPanel/UnClickButton/Text", "Redeem", "兑 换" },
        { Form + "Title", "Redeem", "兑 换" },
        { Form + "Text", "Please enter your PayPal account and email address", "请输入PayPal账号和联系邮箱" },
        { Form + "Account/Placeholder", "PayPal Account", "Paypal账号邮箱" },
        { Form + "Email/Placeholder", "Email Address", "联系邮箱" },
        { Form + "SubmitButton/Text", "Submit", "提交" },
        { Success + "Title", "Submitted", "提 交 成 功" },
        { Success + "Text", "Your redeem request has been submitted", "你的兑换请求已经提交" },
        { Success + "OkButton/Text", "OK", "OK" },
        { PelioUIImpl.CenterCanvasName + "/FailPanel/OkButton/Text", "OK", "OK" },
    };

    /// <summary>
    /// A path that matches nothing stops the test with that path in the message, which tells a
    /// renamed node apart from a wrong text.
    /// </summary>
    private static string Shown(SceneObject root, string path) =>
        (root.Transform.Find(path) ?? throw new InvalidOperationException("no " + path)).SceneObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// Each call instantiates a separate tree, so labels read from two calls never come from the
    /// same objects.
    /// </summary>
    private static SceneObject Build(CenterCanvasType view = CenterCanvasType.MulitTarget) =>
        new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(view)).Instantiate();

    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_label_shows_its_words_in_the_language_it_was_built_in(string path, string english, string chinese)
    {
        // No language is set before this build, so the test relies on English being in force when
        // it starts.
        Assert.Equal(english, Shown(Build(), path));

        // The second tree is built after the switch, so this shows only that building picks up the
        // current language. Rewriting labels that already exist is left to the tests below.
        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);
        Assert.Equal(chinese, Shown(Build(), path));
    }

    [Fact]
    public void After_a_switch_to_chinese_every_panel_a_player_opens_shows_chinese_twins_included()
    {
        CreateSdk();
        // Built while the language is still English, so any Chinese found later must have come
        // from the switch or from opening a panel.
        var root = Build();
        var ui = root.GetComponent<PelioUIImpl>()!;
        PelioSdk.SetPelioUIInterface(ui);
        // Queued ahead of Init so that the answer is waiting when the SDK sends its request.
        Queue(HttpStatusCode.OK, Granted);
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));

        // The switch comes before either panel opens, and no frame is stepped afterwards, so the
        // labels must be right as soon as the calls return.
        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);
        ui.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.direct, 12));
        ui.OpenCenter();

        // Column 0 is the path and column 2 the Chinese text. Assert.All goes through the whole
        // table and reports each failing row, not just the first.
        Assert.All(Labels, row => Assert.Equal((string)row[2], Shown(root, (string)row[0])));
    }

    [Fact]
    public void A_switch_while_an_offer_is_on_screen_rewrites_both_collect_buttons()
    {
        CreateSdk();
        var root = Build();
        var ui = root.GetComponent<PelioUIImpl>()!;
        ui.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.direct, 12));
        Step();

        // The offer is already open and is not shown again, so the new words have to reach labels
        // that are on screen, within one frame.
        PelioLanguage.SetLanguage(PELIO_LANGUAGE.zh);
        Step();

        Assert.Equal("收 集", Shown(root, CollectPanel + "ClickOrThank/CollectButton/Text"));
        // This button shares its text with the one above. If only one label per text id were kept
        // for rewriting, one of the two would still read "Collect".
        Assert.Equal("收 集", Shown(root, CollectPanel + "DoubleGroup/DoubleCollectButton/Text"));
        Assert.Equal("恭 喜 大 吉", Shown(root, CollectPanel + "Title"));
    }

    [Theory]
    [InlineData(PELIO_LANGUAGE.en, "Input error", "Incorrect email address format. It should be user@example.com", "Incorrect PayPal account format. It should be user@example.com aaa")]
    [InlineData(PELIO_LANGUAGE.zh, "输 入 错 误", "Email格式不正确，要求格式为 user@example.com", "paypal账号格式不正确，要求格式为 user@example.com")]
    public void The_form_names_a_wrong_address_in_the_current_language(PELIO_LANGUAGE language, string title, string email, string account)
    {
        PelioLanguage.SetLanguage(language);
        var center = Build().GetComponent<PelioUIImpl>()!.pelioCenterCanvas!;

        // ShowFail is given text ids, not words; the same two ids must give the wording of
        // whichever language was set above.
        center.ShowFail(PelioCenterCanvas.InputErrorId, PelioCenterCanvas.EmailErrorId);
        Assert.Equal(title, Shown(center.SceneObject, "FailPanel/Title"));
        Assert.Equal(email, Shown(center.SceneObject, "FailPanel/Text"));

        // Called again while the panel is still filled from the first call, so the email message
        // must be replaced and not kept or added to.
        center.ShowFail(PelioCenterCanvas.InputErrorId, PelioCenterCanvas.PayPalErrorId);
        Assert.Equal(account, Shown(center.SceneObject, "FailPanel/Text"));
    }

    [Theory]
    [InlineData(PELIO_LANGUAGE.en, "Fail to submit", "Server not responding")]
    [InlineData(PELIO_LANGUAGE.zh, "提 交 失 败", "服务器没响应")]
    public void A_cash_out_the_server_did_not_answer_says_so_in_the_current_language(PELIO_LANGUAGE language, string title, string text)
    {
        PelioLanguage.SetLanguage(language);
        var center = Build().GetComponent<PelioUIImpl>()!.pelioCenterCanvas!;

        // Neither the status code nor the reply's own text may reach the player: both labels must
        // hold the fixed wording for the current language.
        center.SubmitFail(502, "bad gateway");

        Assert.Equal(title, Shown(center.SceneObject, "FailPanel/Title"));
        Assert.Equal(text, Shown(center.SceneObject, "FailPanel/Text"));
        Assert.True(center.failPanel!.ActiveSelf);
    }

    /// <summary>
    /// Cash is in cents, against a target of 5.00. With 450 there are 500 - 450 = 50 cents missing,
    /// shown as 0.50. With exactly 500 nothing is missing, so the middle tip is empty and the lower
    /// one says that cashing out is possible. The item's condition row names the target either way.
    /// </summary>
    [Theory]
    [InlineData(PELIO_LANGUAGE.en, 450, "0.50 more to cash out", "You need to have 5.00 USD to cash out.", "cash need to reached 5.00")]
    [InlineData(PELIO_LANGUAGE.zh, 450, "你还需要 0.50 才能提取", "你需要 5.00 USD 才能提取.", "需要金钱达到5.00")]
    [InlineData(PELIO_LANGUAGE.zh, 500, "", "你现在就可以提取!!", "需要金钱达到5.00")]
    public void The_balance_views_tips_and_cash_row_read_in_the_current_language(PELIO_LANGUAGE language, int cash, string middle, string lower, string cashRow)
    {
        CreateSdk();
        PelioLanguage.SetLanguage(language);
        var ui = Build(CenterCanvasType.AmountTarget).GetComponent<PelioUIImpl>()!;
        PelioSdk.SetPelioUIInterface(ui);
        Queue(HttpStatusCode.OK, Granted);
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));
        // The achievement manager is fetched once the SDK is open, and the cash is added before
        // OpenCenter so that the view counts it when it appears.
        PelioSdk.GetAchievementManager()!.AddCash(cash);

        ui.OpenCenter();
        var single = ui.pelioCenterCanvas!.amountTarget!;
        Assert.Equal(middle, single.middleTips!.Content);
        Assert.Equal(lower, single.tipsAmountText!.Content);

        var multi = ui.pelioCenterCanvas.mulitTarget!;
        // The tree was built for the single target view, so the other view is brought up by hand
        // with the live config and callback manager before item g0 is clicked.
        ui.pelioCenterCanvas.ShowCenter(CenterCanvasType.MulitTarget, PelioSdk.instance!.pelioConfig!, PelioSdk.instance.pelioCallbackManager!);
        multi.ClickDH("g0");
        Assert.Equal(cashRow, Shown(multi.itemDetailPanel!, "ConditionCenter/Condition0/Head"));
    }
}
