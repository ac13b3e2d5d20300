/*
 * Exercises a cash review from end to end: the form is sent, the server's answer is read, the
 * item's price is debited and the review id is stored. The constructor opens the SDK with granted
 * rules, which uses up the time and rules answers, so the next queued answer goes to the review.
 * Send posts the form and its callbacks fill the success and failure lists, which Answered watches
 * while StepReal runs frames. Queue an answer before calling Send, because a request that finds
 * the queue empty gets a 503. The last tests cover collecting cash and asking for an ad.
 */
using System.Net;
using System.Text;
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace Pelio.Tests;

public sealed class ReviewTests : SdkTest
{
    private const string Account = "player.one@example.com";
    private const string Email = "contact_1@example.org";

    /// <summary>
    /// The two lists hold what the callbacks of Send reported, in order. xUnit builds a new
    /// instance for each test case, so they start empty.
    /// </summary>
    private readonly List<string> _successes = new();
    private readonly List<(long Code, string Error)> _failures = new();
    private readonly PelioSdk _sdk;
    private readonly PelioCallbackManager _callbacks;

    public ReviewTests()
    {
        _sdk = OpenSdk(new RecordingUI());
        _callbacks = _sdk.pelioCallbackManager!;
    }

    /// <summary>
    /// Index 0 is g0 at 500 and index 1 is g1 at 1000, as listed in the granted rules; the balances
    /// expected below follow from these prices.
    /// </summary>
    private PelioItem Item(int index) => _sdk.pelioConfig!.GetPelioItemByIndex(index);

    private void Send(int index) =>
        _callbacks.SendReview(_sdk, Email, Account, Item(index), _successes.Add, (code, error) => _failures.Add((code, error)));

    /// <summary>
    /// True after the first report of either kind. An acceptance that arrives after the wait ran
    /// out goes to lateReviewAccepted instead, so tests of late answers watch their own list.
    /// </summary>
    private bool Answered() => _successes.Count + _failures.Count > 0;

    private static string Acceptance(string id) => "{\"state\":{\"code\":0},\"data\":{\"review_id\":\"" + id + "\"}}";

    /// <summary>An acceptance of <paramref name="id"/> that the server sends only once <paramref name="release"/> is set.</summary>
    private void QueueHeld(TaskCompletionSource release, string id) => Queue(async _ =>
    {
        await release.Task;
        return RecordingHandler.Status(HttpStatusCode.OK, Acceptance(id));
    });

    /// <summary>Lets the UI's wait run out on the wall clock, the way it is counted.</summary>
    private void PassTheUiWait()
    {
        // One second past the limit, so the wait has certainly run out; the few frames after it
        // let the SDK notice and report.
        ManualClock.Advance(TimeSpan.FromSeconds(PelioCallbackManager.ReviewWaitSeconds + 1));
        Step(3);
    }

    [Fact]
    public void An_accepted_review_debits_the_item_price_once_and_keeps_the_id()
    {
        _sdk.achievementManager!.AddCash(1200);
        Queue(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R1"}}""");
        // Taken after AddCash, so the difference at the end counts what the review itself saved:
        // the debit and the stored id must share one flush.
        var saves = Store.Saves;

        Send(1);
        Assert.True(StepReal(Answered));

        Assert.Equal(new[] { "R1" }, _successes);
        Assert.Empty(_failures);
        Assert.Equal(200, _sdk.achievementManager.GetCash());
        // Each id is stored with a comma in front of it, so even the first entry starts with one.
        Assert.Equal(",R1", PelioStore.GetString("review_ids", ""));
        Assert.Equal(saves + 1, Store.Saves);
    }

    [Fact]
    public void The_review_request_is_signed_over_its_exact_bytes_and_the_log_hides_the_players_addresses()
    {
        _sdk.achievementManager!.AddCash(1200);
        Queue(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R1"}}""");
        // The body is compared as text, so key order and number form matter: item_value is a bare
        // 1000 although the rules give it as a string. The cash amount is 1200 in both places
        // because the form is built before the debit.
        const string expected =
            """{"game_id":"hexpop","pn":"com.hexpop.test","device_id":"dev-1","cash_info":{"amount":1200,"paypal_account":"player.one@example.com","email":"contact_1@example.org","item_name":"g1","item_value":1000},"condition_info":{"config_version":"v3","achievement":{"PELIO_SDK_active_day-1":"1","PELIO_SDK_last_date-2":"2026-03-14","PELIO_SDK_cash_amount-1":"1200"}}}""";

        Send(1);
        Assert.True(StepReal(Answered));

        // The time and rules requests were recorded earlier, so the review is the last one.
        var sent = Network.Requests[^1];
        Assert.Equal(new Uri("http://127.0.0.1:9/v1/cash/review"), sent.Uri);
        Assert.Equal(Encoding.UTF8.GetBytes(expected), sent.Body);
        // The signature is the MD5 of the body text followed directly by the key; a body
        // serialized again in another form would no longer match it.
        Assert.Equal(PelioBase.MD5(expected + Key), sent.Headers["sign"]);
        Assert.True(LogCapture.ContainsPart("pelio:http://127.0.0.1:9/v1/cash/review : {\"game_id\":\"hexpop\""));
        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.Contains(Account, StringComparison.Ordinal) || l.Message.Contains(Email, StringComparison.Ordinal) || l.Message.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// A readable code other than 0 is reported as it stands, while an answer of the wrong shape
    /// gives -1. The value 4294967296 is 2 to the power 32: cut to 32 bits it would become 0 and
    /// pass for an acceptance, so the code has to be read as a long.
    /// </summary>
    [Theory]
    [InlineData("""{"state":{"code":2}}""", 2, PelioCallbackManager.NotPassText)]
    [InlineData("""{"state":{"code":4294967296},"data":{"review_id":"R9"}}""", 4294967296, PelioCallbackManager.NotPassText)]
    [InlineData("not json", -1, PelioCallbackManager.UnreadableText)]
    [InlineData("""{"state":{"code":0}}""", -1, PelioCallbackManager.UnreadableText)]
    [InlineData("""{"state":{"code":0},"data":{"review_id":7}}""", -1, PelioCallbackManager.UnreadableText)]
    [InlineData("""{"state":{"code":"0"},"data":{"review_id":"R1"}}""", -1, PelioCallbackManager.UnreadableText)]
    public void A_refused_or_unreadable_answer_fails_once_and_changes_nothing(string answer, long code, string text)
    {
        _sdk.achievementManager!.AddCash(1200);
        Queue(HttpStatusCode.OK, answer);

        Send(1);
        Assert.True(StepReal(Answered));
        // Running past the wait after the failure shows that the timeout does not report the same
        // form a second time.
        PassTheUiWait();

        Assert.Empty(_successes);
        Assert.Equal(new[] { (code, text) }, _failures);
        Assert.Equal(1200, _sdk.achievementManager.GetCash());
        Assert.Equal("", PelioStore.GetString("review_ids", ""));
    }

    [Fact]
    public void An_unreachable_server_fails_with_code_zero_and_no_retry()
    {
        // Takes the stub away once the constructor has finished with it; left in place, it would
        // answer this request with a 503.
        HttpRequest.Handler = null;

        Send(0);
        Assert.True(StepReal(Answered));
        PassTheUiWait();

        Assert.Empty(_successes);
        Assert.Equal(0, Assert.Single(_failures).Code);
    }

    [Fact]
    public void A_server_that_never_answers_fails_once_with_code_zero_and_the_error_text_after_the_requests_time_out()
    {
        _sdk.achievementManager!.AddCash(1200);
        QueueHang();
        // The request's deadline runs in real time, which the manual clock does not measure, hence
        // the stopwatch.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Send(1);
        // The frame limit is set high so that stepping outlasts the post timeout instead of giving
        // up first.
        Assert.True(StepReal(Answered, maxFrames: 60_000));
        var waited = clock.Elapsed;
        // Spare frames in which a second report, if there were one, would show up before the
        // counts are checked.
        Step(10);

        // Not the UI giving up early: the request's own deadline ends it, and with its own words.
        Assert.True(waited >= TimeSpan.FromSeconds(PelioBase.PostTimeoutSeconds - 0.5), "answered after " + waited);
        Assert.Equal(new[] { (0L, "Request timeout") }, _failures);
        Assert.Empty(_successes);
        Assert.Equal(1200, _sdk.achievementManager.GetCash());
        Assert.Equal("", PelioStore.GetString("review_ids", ""));
    }

    [Fact]
    public void An_acceptance_after_the_wait_timed_out_is_still_debited_exactly_once()
    {
        _sdk.achievementManager!.AddCash(1200);
        var release = new TaskCompletionSource();
        QueueHeld(release, "R7");
        var late = new List<string>();
        // Receives the id of a review accepted after its form was already reported as timed out.
        _callbacks.lateReviewAccepted = late.Add;

        Send(1);
        // Time, rules and review make three requests. Waiting for the third makes sure the form
        // has reached the server before the clock is moved.
        Assert.True(StepReal(() => Network.Count == 3));
        Step(60 * 30);
        Assert.False(Answered(), "the wait is counted on the wall clock, not in frames");
        PassTheUiWait();
        Assert.Equal(new[] { (0L, PelioCallbackManager.TimedOutText) }, _failures);
        Assert.Equal(1200, _sdk.achievementManager.GetCash());

        release.SetResult();
        Assert.True(StepReal(() => late.Count == 1));
        Step(10);

        Assert.Equal(new[] { "R7" }, late);
        // The late acceptance debits 1000 and stores the id, but the form keeps its one failure
        // and gains no success.
        Assert.Empty(_successes);
        Assert.Single(_failures);
        Assert.Equal(200, _sdk.achievementManager.GetCash());
        Assert.Equal(",R7", PelioStore.GetString("review_ids", ""));
    }

    /// <summary>
    /// The form's two sends share the id R7. If the first answer comes first, it is late: it debits
    /// and goes to the late list, then the second send succeeds without a debit. If the second
    /// comes first, it succeeds and debits, and the late first answer is merely logged as a repeat.
    /// The balance ends at 200 either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_form_sent_again_after_the_wait_ran_out_and_accepted_with_the_same_id_is_debited_once(bool firstAnswerFirst)
    {
        _sdk.achievementManager!.AddCash(1200);
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        QueueHeld(first, "R7");
        QueueHeld(second, "R7");
        var late = new List<string>();
        _callbacks.lateReviewAccepted = late.Add;

        Send(1);
        // Answers are handed out in order of arrival, so the first send must have taken its answer
        // before the form goes out again.
        Assert.True(StepReal(() => Network.Count == 3));
        PassTheUiWait();
        Send(1);
        Assert.True(StepReal(() => Network.Count == 4));
        (firstAnswerFirst ? first : second).SetResult();
        Assert.True(StepReal(() => late.Count + _successes.Count == 1));
        (firstAnswerFirst ? second : first).SetResult();

        // Both answers handled: the later one is either the form's own success or a repeat of a debited id.
        Assert.True(StepReal(() => late.Count + _successes.Count == 2 || LogCapture.ContainsPart("R7 answered again")));
        Step(10);

        Assert.Equal(new[] { (0L, PelioCallbackManager.TimedOutText) }, _failures);
        Assert.Equal(new[] { "R7" }, _successes);
        Assert.Equal(firstAnswerFirst ? new[] { "R7" } : Array.Empty<string>(), late);
        Assert.Equal(200, _sdk.achievementManager.GetCash());
        Assert.Equal(",R7", PelioStore.GetString("review_ids", ""));
    }

    /// <summary>
    /// Stored ids are compared as whole entries between commas. R7 is found in ",R1,R7", so the
    /// balance stays 1200, but not in ",R70,R8", ",R7x" or ",XR7", where a plain text search would
    /// match and skip a debit that is due.
    /// </summary>
    [Theory]
    [InlineData(",R7", "R7", 1200)]
    [InlineData(",R70,R8", "R7", 200)]
    [InlineData(",R7x", "R7", 200)]
    [InlineData(",XR7", "R7", 200)]
    [InlineData(",R1,R7", "R7", 1200)]
    public void An_id_is_debited_only_when_it_is_not_a_whole_stored_entry_already(string stored, string answered, int cents)
    {
        _sdk.achievementManager!.AddCash(1200);
        PelioStore.SetString("review_ids", stored);
        Queue(HttpStatusCode.OK, Acceptance(answered));

        Send(1);
        Assert.True(StepReal(Answered));

        // A repeated id still counts as a success for the player; just the debit and the storing
        // are skipped.
        Assert.Equal(new[] { answered }, _successes);
        Assert.Equal(cents, _sdk.achievementManager.GetCash());
        // An unchanged balance of 1200 marks the cases where the id was already stored, so the
        // list must be unchanged too.
        Assert.Equal(cents == 1200 ? stored : stored + "," + answered, PelioStore.GetString("review_ids", ""));
    }

    [Fact]
    public void The_same_answer_handed_over_twice_reports_and_debits_once()
    {
        _sdk.achievementManager!.AddCash(1200);
        Queue(HttpStatusCode.OK, Acceptance("R1"));

        Send(1);
        Assert.True(StepReal(Answered));
        // The form is already settled here, so a repeated success, a late failure and the end of
        // the wait must all leave the result as it is.
        _callbacks.SendReviewSuccess(Acceptance("R1"));
        _callbacks.SendReviewFail(0, "late failure");
        PassTheUiWait();

        Assert.Equal(new[] { "R1" }, _successes);
        Assert.Empty(_failures);
        Assert.Equal(200, _sdk.achievementManager.GetCash());
        Assert.Equal(",R1", PelioStore.GetString("review_ids", ""));
    }

    /// <summary>
    /// The comma separates stored entries, so "R1,R2" would be read back as two ids and an empty id
    /// as none that could be matched later. Both are refused before any money moves.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("R1,R2")]
    public void An_acceptance_whose_id_cannot_be_stored_as_one_entry_is_unreadable_and_changes_nothing(string id)
    {
        _sdk.achievementManager!.AddCash(1200);
        Queue(HttpStatusCode.OK, Acceptance(id));

        Send(1);
        Assert.True(StepReal(Answered));

        Assert.Equal(new[] { (PelioCallbackManager.LocalFailureCode, PelioCallbackManager.UnreadableText) }, _failures);
        Assert.Equal(1200, _sdk.achievementManager.GetCash());
        Assert.Equal("", PelioStore.GetString("review_ids", ""));
    }

    [Fact]
    public void Two_reviews_in_flight_each_debit_their_own_item()
    {
        _sdk.achievementManager!.AddCash(2000);
        Queue(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R1"}}""");
        Queue(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R2"}}""");

        Send(1);
        Send(0);
        Assert.True(StepReal(() => _successes.Count == 2));

        // 2000 less 1000 for g1 and 500 for g0 leaves 500; debiting the same item twice would
        // leave 0 or 1000.
        Assert.Equal(500, _sdk.achievementManager.GetCash());
        // Sorted, because the two answers may finish in either order.
        Assert.Equal(new[] { "R1", "R2" }, _successes.Order());
        Assert.Empty(_failures);
    }

    [Fact]
    public void Collecting_credits_the_cents_counts_both_counters_and_flushes()
    {
        var saves = Store.Saves;

        _callbacks.CollectCash(37);

        Assert.Equal(37, _sdk.achievementManager!.GetCash());
        Assert.Equal(1, PelioStore.GetInt("today_get_cash_number"));
        Assert.Equal(1, PelioStore.GetInt("get_cash_number"));
        // The credit and both counters are written with a single save.
        Assert.Equal(saves + 1, Store.Saves);
    }

    [Fact]
    public void Asking_for_an_ad_goes_to_the_hosts_callback()
    {
        var asked = new List<string>();
        // The delegate is static on PelioSdk, and the manager passes it the event name unchanged.
        PelioSdk.SetShowAdDelegate(asked.Add);

        _callbacks.TryToPlayAd("PassLevel");

        Assert.Equal(new[] { "PassLevel" }, asked);
    }
}
