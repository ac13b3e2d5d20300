/*
 * Runs one long player journey against a real reward server host, started on its own port and
 * database before the test body. The test points the SDK settings at that server, installs a
 * recording HTTP handler and only then builds the first scene. The sign-in and the bot's play
 * bring offers, and Take collects each one and checks what it paid. The cash-out that follows is
 * checked in the recorded request, in the server's store and in the balance on screen. Buttons are
 * pressed and text is typed through the simulated input state, which takes effect as the world is
 * stepped.
 */
using System.Diagnostics;
using HexPop.Framework;
using HexPop.Framework.Signin;
using HexPop.Framework.Windows;
using HexPop.Game;
using HexPop.Game.Bot;
using HexPop.Game.Windows;
using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.RewardIntegration;
using HexPop.RewardServer;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using HexPop.TestSupport;
using Pelio;
using TovasiNS;

namespace HexPop.Tests.Rewards;

/// <summary>
/// A fresh install booted headless from its first scene against the reward server (the shipped rules)
/// and the simulated ad network: the bot plays until offers come, they are collected (a video for an
/// "ad" offer), and a cash-out of "g0" goes from the balance window to the server's review store.
/// </summary>
public sealed class RewardScenarioTests : WorldTest, IAsyncLifetime
{
    /// <summary>
    /// Shared by both ends: the server gets it as SigningKey and the SDK as Secret, and the test
    /// recomputes the request's signature with it.
    /// </summary>
    private const string Key = "scenariokeyabcdefghij";

    private readonly TempDataFolder _folder = new("hexpop-reward-scenario");
    private readonly Xunit.Abstractions.ITestOutputHelper _output;
    /// <summary>
    /// Null until InitializeAsync has finished, hence the check in DisposeAsync; the test body can
    /// rely on it.
    /// </summary>
    private RewardServerHost? _server;

    public RewardScenarioTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
    }

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the test must read the addresses back from
        // the running server rather than assume them.
        _server = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(_folder.Path, "server.db"),
            RulesFilePath = ShippedRewardRules.FilePath(),
            SigningKey = Key,
            QuietLogging = true,
        });
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            // The server goes before the folder, because its database file lives there and may
            // still be open while the server runs.
            await _server.DisposeAsync();
        }

        _folder.Dispose();
    }

    [Fact]
    public void A_fresh_install_collects_offers_watches_a_video_for_one_and_cashes_out_g0_once()
    {
        // Everything down to the HTTP handler is set before FirstScene.Build, so that start-up
        // already sees the test's network state, addresses and config file.
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        AdNetworkSettings.UseInstantFilledAds();
        AdNetworkSettings.AutoClose = true;
        Tovasi.LogStoreUrl = _server!.TrackUrl.ToString();
        PelioSettings.ServerUrl = _server.BaseUrl.ToString();
        PelioSettings.Secret = Key;
        TovasiConfig.fileName = Path.Combine(_folder.Path, "TovasiConfig.json");
        File.WriteAllText(TovasiConfig.fileName, """
            {"gameName":"HexPop","androidAppsflyerkey":"af-dev-key","androidTopOnAppid":"a_hexpop","androidTopOnKey":"k_hexpop",
             "androidToponRewardPlacementId":"b_reward","androidToponInterstitialPlacementId":"b_inter",
             "androidToponBannePlacementId":"b_banner","debug":false}
            """);

        var wire = new RecordingHandler();
        HexPop.Runtime.Net.HttpRequest.Handler = wire;
        FirstScene.Build(World);
        // Waits on a condition rather than a fixed number of steps, because the answers come from
        // a running server and their timing varies.
        Assert.True(StepReal(() => PELIOManager.Instance.CanShowPPEnter, 60 * 60), "rewards never came on");
        Assert.True(StepReal(() => StartWindow.Instance is { hasOpen: true }, 600));
        Step(30);

        // A fresh install has a day to claim, so the sign-in comes up with the rewards: claim it, take the
        // offer that signing brings, and close the window.
        var collected = new List<(string Event, PickCondition Pick, int Value)>();
        var sign = SignWindow.Instance;
        Assert.True(sign is { hasOpen: true }, string.Join(", ", WindowMgr.Instance.openList));
        // Single also checks the rule that exactly one row can be claimed on a fresh install; none
        // or two would throw here.
        var claim = sign!.signProxyList.Single(v => v.signGo.ActiveSelf && v.btnCanGet!.SceneObject.ActiveSelf);
        Press(claim.btnCanGet!);
        Step(30);
        Assert.Equal(1, SignMgr.Instance.SignDay);
        // An offer is not required at this point. If there is one, it becomes the first entry of
        // the list, which is checked for "FreePP" after the loop.
        if (PelioCollectWindow.Instance is { hasOpen: true } signOffer && signOffer.canShowResult != null)
        {
            collected.Add(Take(signOffer));
        }

        Press(sign.btnClose!);
        Step(30);
        Press(StartWindow.Instance!.Transform.Find(StartWindow.StartButtonPath)!.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(nameof(BattleWindow), WindowMgr.Instance.openList[^1]);
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.Begin(400);

        // Play; take every offer until one that needed a video has been collected.
        var clock = Stopwatch.StartNew();
        // Only an ad offer ends the loop. Offers of other kinds are collected on the way, and the
        // two limits, 120 seconds of real time and 400 shots, turn an endless wait into a failure
        // that lists what was collected.
        while (!collected.Exists(c => c.Pick == PickCondition.ad))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), "no ad offer: " + string.Join(", ", collected));
            Assert.True(bot.ShotsFired < 400, "the bot ran out of shots: " + string.Join(", ", collected));
            Step();
            // Gives up the rest of the time slice so that server and network threads can run
            // between the world's steps.
            Thread.Sleep(0);
            // A level-up window on top is closed by calling its handler directly, so that play can
            // go on.
            if (WindowMgr.Instance.OpenWindowList.Count > 0 && WindowMgr.Instance.OpenWindowList[^1] is LevelUpWindow levelUp)
            {
                levelUp.OnBtnClose();
            }

            var offer = PelioCollectWindow.Instance;
            if (offer is { hasOpen: true } && offer.canShowResult != null)
            {
                // Take steps the world many times, so the bot is stopped first and does not play
                // on meanwhile. It restarts with what is left of the budget: 150 shots fired gives
                // Begin(250).
                bot.Stop();
                collected.Add(Take(offer));
                bot.Begin(400 - bot.ShotsFired);
            }
        }

        bot.Stop();
        var achievements = PelioSdk.GetAchievementManager()!;
        var earned = collected.Sum(c => c.Value);
        // A fresh install starts with no cash, so the balance must equal the sum of the offers;
        // one paid twice or not at all would show here.
        Assert.Equal(earned, achievements.GetCash());
        Assert.Equal("FreePP", collected[0].Event);
        Assert.True(achievements.GetAchievement(PelioAchievementManager.SHOW_AD_NUMBER) >= 1);

        // Enough for g0 (1.00 after three collects on an active day), raised through the SDK.
        achievements.AddCash(150).SetAchievement(PelioAchievementManager.GET_CASH_NUMBER, 3).Save();
        // The cash was added through the SDK, not by an offer, so the change is announced by hand
        // before the amount on screen is compared with it.
        HexPop.Framework.Bus.Send.SendMsg(HexPop.Framework.Bus.SendType.PayPalChange, Array.Empty<object>());
        var before = achievements.GetCash();
        Assert.Equal("$" + PelioBase.CentToString(before), PelioEnterProxy.Instance.txtAmount!.Content);

        Press(PelioEnterProxy.Instance.button!);
        Step(30);
        var balance = PelioMulitTargetWindow.Instance!;
        Assert.True(balance.hasOpen, string.Join(", ", WindowMgr.Instance.openList) + " bg " + PelioEnterProxy.Instance.bg!.ActiveInHierarchy + " view " + PELIOManager.Instance.pelioUIInterface?.centerCanvasType);
        Press(balance.buttons!.Find("g0")!.SceneObject.GetComponent<Button>()!);
        // These texts serve only the failure message: if cash-out is not allowed, it shows what
        // the detail panel says about g0.
        var texts = new List<Text>();
        balance.itemDetailPanel!.GetComponentsInChildren(texts);
        Assert.True(balance.canCashOut, string.Join(" | ", texts.Select(t => t.Content)));
        Press(balance.btnCashOut!);
        Step(30);

        var cashOut = PelioCashOutWindow.Instance!;
        Assert.True(cashOut.pelioPanel!.ActiveSelf);
        // The two addresses differ, so that a mix-up of the fields would show in the stored
        // review.
        Type(cashOut.accountInput!, "player.pp@mail.example.com");
        Type(cashOut.emailInput!, "player@mail.example.com");
        Press(cashOut.btnSubmit!);
        // Waiting for either panel ends the wait on a refusal too, and the next check then reports
        // the refusal's own text instead of a timeout.
        Assert.True(StepReal(() => cashOut.successPanel!.ActiveSelf || cashOut.failPanel!.ActiveSelf, 60 * 30));
        Assert.True(cashOut.successPanel!.ActiveSelf, cashOut.Transform.Find("FailPanel/Text")!.SceneObject.GetComponent<Text>()!.Content);
        var reviewId = cashOut.Transform.Find("SuccessPanel/ReviewId")!.SceneObject.GetComponent<Text>()!.Content;
        Assert.False(string.IsNullOrEmpty(reviewId));

        // On the wire: one review, signed, its members in the order the server reads them.
        var sent = Assert.Single(wire.Requests, r => r.Uri.AbsolutePath == "/v1/cash/review");
        var body = System.Text.Encoding.UTF8.GetString(sent.Body);
        // The signature is the MD5 of the body text followed directly by the key, so it is
        // recomputed from the bytes that were sent, not from a rebuilt body.
        Assert.Equal(PelioBase.MD5(body + Key), sent.Headers["sign"]);
        using (var review = System.Text.Json.JsonDocument.Parse(body))
        {
            var root = review.RootElement;
            // EnumerateObject yields members in document order and the comparison goes by
            // position, so a reordered member fails just as a missing one does.
            Assert.Equal(["game_id", "pn", "device_id", "cash_info", "condition_info"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(["amount", "paypal_account", "email", "item_name", "item_value"], root.GetProperty("cash_info").EnumerateObject().Select(p => p.Name));
            Assert.Equal(["config_version", "achievement"], root.GetProperty("condition_info").EnumerateObject().Select(p => p.Name));
        }

        // The server holds that review for g0 with the addresses typed, and the balance moved once.
        var stored = Review(reviewId);
        Assert.NotNull(stored);
        Assert.Equal(("g0", 100L, "player.pp@mail.example.com", "player@mail.example.com"), (stored!.Content.ItemName, stored.Content.ItemValue, stored.Content.PaypalAccount, stored.Content.Email));
        Assert.Equal(1, ReviewCount());
        // The extra steps give a second deduction time to appear. With 20 cents earned, before is
        // 170 and the balance must settle at 70.
        Step(120);
        Assert.Equal(before - 100, achievements.GetCash());
        _output.WriteLine("offers: " + string.Join(", ", collected) + "; review " + reviewId + "; balance " + before + " -> " + achievements.GetCash());
        Assert.Equal("$" + PelioBase.CentToString(before - 100), PelioEnterProxy.Instance.txtAmount!.Content);
    }

    /// <summary>
    /// Blocks on the store's task, because the test method is synchronous and steps the world
    /// itself.
    /// </summary>
    private HexPop.RewardServer.Storage.StoredReview? Review(string id) => _server!.Store.FindReviewAsync(id).GetAwaiter().GetResult();

    private long ReviewCount() => _server!.Store.CountReviewsAsync(null).GetAwaiter().GetResult();

    /// <summary>Collects the offer on screen: a video first when it needs one.</summary>
    private (string, PickCondition, int) Take(PelioCollectWindow offer)
    {
        var result = offer.canShowResult!;
        // Copied before the press, so that the returned values do not depend on what the window
        // holds after it closes.
        var taken = (offer.currentEvent, result.pickCondition, result.value);
        Step(20);
        if (result.pickCondition == PickCondition.ad)
        {
            // The video must be loaded before the button is pressed; AutoClose, set at the start,
            // lets it end without input.
            Assert.True(StepReal(() => AdManager.Instance.IsRewardADReady(false), 60 * 30), "no video loaded");
        }

        var cash = PelioSdk.GetAchievementManager()!.GetCash();
        Press(offer.btnAD!);
        Assert.True(StepReal(() => !offer.hasOpen, 60 * 60), "the offer stayed open");
        Assert.Equal(cash + result.value, PelioSdk.GetAchievementManager()!.GetCash());
        // The window can close before the ad is finished with. Waiting for the overlay and the
        // pending reward to go keeps the caller's next press from landing on the ad.
        Assert.True(StepReal(() => World.FindObjectOfType<AdOverlay>() == null && !AdManager.Instance.IsRewardPending, 60 * 30));
        Step(30);
        return taken;
    }

    /// <summary>
    /// Presses a position, the control's centre on the canvas, so the control must be shown there
    /// and uncovered. Down and up each get their own step, so that both changes are seen.
    /// </summary>
    private void Press(Component control)
    {
        var at = control.GetComponent<RectTransform>()!.CanvasCenter;
        Input.State.SetPointer(at, true);
        Step();
        Input.State.SetPointer(at, false);
        Step();
    }

    private void Type(InputField field, string text)
    {
        // Typed text names no field, so the press must give this one the focus first.
        Press(field);
        Assert.True(field.IsFocused);
        Input.State.TypeText(text);
        Step();
    }

    public override void Dispose()
    {
        // The handler is static and would otherwise stay in place for the tests that run next.
        HexPop.Runtime.Net.HttpRequest.Handler = null;
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
