/*
 * Takes the cash-out form through bad input, acceptance, refusal, silence and late answers, and
 * checks that the balance is debited at most once. Tests queue the server's review answers first,
 * then submit, then step frames until the window has taken the answer in. Some answers are held
 * back by a task the test completes, which lets it close, reopen or resubmit in between. Window
 * panels, the stored cash, the balance button, the sent requests and the bus messages are
 * compared, since an error may show in only one of them.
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
    /// Both parts are needed for an acceptance: code 0 and an id. The refusal test sends another
    /// code and expects failure.
    /// </summary>
    private const string Accepted = """{"state":{"code":0},"data":{"review_id":"R-1001"}}""";

    private static PelioCashOutWindow Window => PelioCashOutWindow.Instance!;

    /// <summary>
    /// Looks the text up by its path on each call, so it also works for panels that are inactive at
    /// the time.
    /// </summary>
    private static Text Child(string path) => Window.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    /// <summary>Rewards on with enough cash for g0 (10.00), and the cash-out form open for it.</summary>
    private void OpenForm(int cash = 1500)
    {
        OpenRewards();
        // Cash is counted in cents: 1500 is $15.00, and the 10.00 item leaves 500, shown as $5.00.
        PelioSdk.GetAchievementManager()!.AddCash(cash).Save();
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Assert.True(Window.pelioPanel!.ActiveSelf);
    }

    /// <summary>An acceptance the server sends only once <paramref name="release"/> is set.</summary>
    private void QueueHeldAcceptance(TaskCompletionSource release) => QueueReview(async _ =>
    {
        // The request stays open here until the test sets the task, so the window is pending for
        // exactly as long as the test needs.
        await release.Task;
        return RecordingHandler.Status(HttpStatusCode.OK, Accepted);
    });

    /// <summary>The form is locked: the waiting panel stands and neither submit path sends anything more.</summary>
    private void AssertLocked(int requests)
    {
        Assert.True(Window.waitPanel!.ActiveSelf);
        Assert.False(Window.pelioPanel!.ActiveSelf);
        // Pressed while the review is pending; the request count after it shows that the press was
        // swallowed.
        Window.Submit();
        Assert.Equal(requests, RequestsTo(PelioSettings.CashPath).Count);
    }

    /// <summary>
    /// Writes the fields directly, without focus or key events; the keyboard route has its own test
    /// at the end.
    /// </summary>
    private void Fill(string account, string email)
    {
        Window.accountInput!.Text = account;
        Window.emailInput!.Text = email;
    }

    /// <summary>
    /// In the first row both addresses are bad and the email's error is expected, which fixes the
    /// order of the checks. The other rows break one field each, once with a malformed text and
    /// once with an empty one.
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
        Assert.Empty(RequestsTo(PelioSettings.CashPath));
        // A refused input must not leave the form locked, or the player could not correct it.
        Assert.False(Window.reviewPending);
    }

    [Fact]
    public void An_accepted_cash_out_shows_the_review_id_and_debits_the_balance_once_however_often_submit_is_pressed()
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        // Two acceptances are queued although one is expected to be used: a second request would
        // then be accepted as well and show up as a second debit.
        QueueReview(HttpStatusCode.OK, Accepted);
        QueueReview(HttpStatusCode.OK, Accepted);

        Window.Submit();
        Assert.True(Window.waitPanel!.ActiveSelf);
        Assert.False(Window.pelioPanel!.ActiveSelf);
        // The first submit has already locked the form in the same frame, so neither this call nor
        // the click below may send a request.
        Window.Submit();
        Click(Window.btnSubmit!.Transform);

        Assert.True(StepReal(() => Window.successPanel!.ActiveSelf));
        Step(10);
        Assert.Equal("R-1001", Child("SuccessPanel/ReviewId").Content);
        Assert.False(Window.waitPanel.ActiveSelf);
        // 1500 - 1000 = 500; a second debit would have left -500 or been refused.
        Assert.Equal(500, Cash);
        Assert.Equal("$5.00", PelioEnterProxy.Instance.txtAmount!.Content);
        // The balance button follows this message, so one debit must send it once.
        Assert.Equal(1, Count(SendType.PayPalChange));

        // One request, carrying the item and the addresses typed.
        var review = Assert.Single(RequestsTo(PelioSettings.CashPath));
        // Parses the body as sent instead of searching its text, so the order of the JSON fields
        // does not matter.
        var body = (JsonObject)Json.Deserialize(Encoding.UTF8.GetString(review.Body))!;
        var cashInfo = (JsonObject)body["cash_info"]!;
        Assert.Equal("g0", cashInfo["item_name"]);
        Assert.Equal("pp@mail.example.com", cashInfo["paypal_account"]);
        Assert.Equal("player@mail.example.com", cashInfo["email"]);

        // OK closes the window, back to the field; the next opening shows the form again with the fields kept.
        Click(Window.btnCloseSuccess!.Transform);
        Assert.False(Window.hasOpen);
        Step(30);
        Assert.False(Window.SceneObject.ActiveSelf);
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Assert.True(Window.pelioPanel.ActiveSelf);
        // The typed addresses survive the closing, so the player need not enter them again.
        Assert.Equal("pp@mail.example.com", Window.accountInput!.Text);
    }

    /// <summary>
    /// Four ways to fail that must look the same to the player: a code other than 0, a body that is
    /// not JSON, an error status and an empty body. The third row carries an accepting body, so the
    /// HTTP status has to be heeded and not just the JSON.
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
        // Cleared on failure as well, which is what lets the form be sent again.
        Assert.False(Window.reviewPending);
        Assert.Equal(1500, Cash);
        Assert.Contains(LogCapture.Lines, l => l.Message.StartsWith("submit faile ", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_window_while_a_review_is_pending_loses_nothing_the_answer_still_debits_once_and_reopening_shows_its_id()
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        // Holds the answer back so that the window can be closed and reopened while the review is
        // still open.
        var release = new TaskCompletionSource();
        QueueHeldAcceptance(release);

        Window.Submit();
        Step();
        Window.CloseWindow();
        Step(30);
        Assert.False(Window.SceneObject.ActiveSelf);

        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        // The lock belongs to the pending review and not to one opening of the window, so the
        // reopened form is still waiting.
        AssertLocked(1);
        Window.CloseWindow();
        Step(30);

        release.SetResult();
        // The window is closed at this point; the answer has to be handled without it being shown.
        Assert.True(StepReal(() => !Window.reviewPending));
        Step(10);
        Assert.Equal(500, Cash);
        Assert.Equal(1, Count(SendType.PayPalChange));
        Assert.Single(RequestsTo(PelioSettings.CashPath));
        Assert.Equal("$5.00", PelioEnterProxy.Instance.txtAmount!.Content);

        // The acceptance came to a closed window: the next opening shows it, once.
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Assert.True(Window.successPanel!.ActiveSelf);
        Assert.False(Window.pelioPanel!.ActiveSelf);
        Assert.Equal("R-1001", Child("SuccessPanel/ReviewId").Content);
        // Dismissing the success panel uses the result up, so the opening after it goes back to
        // the form without another debit.
        Click(Window.btnCloseSuccess!.Transform);
        Window.CloseWindow();
        Step(30);
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Assert.True(Window.pelioPanel.ActiveSelf);
        Assert.False(Window.successPanel.ActiveSelf);
        Assert.Equal(500, Cash);
    }

    [Fact]
    public void A_server_that_never_answers_keeps_the_form_locked_until_the_requests_time_out_then_shows_fail_to_submit()
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        QueueReview(RecordingHandler.Hang);
        // Measures real time, because the request's timeout runs on it and not on stepped frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Window.Submit();
        // Dividing by 2.0 keeps the fraction. Halfway through the timeout the form must still be
        // locked with its one request.
        var halfway = TimeSpan.FromSeconds(PelioBase.PostTimeoutSeconds / 2.0);
        Assert.True(StepReal(() => clock.Elapsed >= halfway, maxFrames: 60_000));
        AssertLocked(1);
        Assert.True(StepReal(() => !Window.reviewPending, maxFrames: 60_000));
        var waited = clock.Elapsed;
        Step(10);

        // Half a second of tolerance at the lower end; what matters is that the failure came from
        // the timeout and not from an early error.
        Assert.True(waited >= TimeSpan.FromSeconds(PelioBase.PostTimeoutSeconds - 0.5), "answered after " + waited);
        Assert.True(Window.failPanel!.ActiveSelf);
        Assert.Equal("Server not responding", Child("FailPanel/Text").Content);
        Assert.False(Window.waitPanel!.ActiveSelf);
        Assert.Contains(LogCapture.Lines, l => l.Message == "submit faile 0 Request timeout");
        Assert.Equal(1500, Cash);
        // The timeout must not have led to a silent second attempt, which the server might accept
        // as another cash-out.
        Assert.Single(RequestsTo(PelioSettings.CashPath));
    }

    [Fact]
    public void A_form_sent_again_after_the_wait_ran_out_is_debited_once_when_both_answers_carry_the_same_id()
    {
        OpenForm();
        Fill("pp@mail.example.com", "player@mail.example.com");
        // Two separate tasks let the test choose when each of the two requests is answered.
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        QueueHeldAcceptance(first);
        QueueHeldAcceptance(second);

        Window.Submit();
        // The first request must have reached the server before going on, so that it takes the
        // first queued answer and the resend takes the second.
        Assert.True(StepReal(() => RequestsTo(PelioSettings.CashPath).Count == 1));
        // 1800 frames are thirty seconds of game time. The form stays locked, since stepping
        // frames does not move the manual clock that the wait is counted on.
        Step(60 * 30);
        AssertLocked(1);

        // The wait is a backstop counted on the wall clock; past it the form opens again.
        ManualClock.Advance(TimeSpan.FromSeconds(PelioCallbackManager.ReviewWaitSeconds + 1));
        Step(3);
        Assert.True(Window.failPanel!.ActiveSelf);
        Assert.False(Window.reviewPending);
        // The failure is dismissed and the window reopened to get back to the form; the kept
        // fields make the second submit valid.
        Click(Window.btnCloseFail!.Transform);
        Window.CloseWindow();
        Step(30);
        PelioCashOutWindow.OpenWindow(0);
        Step(30);
        Window.Submit();
        Assert.True(StepReal(() => RequestsTo(PelioSettings.CashPath).Count == 2));

        first.SetResult();
        // The id appearing shows that the first answer was handled before the second is let go, so
        // the two arrive in a fixed order.
        Assert.True(StepReal(() => Window.lastReviewId != null));
        second.SetResult();
        Assert.True(StepReal(() => !Window.reviewPending));
        Step(10);

        Assert.Equal(500, Cash);
        // Each recorded id is preceded by a comma. A single entry means the second answer was
        // recognised as the same review; recorded twice it would read ",R-1001,R-1001".
        Assert.Equal(",R-1001", PelioStore.GetString(PelioAchievementManager.REVIEW_ID, ""));
        Assert.True(Window.successPanel!.ActiveSelf);
        Assert.Equal("R-1001", Child("SuccessPanel/ReviewId").Content);
        Assert.Equal("$5.00", PelioEnterProxy.Instance.txtAmount!.Content);
    }

    [Fact]
    public void The_form_takes_a_desktop_players_keys_click_type_tab_and_enter_submits()
    {
        OpenForm();
        QueueReview(HttpStatusCode.OK, Accepted);
        // Remembers the loaded bubble by reference, as Tab is also the key that swaps the bubbles
        // in the game.
        var ready = Bubbles.FireBubble;

        Click(Window.accountInput!.Transform);
        Assert.True(Window.accountInput.IsFocused);
        // Typed text goes to whichever field has the focus, so the click above has to come first.
        Input.State.TypeText("pp@mail.example.com");
        Step();
        Input.State.PressKey(KeyCode.Tab);
        Step();
        Input.State.ReleaseKey(KeyCode.Tab);
        Assert.True(Window.emailInput!.IsFocused);
        // Pasting must fill the focused field just as typing does.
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
