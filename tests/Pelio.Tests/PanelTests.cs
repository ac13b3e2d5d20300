/*
 * Runs the entry icon, the centre canvas and the collect panel against a running SDK with queued
 * server answers. Open builds the panels from their template, registers them, starts the SDK and
 * waits until the granted rules open it; the tests then press buttons or call panel methods and
 * read back texts, active flags, the balance and the number of requests. Amounts are whole cents
 * throughout and become dollars only in the displayed texts. Server answers must be queued before
 * the action that sends the request, and the ad's outcome is fed in by hand through
 * CollectAdFinish.
 */
using System.Net;
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>The SDK's own panels, built from their template and opened by the SDK once its rules are granted.</summary>
public sealed class PanelTests : SdkTest
{
    /// <summary>
    /// The answer to a cash-out request; its review_id is what the success panel has to show.
    /// </summary>
    private const string Accepted = """{"state":{"code":0},"data":{"review_id":"R-77"}}""";

    /// <summary>
    /// Filled by Open, or by a test that does its own setup; Center and Collect cannot be used
    /// before that.
    /// </summary>
    private PelioUIImpl _ui = null!;

    private PelioCenterCanvas Center => _ui.pelioCenterCanvas!;

    private PelioCollectPanel Collect => _ui.pelioCollectPanel!;

    /// <summary>
    /// Gets the name handed to the ad delegate, one entry per requested ad. No ad runs, so a test
    /// has to report the result itself.
    /// </summary>
    private List<string> Ads { get; } = new();

    /// <summary>
    /// The order matters: the interface and the ad delegate are registered and the answer queued
    /// before Init, which asks for the rules. The asserts in between show that the icon and both
    /// panels start hidden, so whatever is visible later was opened by the SDK or the test.
    /// </summary>
    private void Open(CenterCanvasType view = CenterCanvasType.MulitTarget)
    {
        CreateSdk();
        var obj = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(view)).Instantiate();
        _ui = obj.GetComponent<PelioUIImpl>()!;
        Assert.False(_ui.pelioEnterIcon!.ActiveSelf);
        Assert.False(Center.SceneObject.ActiveSelf);
        Assert.False(Collect.SceneObject.ActiveSelf);
        PelioSdk.SetPelioUIInterface(_ui);
        PelioSdk.SetShowAdDelegate(Ads.Add);
        Queue(HttpStatusCode.OK, Granted);
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));
        // One more frame after the status change lets the panels react to the open SDK.
        Step();
    }

    /// <summary>
    /// Invokes the click handlers directly instead of simulating a pointer, so it does not test
    /// whether the button could be reached on screen.
    /// </summary>
    private static void Press(Transform t) => t.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    private Text TextAt(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void The_entry_icon_appears_with_the_rules_shows_the_balance_and_opens_the_centre_in_its_view()
    {
        Open();
        Assert.True(_ui.pelioEnterIcon!.ActiveSelf);
        PelioSdk.GetAchievementManager()!.AddCash(1205);
        // The icon's amount is read after a further frame; 1205 cents become $12.05.
        Step();
        Assert.Equal("$12.05", TextAt(_ui.pelioEnterIcon, "Amount").Content);

        Press(_ui.pelioEnterIcon.Transform);
        Step();

        Assert.True(Center.SceneObject.ActiveSelf);
        Assert.Same(Center.mulitTarget, Center.currentInterface);
        Assert.Equal("$12.05", Center.mulitTarget!.amountText!.Content);
        Assert.Equal("$5.00", TextAt(Center.mulitTarget.SceneObject, "buttons/g0/Text").Content);
        // The item's value is "1000" in the rules, counted in cents, hence $10.00.
        Assert.Equal("$10.00", TextAt(Center.mulitTarget.SceneObject, "buttons/g1/Text").Content);
        Assert.Equal("$5.00", TextAt(Center.mulitTarget.SceneObject, "buttons/g5/Text").Content);

        // Pinned to the top of the screen, the return button at the left.
        var top = Center.Transform.Find("MulitTarget/Top")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(360f, 1200f), top.CanvasCenter);
        Assert.Equal(60f, top.Transform.Find("ReturnButton")!.SceneObject.GetComponent<RectTransform>()!.CanvasCenter.X, 3);
    }

    [Fact]
    public void Each_opening_resets_the_sub_panels_and_shows_only_the_requested_view()
    {
        Open();
        var config = PelioSdk.instance!.pelioConfig!;
        var callbacks = PelioSdk.instance.pelioCallbackManager!;
        Center.ShowCenter(CenterCanvasType.AmountTarget, config, callbacks);
        // Leaves as much open as possible, a failure message and the rule, so that the next
        // ShowCenter has something to reset.
        Center.ShowFail(PelioCenterCanvas.InputErrorId, PelioCenterCanvas.EmailErrorId);
        Center.amountTarget!.OpenRule();
        Assert.True(Center.failPanel!.ActiveSelf);

        Center.ShowCenter(CenterCanvasType.MulitTarget, config, callbacks);

        Assert.False(Center.amountTarget.SceneObject.ActiveSelf);
        Assert.True(Center.mulitTarget!.SceneObject.ActiveSelf);
        Assert.False(Center.failPanel.ActiveSelf);
        Assert.False(Center.pelioPanel!.ActiveSelf);
        Assert.False(Center.mulitTarget.itemDetailPanel!.ActiveSelf);
    }

    /// <summary>
    /// The target is 500 cents. With 450 the gap is 500 - 450 = 50 cents, shown as 0.50, and cash
    /// out is off; with exactly 500 it is allowed, so the limit is inclusive, and the middle tip is
    /// emptied and hidden.
    /// </summary>
    [Theory]
    [InlineData(450, false, "0.50 more to cash out", "You need to have 5.00 USD to cash out.")]
    [InlineData(500, true, null, "You can cash out right now.")]
    public void The_single_target_view_allows_a_cash_out_only_at_the_target(int cents, bool canCash, string? tips, string lower)
    {
        Open(CenterCanvasType.AmountTarget);
        PelioSdk.GetAchievementManager()!.AddCash(cents);
        Press(_ui.pelioEnterIcon!.Transform);
        var view = Center.amountTarget!;

        Assert.Equal(PelioBase.CentToString(cents), view.amountText!.Content);
        Assert.Equal(lower, view.tipsAmountText!.Content);
        Assert.Equal(tips != null, view.middleTips!.SceneObject.ActiveSelf);
        Assert.Equal(tips ?? string.Empty, view.middleTips.Content);
        Assert.Equal(canCash, view.paypalCashOutButton!.Interactable);

        // Calls the method itself, past the button's Interactable flag: below the target it must
        // refuse on its own.
        view.ClickCashOut();
        Assert.Equal(canCash, Center.pelioPanel!.ActiveSelf);
    }

    [Fact]
    public void An_item_detail_lists_the_cash_row_and_its_conditions_and_offers_redeem_only_when_all_pass()
    {
        // Gives g1 an extra condition. Replace returns the text unchanged when the old fragment is
        // not found, so this fragment must match the one in Granted exactly. The setup of Open is
        // repeated below because Open always queues the unmodified Granted.
        var rules = Granted.Replace(
            """{"name":"g1","value":"1000","item_conditions":[]}""",
            """{"name":"g1","value":"1000","item_conditions":[{"name":"active_day","param":7,"text_id":"t","op":"moreThan"}]}""",
            StringComparison.Ordinal);
        CreateSdk();
        _ui = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build()).Instantiate().GetComponent<PelioUIImpl>()!;
        PelioSdk.SetPelioUIInterface(_ui);
        Queue(HttpStatusCode.OK, rules);
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));
        // For g1 this passes the cash row, 1500 against 1000 cents, but fails active_day, 3
        // against 7, so one failing condition is enough to withhold redeeming.
        PelioSdk.GetAchievementManager()!.AddCash(1500).SetAchievement("active_day", 3);
        Press(_ui.pelioEnterIcon!.Transform);
        var view = Center.mulitTarget!;

        Press(view.buttons!.Find("g1")!);

        var detail = view.itemDetailPanel!;
        Assert.True(detail.ActiveSelf);
        Assert.Equal("$10.00", TextAt(detail, "TopIconAmount").Content);
        // Row 0 is the cash row and the item's own conditions follow from row 1. The colour of the
        // current value tells whether the row passes: this one does, while the 3 of 7 below has
        // the other colour.
        Assert.Equal("(<color=#00FF01FF>15.00</color>/10.00)", TextAt(detail, "ConditionCenter/Condition0/Tail").Content);
        Assert.Equal("active_day needs 7", TextAt(detail, "ConditionCenter/Condition1/Head").Content);
        Assert.Equal("(<color=#F70707FF>3</color>/7)", TextAt(detail, "ConditionCenter/Condition1/Tail").Content);
        // Rows of the template beyond the item's conditions are hidden, not left with old text.
        Assert.False(detail.Transform.Find("ConditionCenter/Condition2")!.SceneObject.ActiveSelf);
        Assert.False(detail.Transform.Find("ClickButton")!.SceneObject.ActiveSelf);
        Assert.True(detail.Transform.Find("UnClickButton")!.SceneObject.ActiveSelf);

        // Choosing g0 refills the detail panel that is still open; 1500 cents cover its 500, so
        // the redeem button replaces the disabled one.
        Press(view.buttons.Find("g0")!);
        Assert.True(detail.Transform.Find("ClickButton")!.SceneObject.ActiveSelf);
        Press(detail.Transform.Find("ClickButton")!);
        Assert.False(detail.ActiveSelf);
        Assert.True(Center.pelioPanel!.ActiveSelf);
        // The choice is remembered when the detail closes, because the form that opens next
        // submits this item.
        Assert.Equal("g0", view.GetSubmitItem().name);
    }

    /// <summary>
    /// In the first row both fields are wrong and the email message wins, which proves the order of
    /// the checks. In the second the email is valid, so the account error comes through.
    /// </summary>
    [Theory]
    [InlineData("no-at-sign", "bad", PelioCenterCanvas.EmailErrorId)]
    [InlineData("no-at-sign", "player@mail.example.com", PelioCenterCanvas.PayPalErrorId)]
    public void The_form_checks_the_email_before_the_account_and_sends_nothing_on_an_input_error(string account, string email, string errorId)
    {
        Open();
        Press(_ui.pelioEnterIcon!.Transform);
        Center.ShowPelioPanel();
        Center.accountInput!.Text = account;
        Center.emailInput!.Text = email;
        // Counted after setup, because Init has already sent a request of its own.
        var sent = Network.Count;

        Press(Center.pelioPanel!.Transform.Find("SubmitButton")!);

        Assert.Equal(sent, Network.Count);
        Assert.Equal("Input error", TextAt(Center.failPanel!, "Title").Content);
        Assert.Equal(PelioLanguage.GetText(errorId), TextAt(Center.failPanel!, "Text").Content);
        // The form stays open behind the message, so the player can correct the input.
        Assert.True(Center.pelioPanel.ActiveSelf);
    }

    [Fact]
    public void A_valid_cash_out_sends_one_review_however_often_it_is_pressed_and_shows_its_id_and_the_new_balance()
    {
        Open();
        PelioSdk.GetAchievementManager()!.AddCash(800);
        Press(_ui.pelioEnterIcon!.Transform);
        // Picks the item to be paid out: g0 costs 500 cents, so 800 leaves 300 once the review is
        // accepted.
        Press(Center.mulitTarget!.buttons!.Find("g0")!);
        Center.ShowPelioPanel();
        Center.accountInput!.Text = "pp@mail.example.com";
        Center.emailInput!.Text = "player@mail.example.com";
        Queue(HttpStatusCode.OK, Accepted);
        var sent = Network.Count;

        // Two submits without a frame between them imitate a double press; the second must be
        // ignored while the first is on its way, or the balance would be charged for two reviews.
        Center.SubmitInfo();
        Center.SubmitInfo();
        Assert.True(Center.waitPanel!.ActiveSelf);
        Assert.False(Center.pelioPanel!.ActiveSelf);
        Assert.True(StepReal(() => Center.successPanel!.ActiveSelf));

        Assert.Equal(sent + 1, Network.Count);
        Assert.Equal("R-77", TextAt(Center.successPanel!, "ReviewId").Content);
        // The view behind the success panel is refreshed as well, not just the stored balance.
        Assert.Equal("$3.00", Center.mulitTarget.amountText!.Content);
        Assert.Equal(300, PelioSdk.GetAchievementManager()!.GetCash());
        Press(Center.successPanel!.Transform.Find("OkButton")!);
        Assert.False(Center.successPanel.ActiveSelf);
    }

    [Fact]
    public void A_server_that_is_down_shows_fail_to_submit_and_the_balance_stays()
    {
        Open();
        PelioSdk.GetAchievementManager()!.AddCash(800);
        Press(_ui.pelioEnterIcon!.Transform);
        Center.ShowPelioPanel();
        Center.accountInput!.Text = "pp@mail.example.com";
        Center.emailInput!.Text = "player@mail.example.com";
        // A 502 with an empty body, so there is no state code to read and the panel falls back to
        // its own message.
        Queue(HttpStatusCode.BadGateway, string.Empty);

        Center.SubmitInfo();

        Assert.True(StepReal(() => Center.failPanel!.ActiveSelf));
        Assert.Equal("Fail to submit", TextAt(Center.failPanel!, "Title").Content);
        Assert.Equal("Server not responding", TextAt(Center.failPanel!, "Text").Content);
        Assert.False(Center.waitPanel!.ActiveSelf);
        // Cash is taken off only for an accepted review, so a failed one needs no refund.
        Assert.Equal(800, PelioSdk.GetAchievementManager()!.GetCash());
    }

    [Fact]
    public void A_direct_offer_collects_once_plays_the_coins_and_hides_after_them()
    {
        Open();
        // Goes through the registered interface, the way the SDK reaches the panel. A direct offer
        // needs no ad, so neither the ad image nor the double buttons may show.
        PelioSdk.instance!.pelioUIInterface!.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.direct, 12));
        Step();
        Assert.Equal("$0.12", Collect.amountText!.Content);
        Assert.False(Collect.clickOrThankAdImage!.ActiveSelf);
        Assert.False(Collect.doubleButtonGroups!.ActiveSelf);

        // Three attempts to start the collection in a row: only the first counts, so the balance
        // is 12 and not 24, and there are 20 coins, not a multiple.
        Collect.ClickButton();
        Collect.ClickButton();
        Collect.ShowCollectAnim();

        Assert.Equal(12, PelioSdk.GetAchievementManager()!.GetCash());
        var anim = Collect.collectAnim!;
        Assert.True(anim.isPlaying);
        Assert.Equal(20, anim.parentOfCurrency!.ChildCount);
        // The panel closes itself when the coins have finished, within 300 frames at most; the
        // holder of the coins is gone by then.
        Assert.True(StepUntil(() => !Collect.SceneObject.ActiveSelf, 300));
        Assert.False(anim.isPlaying);
        Assert.Null(anim.parentOfCurrency);
        Assert.Empty(Ads);
    }

    [Fact]
    public void An_ad_offer_credits_only_on_the_ads_success_and_a_failed_ad_earns_nothing()
    {
        Open();
        _ui.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.ad, 12));
        Assert.True(Collect.clickOrThankAdImage!.ActiveSelf);

        // A success that no press asked for pays nothing.
        _ui.CollectAdFinish(true);
        Assert.Equal(0, PelioSdk.GetAchievementManager()!.GetCash());

        // The second press comes while the first ad is still open, so the delegate is called once.
        Collect.ClickButton();
        Collect.ClickButton();
        Assert.Equal(new[] { "PassLevel" }, Ads);
        // A failed ad ends the pending request but keeps the panel open, which is why the next
        // press can ask for another ad.
        _ui.CollectAdFinish(false);
        Assert.Equal(0, PelioSdk.GetAchievementManager()!.GetCash());
        Assert.True(Collect.SceneObject.ActiveSelf);

        Collect.ClickButton();
        _ui.CollectAdFinish(true);
        // A repeated success finds no pending request and adds nothing, so the total stays at 12.
        _ui.CollectAdFinish(true);
        Assert.Equal(12, PelioSdk.GetAchievementManager()!.GetCash());
    }

    /// <summary>
    /// The offer carries the halved amount: the plain button pays 6 and the ad button 6 * 2 = 12.
    /// </summary>
    [Fact]
    public void A_halved_offer_of_6_collects_6_now_or_12_after_the_ad_and_a_second_press_does_not_double_again()
    {
        Open();
        _ui.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.doubleRule, 6));
        Assert.True(Collect.doubleButtonGroups!.ActiveSelf);
        Assert.False(Collect.clickOrThankGroups!.ActiveSelf);

        Collect.ClickDoubleAdButtion();
        Collect.ClickDoubleAdButtion();
        // The plain button is blocked while the ad is pending; otherwise the player could take 6
        // and then 12 more.
        Collect.ClickDoubleCollectButtion();
        Assert.Equal(0, PelioSdk.GetAchievementManager()!.GetCash());
        _ui.CollectAdFinish(true);
        Assert.Equal(12, PelioSdk.GetAchievementManager()!.GetCash());
        Assert.Single(Ads);

        // Waits for the first offer to close before the next is shown. That one is taken without
        // an ad, so two presses add 6 once: 12 + 6 = 18.
        Assert.True(StepUntil(() => !Collect.SceneObject.ActiveSelf, 300));
        _ui.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.doubleRule, 6));
        Collect.ClickDoubleCollectButtion();
        Collect.ClickDoubleCollectButtion();
        Assert.Equal(18, PelioSdk.GetAchievementManager()!.GetCash());
    }

    [Fact]
    public void No_thanks_hides_the_offer_without_a_credit()
    {
        Open();
        _ui.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.direct, 12));

        Press(Collect.clickOrThankGroups!.Transform.Find("NoThanks")!);

        Assert.False(Collect.SceneObject.ActiveSelf);
        Assert.True(LogCapture.Contains("click no thinkFalse"));
        Assert.True(LogCapture.Contains("click no think and CloseCollectPanel False"));
        Assert.Equal(0, PelioSdk.GetAchievementManager()!.GetCash());
    }

    /// <summary>
    /// The first burst keeps its five coins, its holder and its callback; the second call changes
    /// startPos alone, and its count of 9 and its callback are dropped. The different increments
    /// tell the callbacks apart: finished would be 10 or 11 had the second one run.
    /// </summary>
    [Fact]
    public void A_second_coin_burst_while_one_runs_only_moves_the_start_and_a_stop_ends_it_without_its_finish()
    {
        Open();
        Collect.SceneObject.SetActive(true);
        var anim = Collect.collectAnim!;
        var finished = 0;
        anim.BoombToCollectCurrency(new Vector3(100f, 200f, 0f), new Vector3(100f, 1280f, 0f), 5, () => finished++);
        var holder = anim.parentOfCurrency;
        anim.BoombToCollectCurrency(new Vector3(300f, 400f, 0f), new Vector3(300f, 1280f, 0f), 9, () => finished += 10);

        Assert.Equal(new Vector3(300f, 400f, 0f), anim.startPos);
        Assert.Same(holder, anim.parentOfCurrency);
        Assert.Equal(5, holder!.ChildCount);
        Assert.True(StepUntil(() => !anim.isPlaying, 300));
        Assert.Equal(1, finished);

        anim.BoombToCollectCurrency(Vector3.Zero, new Vector3(0f, 1280f, 0f), 3, () => finished++);
        Step(2);
        anim.StopAni();
        // Steps long enough for a callback that survived the stop to show up; finished must still
        // be 1 from the first burst.
        Step(120);
        Assert.False(anim.isPlaying);
        Assert.Null(anim.parentOfCurrency);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_spinner_turns_clockwise_at_300_degrees_a_second()
    {
        var spin = new SceneObject("Spin").AddComponent<PelioUISpin>();
        // The angle is first read after one frame, so the start-up of the component is not part of
        // the measurement.
        Step();
        var before = spin.Transform.LocalEulerZ;
        Step(30);
        // 30 frames at 300 degrees a second give 150 degrees if a frame lasts 1/60 s; clockwise is
        // negative Z.
        Assert.Equal(-150f, spin.Transform.LocalEulerZ - before, 1);
    }
}
