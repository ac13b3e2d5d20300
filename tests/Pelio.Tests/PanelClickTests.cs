/*
 * Drives the reward panels with simulated pointer and keyboard input. Open builds the UI from its
 * template, starts the SDK with granted rules and adds cash; the tests then click controls by path
 * and read panels, balance, stored values and the request count. Amounts are whole cents
 * throughout, so 12 is shown as $0.12. The shared _ui field is filled by Open, which must come
 * before any use of Center or Collect. Server answers are queued before the click that sends the
 * request.
 */
using System.Net;
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>
/// The SDK's panels as a player uses them: presses and releases at a control's centre, routed by the event
/// system to whatever is on top there, and keys typed into the form.
/// </summary>
public sealed class PanelClickTests : SdkTest
{
    /// <summary>
    /// Code 0 means accepted, and the review id is what the success panel has to show.
    /// </summary>
    private const string Accepted = """{"state":{"code":0},"data":{"review_id":"R-9"}}""";

    private readonly List<string> _ads = new();
    private PelioUIImpl _ui = null!;

    private PelioCenterCanvas Center => _ui.pelioCenterCanvas!;

    private PelioCollectPanel Collect => _ui.pelioCollectPanel!;

    private static int Cash => PelioSdk.GetAchievementManager()!.GetCash();

    /// <summary>
    /// The order matters: the UI and the ad delegate are set and the answer is queued before Init,
    /// so the granted rules find them ready.
    /// </summary>
    private void Open(CenterCanvasType view = CenterCanvasType.MulitTarget, int cash = 0)
    {
        CreateSdk();
        _ui = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(view)).Instantiate().GetComponent<PelioUIImpl>()!;
        PelioSdk.SetPelioUIInterface(_ui);
        PelioSdk.SetShowAdDelegate(_ads.Add);
        Queue(HttpStatusCode.OK, Granted);
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));
        // Added once the SDK is open; with the default of 0 the balance is left untouched.
        if (cash > 0)
        {
            PelioSdk.GetAchievementManager()!.AddCash(cash);
        }

        Step();
    }

    /// <summary>
    /// Hands the panel a ready result, so no pop rule or rate decides whether the offer appears.
    /// </summary>
    private void Offer(PickCondition pick, int cents)
    {
        _ui.ShowCollectPanel("Merge", CanShowResult.Success(pick, cents));
        Step();
    }

    /// <summary>
    /// Aims at the control's position rather than calling its handler, so whatever covers that
    /// point gets the click instead.
    /// </summary>
    private void Click(SceneObject control) => ClickAt(control.GetComponent<RectTransform>()!.CanvasCenter);

    private void Click(SceneObject root, string path) => Click(Find(root, path));

    /// <summary>
    /// Press and release are given in separate frames at the same point, so the event system sees
    /// both halves of a click.
    /// </summary>
    private void ClickAt(Vector2 at)
    {
        Input.State.SetPointer(at, true);
        Step();
        Input.State.SetPointer(at, false);
        Step();
    }

    /// <summary>
    /// Throws with the path when nothing is found, so a renamed control is named in the failure.
    /// </summary>
    private static SceneObject Find(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("no " + path);

    [Fact]
    public void A_no_video_offer_pays_on_a_click_of_its_collect_button_alone()
    {
        Open();
        // Read before the offer, so the later comparison shows that the store was saved again
        // since then.
        var saves = Store.Saves;
        Offer(PickCondition.direct, 12);

        Click(Collect.collectButton!);

        Assert.Equal(12, Cash);
        // Checks the stored values besides the manager's balance, because a credit held in memory
        // alone would be lost on restart.
        Assert.Equal(12, PelioStore.GetInt(PelioAchievementManager.CASH_AMOUNT, 0));
        Assert.Equal(1, PelioStore.GetInt(PelioAchievementManager.GET_CASH_NUMBER, 0));
        Assert.Equal(1, PelioStore.GetInt(PelioAchievementManager.TODAY_GET_CASH_NUMBER, 0));
        Assert.True(Store.Saves > saves, "the credit was not saved");
        Assert.Empty(_ads);
        // The panel does not have to close on the click itself, so it is given time to finish
        // before the check.
        Assert.True(StepUntil(() => !Collect.SceneObject.ActiveSelf, 300), "the offer stayed on screen after its coins");
        Assert.Equal("$0.12", _ui.pelioEnterIcon!.Transform.Find("Amount")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_video_offers_click_asks_for_the_video_of_its_event_and_pays_when_the_video_finishes()
    {
        Open();
        Offer(PickCondition.ad, 12);
        Assert.True(Collect.clickOrThankAdImage!.ActiveInHierarchy);

        Click(Collect.collectButton!);
        Assert.Equal(["Merge"], _ads);
        // Asking for the video must not pay; the credit waits for CollectAdFinish(true).
        Assert.Equal(0, Cash);

        PelioSdk.CollectAdFinish(true);
        Assert.Equal(12, Cash);
    }

    /// <summary>
    /// The offer carries the half, 6 cents: collecting at once pays 6 with no video, and the video
    /// button pays 6 x 2 = 12 after one.
    /// </summary>
    [Theory]
    [InlineData("DoubleCollectButton", 6, 0)]
    [InlineData("DoubleAdButton", 12, 1)]
    public void A_halved_offer_pays_its_half_now_or_the_whole_after_the_video(string button, int paid, int videos)
    {
        Open();
        Offer(PickCondition.doubleRule, 6);
        var doubles = Collect.doubleButtonGroups!;
        Assert.True(doubles.ActiveInHierarchy);
        Assert.False(Collect.clickOrThankGroups!.ActiveInHierarchy);

        Click(doubles, button);
        // Called for both buttons: after the plain collect no video is pending, so this must not
        // add to the 6 already paid.
        PelioSdk.CollectAdFinish(true);

        Assert.Equal(paid, Cash);
        Assert.Equal(videos, _ads.Count);
    }

    [Fact]
    public void No_thanks_closes_the_offer_and_pays_nothing()
    {
        Open();
        Offer(PickCondition.direct, 12);

        Click(Collect.clickOrThankGroups!, "NoThanks");

        Assert.False(Collect.SceneObject.ActiveSelf);
        Assert.Equal(0, Cash);
    }

    [Fact]
    public void The_dimmed_offer_takes_presses_meant_for_what_lies_behind_it()
    {
        Open();
        Offer(PickCondition.direct, 12);

        // The entry icon lies outside the offer's card, under its dimming mask.
        Click(_ui.pelioEnterIcon!);

        // The click must neither open the centre behind the mask nor close the offer.
        Assert.False(Center.SceneObject.ActiveSelf);
        Assert.True(Collect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void From_the_entry_icon_an_item_click_shows_its_detail_and_a_locked_redeem_opens_no_form()
    {
        // 700 cents lies between the two items used here: enough for g0, which costs 500, but
        // short of g1's 1000.
        Open(cash: 700);
        Click(_ui.pelioEnterIcon!);
        Assert.True(Center.SceneObject.ActiveSelf);
        var view = Center.mulitTarget!;

        Click(view.SceneObject, "buttons/g1");
        var detail = view.itemDetailPanel!;
        Assert.True(detail.ActiveSelf);
        Assert.Equal("$10.00", Find(detail, "TopIconAmount").GetComponent<Text>()!.Content);
        Assert.Equal("cash need to reached 10.00", Find(detail, "ConditionCenter/Condition0/Head").GetComponent<Text>()!.Content);
        // g1 is out of reach, so its detail offers the locked button, and a click on it must leave
        // the form closed.
        Click(detail, "UnClickButton");
        Assert.False(Center.pelioPanel!.ActiveSelf);

        Click(detail, "ExitButton");
        Assert.False(detail.ActiveSelf);
        // The same detail panel is filled again for g0, which 700 cents can pay for, so now the
        // form opens and the detail gives way to it.
        Click(view.SceneObject, "buttons/g0");
        Click(detail, "ClickButton");
        Assert.True(Center.pelioPanel!.ActiveSelf);
        Assert.False(detail.ActiveSelf);

        Click(Center.pelioPanel, "ExitButton");
        Assert.False(Center.pelioPanel.ActiveSelf);
        Click(view.SceneObject, "Top/ReturnButton");
        Assert.False(Center.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_player_types_both_addresses_submits_by_click_and_sees_the_review_id_and_the_new_balance()
    {
        Open(cash: 800);
        Click(_ui.pelioEnterIcon!);
        Click(Center.mulitTarget!.SceneObject, "buttons/g0");
        Click(Center.mulitTarget.itemDetailPanel!, "ClickButton");
        Queue(HttpStatusCode.OK, Accepted);

        // The click gives the field the focus and the typed text goes there; the Step lets it
        // arrive before the focus moves to the next field.
        Click(Center.accountInput!.SceneObject);
        Input.State.TypeText("pp@mail.example.com");
        Step();
        Click(Center.emailInput!.SceneObject);
        Input.State.TypeText("player@mail.example.com");
        Step();
        Click(Center.pelioPanel!, "SubmitButton");

        Assert.True(StepReal(() => Center.successPanel!.ActiveSelf));
        Assert.Equal("pp@mail.example.com", Center.accountInput.Text);
        Assert.Equal("player@mail.example.com", Center.emailInput.Text);
        Assert.Equal("R-9", Find(Center.successPanel!, "ReviewId").GetComponent<Text>()!.Content);
        // 800 - 500 = 300 cents, debited on acceptance, and the open view must show the new amount
        // without being reopened.
        Assert.Equal(300, Cash);
        Assert.Equal("$3.00", Center.mulitTarget.amountText!.Content);

        Click(Center.successPanel!, "OkButton");
        Assert.False(Center.successPanel!.ActiveSelf);
    }

    [Fact]
    public void A_wrong_address_shows_the_failure_and_its_ok_returns_to_the_form()
    {
        Open(cash: 800);
        Click(_ui.pelioEnterIcon!);
        Click(Center.mulitTarget!.SceneObject, "buttons/g0");
        Click(Center.mulitTarget.itemDetailPanel!, "ClickButton");
        // Counted before submitting, so the last assert proves that the empty form was rejected
        // locally and nothing was sent.
        var sent = Network.Count;

        Click(Center.pelioPanel!, "SubmitButton");

        Assert.True(Center.failPanel!.ActiveSelf);
        Assert.Equal("Input error", Find(Center.failPanel, "Title").GetComponent<Text>()!.Content);
        Click(Center.failPanel, "OkButton");
        Assert.False(Center.failPanel.ActiveSelf);
        Assert.True(Center.pelioPanel!.ActiveSelf);
        Assert.Equal(sent, Network.Count);
    }

    /// <summary>
    /// The target is 500 cents and is inclusive: 450 stays locked, exactly 500 unlocks.
    /// </summary>
    [Theory]
    [InlineData(450, false)]
    [InlineData(500, true)]
    public void The_single_target_views_cash_out_buttons_are_unlocked_and_open_the_form_only_at_the_target(int cash, bool opens)
    {
        Open(CenterCanvasType.AmountTarget, cash);
        Click(_ui.pelioEnterIcon!);
        var view = Center.amountTarget!;
        Assert.True(view.SceneObject.ActiveInHierarchy);

        foreach (var button in new[] { "CashOutPanel/PaypalCashOutButton", "CashOutPanel/AwsCashOutButton" })
        {
            Assert.Equal(opens, Find(view.SceneObject, button).GetComponent<Button>()!.Interactable);
            // Clicked even when locked, since a button that merely looks disabled could still open
            // the form.
            Click(view.SceneObject, button);
            Assert.Equal(opens, Center.pelioPanel!.ActiveSelf);
            // Hides the form again, so the second button starts from a closed form and is not
            // covered by it.
            Center.pelioPanel.SetActive(false);
        }
    }

    [Fact]
    public void The_single_target_views_question_shows_the_rules_and_their_close_hides_them()
    {
        Open(CenterCanvasType.AmountTarget);
        Click(_ui.pelioEnterIcon!);
        var view = Center.amountTarget!;
        Assert.False(view.rulePanel!.ActiveSelf);

        Click(view.SceneObject, "CashOutPanel/QuestionButton");
        Assert.True(view.rulePanel.ActiveSelf);
        Click(view.rulePanel, "Image/ReturnButton");
        Assert.False(view.rulePanel.ActiveSelf);

        Click(view.SceneObject, "CashOutPanel/ReturnButton");
        Assert.False(Center.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Writes the inputs directly for tests that are about the request and not about typing.
    /// </summary>
    private void FillForm()
    {
        Center.accountInput!.Text = "pp@mail.example.com";
        Center.emailInput!.Text = "player@mail.example.com";
    }

    [Fact]
    public void A_cash_out_still_out_when_the_centre_closes_is_waited_for_on_reopening_and_debited_on_acceptance()
    {
        Open(cash: 800);
        // Holds the server's answer back: the queued handler waits on this task, so the cash-out
        // stays in flight until SetResult.
        var release = new TaskCompletionSource();
        Queue(async _ =>
        {
            await release.Task;
            return RecordingHandler.Status(HttpStatusCode.OK, Accepted);
        });
        Click(_ui.pelioEnterIcon!);
        Click(Center.mulitTarget!.SceneObject, "buttons/g0");
        Click(Center.mulitTarget.itemDetailPanel!, "ClickButton");
        FillForm();
        Click(Center.pelioPanel!, "SubmitButton");
        Assert.True(Center.waitPanel!.ActiveSelf);

        // Closing the centre must not cancel the request or forget that it is pending.
        Center.CloseCenter();
        Step(5);
        Click(_ui.pelioEnterIcon!);
        Assert.True(Center.waitPanel!.ActiveSelf, "the reopened centre hides a cash-out still on its way");
        // Showing the form here would let the player submit a second cash-out while the first is
        // unanswered.
        Assert.False(Center.pelioPanel!.ActiveSelf);

        Center.CloseCenter();
        release.SetResult();
        // The answer arrives while the centre is closed, and the debit of 500 from 800 must still
        // happen.
        Assert.True(StepReal(() => Cash == 300));
        Click(_ui.pelioEnterIcon!);
        Assert.False(Center.waitPanel.ActiveSelf);
        // Reopening shows the balance after the debit, not the one displayed when the centre was
        // closed.
        Assert.Equal("$3.00", Center.mulitTarget.amountText!.Content);
    }

    /// <summary>
    /// Starts with 1200 cents. If the first cash-out is accepted, both are debited: 1200 - 500 -
    /// 500 = 200. If it fails with BadGateway, the second alone is: 1200 - 500 = 700.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK)]
    [InlineData(HttpStatusCode.BadGateway)]
    public void Once_a_cash_out_is_answered_the_next_one_can_be_sent(HttpStatusCode first)
    {
        Open(cash: 1200);
        Click(_ui.pelioEnterIcon!);
        Click(Center.mulitTarget!.SceneObject, "buttons/g0");
        Click(Center.mulitTarget.itemDetailPanel!, "ClickButton");
        FillForm();
        Queue(first, first == HttpStatusCode.OK ? Accepted : string.Empty);
        Click(Center.pelioPanel!, "SubmitButton");
        Assert.True(StepReal(() => Center.successPanel!.ActiveSelf || Center.failPanel!.ActiveSelf));
        // The wait panel has to go on failure as well as on success, or it would go on covering
        // the form.
        Assert.False(Center.waitPanel!.ActiveSelf);
        var sent = Network.Count;

        // Both result panels are hidden by hand; one left open from the first answer would satisfy
        // the wait for the second.
        Center.successPanel!.SetActive(false);
        Center.failPanel!.SetActive(false);
        Center.ShowPelioPanel();
        Assert.True(Center.pelioPanel!.ActiveSelf);
        Queue(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R-10"}}""");
        // The form is not filled again, so this submit relies on the addresses still held by the
        // inputs.
        Click(Center.pelioPanel, "SubmitButton");

        Assert.True(StepReal(() => Center.successPanel.ActiveSelf));
        // Exactly one more request shows that the pending state was cleared and that the click was
        // not sent twice.
        Assert.Equal(sent + 1, Network.Count);
        Assert.Equal(first == HttpStatusCode.OK ? 200 : 700, Cash);
    }
}
