/*
 * Tests what a cash-out review does to the balance, the stored review ids and the callbacks when
 * the server accepts, refuses, answers nonsense, cannot be reached or answers too late. The
 * constructor opens the SDK, which uses up the stubbed time and rules answers, so whatever a test
 * queues next goes to its review. Send records each outcome in one of two lists, and the tests
 * step frames until Answered sees an entry. Collecting cents and passing on an ad request are
 * covered as well.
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
    /// Indexes follow the granted rules: item 0 costs 500 and item 1 costs 1000.
    /// </summary>
    private PelioItem Item(int index) => _sdk.pelioConfig!.GetPelioItemByIndex(index);

    private void Send(int index) =>
        _callbacks.SendReview(_sdk, Email, Account, Item(index), _successes.Add, (code, error) => _failures.Add((code, error)));

    /// <summary>
    /// This turns true at the first outcome of either kind, so a test that must rule out a second
    /// one has to step further frames.
    /// </summary>
    private bool Answered() => _successes.Count + _failures.Count > 0;

    [Fact]
    public void An_accepted_review_debits_the_item_price_once_and_keeps_the_id()
    {
        _sdk.achievementManager!.AddCash(1200);
        Queue(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R1"}}""");
        // Read after AddCash, so the single save expected below covers the debit and the id
        // together.
        var saves = Store.Saves;

        Send(1);
        Assert.True(StepReal(Answered));

        Assert.Equal(new[] { "R1" }, _successes);
        Assert.Empty(_failures);
        Assert.Equal(200, _sdk.achievementManager.GetCash());
        // Each id is appended behind a comma, so even the first one has a comma before it.
        Assert.Equal(",R1", PelioStore.GetString("review_ids", ""));
        Assert.Equal(saves + 1, Store.Saves);
    }

    [Fact]
    public void The_review_request_is_signed_over_its_exact_bytes_and_the_log_hides_the_players_addresses()
    {
        _sdk.achievementManager!.AddCash(1200);
        Queue(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R1"}}""");
        // The signature covers the text itself, so field order and spacing count as much as the
        // values. The amount is the full balance of 1200, while item_value carries the price of
        // 1000.
        const string expected =
            """{"game_id":"hexpop","pn":"com.hexpop.test","device_id":"dev-1","cash_info":{"amount":1200,"paypal_account":"player.one@example.com","email":"contact_1@example.org","item_name":"g1","item_value":1000},"condition_info":{"config_version":"v3","achievement":{"PELIO_SDK_active_day-1":"1","PELIO_SDK_last_date-2":"2026-03-14","PELIO_SDK_cash_amount-1":"1200"}}}""";

        Send(1);
        Assert.True(StepReal(Answered));

        var sent = Network.Requests[^1];
        Assert.Equal(new Uri("http://127.0.0.1:9/v1/cash/review"), sent.Uri);
        Assert.Equal(Encoding.UTF8.GetBytes(expected), sent.Body);
        // The sign header is the MD5 of the body followed directly by the key, so any change to
        // the body after signing would break it.
        Assert.Equal(PelioBase.MD5(expected + Key), sent.Headers["sign"]);
        Assert.True(LogCapture.ContainsPart("pelio:http://127.0.0.1:9/v1/cash/review : {\"game_id\":\"hexpop\""));
        // The request line is logged, but neither address nor the key may appear in any log line.
        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.Contains(Account, StringComparison.Ordinal) || l.Message.Contains(Email, StringComparison.Ordinal) || l.Message.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// A code of 4294967296 is 2^32, which would become 0, the accepting code, if cut to 32 bits. A
    /// code sent as a string, a numeric review id and missing data count as unreadable and give -1.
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
        // These 660 further frames would let a retry or a late timeout add a second failure.
        Step(60 * 11);

        Assert.Empty(_successes);
        Assert.Equal(new[] { (code, text) }, _failures);
        Assert.Equal(1200, _sdk.achievementManager.GetCash());
        Assert.Equal("", PelioStore.GetString("review_ids", ""));
    }

    [Fact]
    public void An_unreachable_server_fails_with_code_zero_and_no_retry()
    {
        // Without the stub the request goes to the configured loopback address for real, and the
        // failed connection is reported as code 0.
        HttpRequest.Handler = null;

        Send(0);
        Assert.True(StepReal(Answered));
        Step(60 * 11);

        Assert.Empty(_successes);
        Assert.Equal(0, Assert.Single(_failures).Code);
    }

    [Fact]
    public void An_acceptance_after_the_wait_timed_out_is_still_debited_exactly_once()
    {
        _sdk.achievementManager!.AddCash(1200);
        using var release = new ManualResetEventSlim();
        Queue(() =>
        {
            // The answer is held on the HTTP thread until the test releases it; the limit of 20
            // seconds keeps that thread from hanging if an assertion fails first.
            release.Wait(TimeSpan.FromSeconds(20));
            return RecordingHandler.Status(HttpStatusCode.OK, """{"state":{"code":0},"data":{"review_id":"R7"}}""");
        });
        var late = new List<string>();
        _callbacks.lateReviewAccepted = late.Add;

        Send(1);
        Assert.True(StepReal(Answered));
        Assert.Equal(new[] { (-1L, PelioCallbackManager.TimedOutText) }, _failures);
        // A timeout leaves the outcome open, so nothing is debited yet.
        Assert.Equal(1200, _sdk.achievementManager.GetCash());

        release.Set();
        Assert.True(StepReal(() => late.Count == 1));
        Step(10);

        // The late acceptance reaches lateReviewAccepted instead of the success callback, which
        // has already been answered with a failure, and only now is 1200 reduced to 200.
        Assert.Equal(new[] { "R7" }, late);
        Assert.Empty(_successes);
        Assert.Single(_failures);
        Assert.Equal(200, _sdk.achievementManager.GetCash());
        Assert.Equal(",R7", PelioStore.GetString("review_ids", ""));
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

        // Both prices come off: 2000 - 1000 - 500 = 500. The ids are sorted before comparing
        // because either request may arrive first.
        Assert.Equal(500, _sdk.achievementManager.GetCash());
        Assert.Equal(new[] { "R1", "R2" }, _successes.Order());
        Assert.Empty(_failures);
    }

    [Fact]
    public void Collecting_credits_the_cents_counts_both_counters_and_flushes()
    {
        var saves = Store.Saves;

        _callbacks.CollectCash(37);

        Assert.Equal(37, _sdk.achievementManager!.GetCash());
        // This is the count that a global_date_limit rule compares with its limit.
        Assert.Equal(1, PelioStore.GetInt("today_get_cash_number"));
        Assert.Equal(1, PelioStore.GetInt("get_cash_number"));
        Assert.Equal(saves + 1, Store.Saves);
    }

    [Fact]
    public void Asking_for_an_ad_goes_to_the_hosts_callback()
    {
        var asked = new List<string>();
        PelioSdk.SetShowAdDelegate(asked.Add);

        _callbacks.TryToPlayAd("PassLevel");

        Assert.Equal(new[] { "PassLevel" }, asked);
    }
}
