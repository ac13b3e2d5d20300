/*
 * Exercises the cash-out form against scripted server answers. A test opens the form over a funded
 * balance, fills the two address fields, queues the answer to the review request and submits, then
 * steps frames until a panel changes. The outcome is read from the panels, the balance in cents,
 * the count of PayPalChange messages and the requests recorded for the cash path. Answers must be
 * queued before the submit that consumes them. A held answer keeps a review pending while the
 * window is closed, reopened or timed out.
 */
using System.Net;
using System.Text;
using HexPop.Framework.Bus;
using HexPop.RewardIntegration;
using HexPop.Runtime.Input;
using HexPop.Runtime.Json;
using HexPop.Runtime.UI;
using HexPop.TestSupport;
using Pelio;

namespace HexPop.Tests.Rewards;

public sealed class CashOutWindowTests : RewardTest
{
    /// <summary>
    /// State code 0 marks acceptance and review_id is the text the success card shows. The body
    /// alone is not enough: the same text sent with status 500 is expected to count as a failure.
    /// </summary>
    private const string Accepted = """{"state":{"code":0},"data":{"review_id":"R-1001"}}""";

    private static PelioCashOutWindow Window => PelioCashOutWindow.Instance!;

    private static Text Child(string path) => Window.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    /// <summary>Rewards on with enough cash for g0 (10.00), and the cash-out form open for it.</summary>
    private void OpenForm(int cash = 1500)
    {
        // The balance is in cents. The default 1500 is $15.00, so cashing out g0 at 1000 leaves
        // 500, which the balance button writes as $5.00.
        OpenRewards();
        PelioSdk.GetAchievementManager()!.AddCash(cash).Save();
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Assert.True(Window.pelioPanel!.ActiveSelf);
    }

    /// <summary>An acceptance the server sends only once <paramref name="release"/> is set.</summary>
    private void QueueHeldAcceptance(ManualResetEventSlim release) => QueueReview(() =>
    {
        // The wait is bounded, so a test that fails before setting the event does not hold the
        // answering thread for good. It has to outlast the waits of the tests that expect silence.
        release.Wait(TimeSpan.FromSeconds(20));
        return RecordingHandler.Status(HttpStatusCode.OK, Accepted);
    });

    private void Fill(string account, string email)
    {
        Window.accountInput!.Text = account;
        Window.emailInput!.Text = email;
    }

    /// <summary>
    /// The first row has both fields wrong and expects the email message, which is what proves the
    /// order of the checks. The last two rows leave one field empty and expect the same message as
    /// a malformed address.
    /// </summary>
    [Theory]
    [InlineData("paypal.example.com", "not-an-address", "CenterCanvas_FailPanel_EmailFormatError")]
    [InlineData("paypal.example.com", "player@mail.example.com", "CenterCanvas_FailPanel_PayPalFormatError")]
    [InlineData("", "player@mail.example.com", "CenterCanvas_FailPanel_PayPalFormatError")]
    [InlineData("pp@mail.example.com", "", "CenterCanvas_FailPanel_EmailFormatError")]
    public void A_bad_address_shows_its_input_error_with_the_email_checked_first_and_sends_nothing(string account, string email, string errorId)
    {
        OpenForm();
        Fill(account, email);

        Click(Window.btnSubmit!.Transform);

        Assert.True(Window.failPanel!.ActiveSelf);
        Assert.Equal("Input error", Child("FailPanel/Title").Content);
        Assert.Equal(PelioLanguage.GetText(errorId), Child("FailPanel/Text").Content);
        // No answer was queued, and none is needed: the check fails on the client, so nothing is
        // recorded and no review is left pending.
        Assert.Empty(RequestsTo(PelioSettings.CashPath));
        Assert.False(Window.reviewPending);
    }

    [Fact]
    public void An_accepted_cash_out_shows_the_review_id_and_debits_the_balance_once_however_often_submit_is_pressed()
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        QueueReview(HttpStatusCode.OK, Accepted);
        // The second acceptance is there for a request that should not happen. A duplicate would
        // be answered too, and would then show up in the balance, the message count and the
        // request list below.
        QueueReview(HttpStatusCode.OK, Accepted);

        Window.Submit();
        Assert.True(Window.waitPanel!.ActiveSelf);
        Assert.False(Window.pelioPanel!.ActiveSelf);
        // Repeats the submit by both routes, the direct call and the button, while the wait panel
        // is already up.
        Window.Submit();
        Click(Window.btnSubmit!.Transform);

        // The answer does not arrive on a known frame, so this steps until the panel shows. The
        // ten frames after it give a second debit time to appear.
        Assert.True(StepReal(() => Window.successPanel!.ActiveSelf));
        Step(10);
        Assert.Equal("R-1001", Child("SuccessPanel/ReviewId").Content);
        Assert.False(Window.waitPanel.ActiveSelf);
        Assert.Equal(500, Cash);
        Assert.Equal("$5.00", PelioEnterProxy.Instance.txtAmount!.Content);
        Assert.Equal(1, Count(SendType.PayPalChange));

        // One request, carrying the item and the addresses typed.
        var review = Assert.Single(RequestsTo(PelioSettings.CashPath));
        // Reads back the body that was really sent, so the item and both addresses are checked as
        // the server would see them.
        var body = (JsonObject)Json.Deserialize(Encoding.UTF8.GetString(review.Body))!;
        var cashInfo = (JsonObject)body["cash_info"]!;
        Assert.Equal("g0", cashInfo["item_name"]);
        Assert.Equal("pp@mail.example.com", cashInfo["paypal_account"]);
        Assert.Equal("player@mail.example.com", cashInfo["email"]);

        // OK hides the card; the next opening shows the form again with the fields kept.
        Click(Window.btnCloseSuccess!.Transform);
        Assert.False(Window.successPanel!.ActiveSelf);
        Window.CloseWindow();
        Step(30);
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Assert.True(Window.pelioPanel.ActiveSelf);
        Assert.Equal("pp@mail.example.com", Window.accountInput!.Text);
    }

    /// <summary>
    /// Each row fails at a different stage: a non-zero state code, a body that does not parse, a
    /// failing status with an otherwise good body, and a failing status with no body. All end in
    /// the same message.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, """{"state":{"code":7}}""")]
    [InlineData(HttpStatusCode.OK, "<html>not json</html>")]
    [InlineData(HttpStatusCode.InternalServerError, Accepted)]
    [InlineData(HttpStatusCode.ServiceUnavailable, "")]
    public void A_refusal_an_unreadable_answer_or_a_server_error_shows_fail_to_submit_and_keeps_the_balance(HttpStatusCode status, string body)
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        QueueReview(status, body);

        Window.Submit();

        Assert.True(StepReal(() => Window.failPanel!.ActiveSelf));
        Assert.Equal("Fail to submit", Child("FailPanel/Title").Content);
        Assert.Equal("Server not responding", Child("FailPanel/Text").Content);
        Assert.False(Window.waitPanel!.ActiveSelf);
        Assert.False(Window.reviewPending);
        Assert.Equal(1500, Cash);
        // The prefix is compared ordinally with the logged text, trailing space included, so
        // rewording that log line breaks this test.
        Assert.Contains(LogCapture.Lines, l => l.Message.StartsWith("submit faile ", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_window_while_a_review_is_pending_loses_nothing_the_answer_still_debits_and_reopening_waits_for_it()
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        using var release = new ManualResetEventSlim();
        QueueHeldAcceptance(release);

        Window.Submit();
        Step();
        Window.CloseWindow();
        Step(30);
        Assert.False(Window.SceneObject.ActiveSelf);

        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Assert.True(Window.waitPanel!.ActiveSelf);
        Assert.False(Window.pelioPanel!.ActiveSelf);
        // A submit on the reopened window must not send again; the single recorded request at the
        // end proves it.
        Window.Submit();
        Window.CloseWindow();
        Step(30);

        release.Set();
        // The window is closed when the answer lands, so no panel can signal it. The pending flag
        // is polled instead.
        Assert.True(StepReal(() => !Window.reviewPending));
        Step(10);
        Assert.Equal(500, Cash);
        Assert.Equal("R-1001", Window.lastReviewId);
        Assert.Equal(1, Count(SendType.PayPalChange));
        Assert.Single(RequestsTo(PelioSettings.CashPath));
        Assert.Equal("$5.00", PelioEnterProxy.Instance.txtAmount!.Content);
    }

    [Fact]
    public void An_answer_that_never_comes_ends_the_wait_after_10_s_and_a_late_acceptance_is_still_applied()
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        using var release = new ManualResetEventSlim();
        QueueHeldAcceptance(release);

        Window.Submit();
        // 605 frames at 60 a second is just over 10 s of game time, while the server still holds
        // its answer.
        Step(60 * 10 + 5);

        Assert.True(Window.failPanel!.ActiveSelf);
        Assert.Equal("Server not responding", Child("FailPanel/Text").Content);
        Assert.Equal(1500, Cash);

        release.Set();
        // lastReviewId stays null through the timeout, so its first value marks the late
        // acceptance. The success card then replaces the failure card.
        Assert.True(StepReal(() => Window.lastReviewId != null));
        Assert.Equal(500, Cash);
        Assert.True(Window.successPanel!.ActiveSelf);
        Assert.False(Window.failPanel.ActiveSelf);
        Assert.Equal(1, Count(SendType.PayPalChange));
    }

    [Fact]
    public void The_form_takes_a_desktop_players_keys_click_type_tab_and_enter_submits()
    {
        OpenForm();
        QueueReview(HttpStatusCode.OK, Accepted);
        // Kept to compare by reference at the end: a swap would put another object in this place.
        var ready = Bubbles.FireBubble;

        Click(Window.accountInput!.Transform);
        Assert.True(Window.accountInput.IsFocused);
        Input.State.TypeText("pp@mail.example.com");
        Step();
        // The key goes down and up on either side of a step, so one whole frame sees it pressed.
        // Enter below does the same, and no call to Submit is made here.
        Input.State.PressKey(KeyCode.Tab);
        Step();
        Input.State.ReleaseKey(KeyCode.Tab);
        Assert.True(Window.emailInput!.IsFocused);
        Input.State.Paste("player@mail.example.com");
        Step();
        Input.State.PressKey(KeyCode.Enter);
        Step();
        Input.State.ReleaseKey(KeyCode.Enter);

        Assert.Equal("pp@mail.example.com", Window.accountInput.Text);
        Assert.Equal("player@mail.example.com", Window.emailInput.Text);
        Assert.True(StepReal(() => Window.successPanel!.ActiveSelf));
        Assert.Equal(500, Cash);

        // Tab in the form moved the focus; it did not swap the shot bubbles under the window.
        Assert.Same(ready, Bubbles.FireBubble);
    }
}
