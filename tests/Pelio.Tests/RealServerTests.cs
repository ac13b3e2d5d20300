/*
 * Runs the SDK against a RewardServerHost started anew for each test, with its database in the
 * test's temporary folder. InitializeAsync starts the server and points PelioSettings at it; each
 * test then sets the client's Secret and calls OpenSdk, which steps frames until the SDK has
 * opened or closed. SendReview submits a cash-out and turns the callback that answers into one
 * string. Results are checked on both sides: the SDK's cash and stored review ids, and the
 * server's own Store.
 */
using HexPop.RewardServer;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>
/// The SDK against our real reward server over loopback HTTP, on the rules the server ships: its own
/// request bodies and signatures are what the server checks.
/// </summary>
public sealed class RealServerTests : PelioTest, IAsyncLifetime
{
    /// <summary>
    /// Given to the server as its signing key and, in the tests that expect rules, to the client as
    /// its Secret. The two must be equal for the SDK to open.
    /// </summary>
    private const string Key = "realserverkeyabcde";
    private const string OperatorToken = "operator-token-for-tests";

    private static readonly string[] GameEvents = ["FreePP", "PPBall", "ComboRv", "Merge", "BigNumber", "PassLevel", "FlyPP", "Sign", "Login"];
    private RewardServerHost? _server;

    public async Task InitializeAsync()
    {
        _server = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            DatabasePath = Path.Combine(DataFolder, "server.db"),
            SigningKey = Key,
            OperatorToken = OperatorToken,
        });
        // Without a handler the requests go out over HTTP to the server just started.
        HttpRequest.Handler = null;
        Settings.Use(new CountingStore());
        Application.Identifier = "com.hexpop.test";
        // The address is known only once the server is running, so this has to follow StartAsync.
        PelioSettings.ServerUrl = _server.BaseUrl.ToString();
    }

    /// <summary>
    /// xUnit awaits this before it calls Dispose, so the server is stopped before the temporary
    /// folder holding its database is disposed of.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_server != null)
            await _server.DisposeAsync();
    }

    [Fact]
    public async Task Rules_are_granted_then_a_cash_out_is_accepted_once_and_one_beyond_the_balance_is_refused()
    {
        // The key has to be in place before OpenSdk, whose Init sends the first signed request.
        PelioSettings.Secret = Key;
        var ui = OpenSdk();
        Assert.Equal(PelioStatus.PELIO_OPEN, PelioSdk.pelioStatus);
        var config = PelioSdk.instance!.GetPelioConfig()!;
        var g0 = config.GetPelioItemByIndex(0);
        ui.CallbackManager!.CollectCash(150);

        var accepted = SendReview(ui.CallbackManager, g0);
        // The same request again, now against what is left of the 150 cents. This works only while
        // g0 costs more than 75 and at most 150: one purchase fits and a second does not.
        var refused = SendReview(ui.CallbackManager, g0);

        Assert.StartsWith("ok R", accepted);
        Assert.Equal("fail 3 " + PelioCallbackManager.NotPassText, refused);
        Assert.Equal(150 - g0.value, PelioSdk.GetAchievementManager()!.GetCash());
        // accepted[3..] cuts off "ok " and leaves the review id. The stored list puts a comma
        // before each id, and the refused request must not have added one.
        Assert.Equal("," + accepted[3..], PelioStore.GetString(PelioAchievementManager.REVIEW_ID, ""));
        var stored = (await _server!.Store.FindReviewAsync(accepted[3..]))!;
        // The recorded amount is 150, the balance before the debit, not the price of g0.
        Assert.Equal(("HexPop", "dev-1", 150L, "g0", "pay@example.com"), (stored.Content.GameId, stored.Content.DeviceId, stored.Content.Amount, stored.Content.ItemName, stored.Content.PaypalAccount));
    }

    [Fact]
    public async Task Offers_follow_the_rules_collected_cents_add_up_and_a_cash_out_of_g0_is_debited_once_and_marked_paid_by_the_operator()
    {
        PelioSettings.Secret = Key;
        var ui = OpenSdk();
        var callbacks = ui.CallbackManager!;

        // Every game event asks once; each offer the rules allow reaches the UI and is collected.
        var collected = 0;
        foreach (var name in GameEvents)
        {
            // Remembers how many calls were recorded so far, so that only offers made for this
            // event are read. No frame is stepped in between, so an offer must reach the UI within
            // the ShowCollectWithEvent call.
            var before = ui.Calls.Count;
            PelioSdk.ShowCollectWithEvent(name);
            foreach (var call in ui.Calls.Skip(before).Where(c => c.StartsWith("collect " + name + " ", StringComparison.Ordinal)))
            {
                // A recorded offer reads "collect", the event name, then the cents, so the amount
                // is the third word.
                var value = int.Parse(call.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(value, 1, 1000);
                callbacks.CollectCash(value);
                collected += value;
            }
        }

        // If no event made an offer, the sums below would agree at zero and prove nothing.
        Assert.True(collected > 0, "no event offered anything: " + string.Join(" | ", ui.Calls));
        var achievements = PelioSdk.GetAchievementManager()!;
        Assert.Equal(collected, achievements.GetCash());
        var g0 = PelioSdk.instance!.GetPelioConfig()!.GetPelioItemByIndex(0);
        // What the offers add up to depends on the rules, so a shortfall is topped up to exactly
        // the price: with 40 collected and a price of 100, another 60.
        if (achievements.GetCash() < g0.value)
        {
            callbacks.CollectCash(g0.value - achievements.GetCash());
        }

        var balance = achievements.GetCash();
        var accepted = SendReview(callbacks, g0);
        // Extra frames after the answer give a second, late debit time to show up in the balance
        // check below.
        Step(120);

        Assert.StartsWith("ok R", accepted);
        Assert.Equal(balance - g0.value, achievements.GetCash());
        var reviewId = accepted[3..];
        Assert.Equal(HexPop.RewardServer.Storage.ReviewStatus.Pending, (await _server!.Store.FindReviewAsync(reviewId))!.Status);

        // The operator marks it paid; a paid review cannot change again.
        using var client = new HttpClient { BaseAddress = _server.BaseUrl };
        client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", OperatorToken);
        var paid = await client.PostAsync("operator/reviews/" + reviewId + "/paid", null);
        // Asks for the opposite decision on a review that is already paid; the server must answer
        // Conflict and leave the status at Paid.
        var again = await client.PostAsync("operator/reviews/" + reviewId + "/rejected", null);

        Assert.Equal(System.Net.HttpStatusCode.OK, paid.StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal(HexPop.RewardServer.Storage.ReviewStatus.Paid, (await _server.Store.FindReviewAsync(reviewId))!.Status);
        // A single review in the store shows that the one submission was not recorded twice.
        Assert.Equal(1, await _server.Store.CountReviewsAsync(null));
    }

    [Fact]
    public async Task A_client_with_another_key_gets_no_rules()
    {
        // Differs from the server's signing key, so the SDK must end up closed.
        PelioSettings.Secret = "notthekeyabcdefghi";

        OpenSdk();

        Assert.Equal(PelioStatus.PELIO_CLOSE, PelioSdk.pelioStatus);
        Assert.Equal(0, await _server!.Store.CountReviewsAsync(null));
    }

    private RecordingUI OpenSdk()
    {
        var holder = new SceneObject("PelioSdk");
        holder.AddComponent<PelioSdk>();
        var ui = new RecordingUI();
        PelioSdk.SetPelioUIInterface(ui);
        PelioSdk.Init(new InitInfo("HexPop", null, "gameversion", "dev-1", "organic"), _ => { }, _ => { });
        // Waits for either outcome, because a client with the wrong key ends in PELIO_CLOSE. Each
        // test asserts for itself which one it expects.
        Assert.True(StepReal(() => PelioSdk.pelioStatus is PelioStatus.PELIO_OPEN or PelioStatus.PELIO_CLOSE));
        return ui;
    }

    /// <summary>
    /// Gives "ok " plus the review id, or "fail ", the code and the text. The outcome stays null
    /// until one of the two callbacks runs, which happens while StepReal steps frames.
    /// </summary>
    private string SendReview(PelioCallbackManager callbacks, PelioItem item)
    {
        string? outcome = null;
        callbacks.SendReview(Host, "mail@example.com", "pay@example.com", item, id => outcome = "ok " + id, (code, text) => outcome = "fail " + code + " " + text);
        Assert.True(StepReal(() => outcome != null));
        return outcome!;
    }
}
