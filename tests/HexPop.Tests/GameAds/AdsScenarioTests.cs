using System.Diagnostics;
using HexPop.Framework;
using HexPop.GameAds;
using HexPop.Platform.Ads;
using HexPop.Platform.Ads.Overlay;
using HexPop.Platform.Attribution;
using HexPop.RewardServer;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using HexPop.TestSupport;
using TovasiNS;

namespace HexPop.Tests.GameAds;

/// <summary>
/// The game booted headless from its first scene with the ads SDK reading its file, the simulated ad and
/// attribution networks, and the embedded log store as the upload target.
/// </summary>
public sealed class AdsScenarioTests : WorldTest, IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hexpop-ads-scenario", Guid.NewGuid().ToString("N"));
    private RewardServerHost? _server;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _server = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(_folder, "server.db"),
            QuietLogging = true,
        });
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>Steps frames, giving the ad, attribution and HTTP threads a moment between them.</summary>
    private bool StepReal(Func<bool> condition, double timeoutSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                return false;
            }

            Step();
            Thread.Sleep(1);
        }

        return true;
    }

    private HashSet<string> StoredEvents()
    {
        var events = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in _server!.Store.NewestLogItemsAsync(1000).GetAwaiter().GetResult())
        {
            if (item.Get("ev") is { } ev)
            {
                events.Add(ev);
            }
        }

        return events;
    }

    [Fact]
    public void A_booted_game_gets_its_attribution_plays_a_rewarded_video_for_a_booster_and_uploads_the_ad_events()
    {
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        AdNetworkSettings.UseInstantFilledAds();
        AttributionSettings.Outcome = AttributionOutcome.NonOrganic;
        AttributionSettings.DelaySeconds = 0.5;
        TovasiNS.Tovasi.LogStoreUrl = _server!.TrackUrl.ToString();
        TovasiConfig.fileName = Path.Combine(_folder, "TovasiConfig.json");
        File.WriteAllText(TovasiConfig.fileName, """
            {"gameName":"HexPop","androidAppsflyerkey":"af-dev-key","androidTopOnAppid":"a_hexpop","androidTopOnKey":"k_hexpop",
             "androidToponRewardPlacementId":"b_reward","androidToponInterstitialPlacementId":"b_inter",
             "androidToponBannePlacementId":"b_banner","debug":true}
            """);

        // The reward SDK asks the same server; without rule endpoints it stays closed, which this test does not mind.
        Pelio.PelioSettings.ServerUrl = _server.BaseUrl.ToString();

        FirstScene.Build(World);
        Assert.True(StepReal(() => TovasiNS.Tovasi.instance is { hasInit: true }));
        Assert.True(LogCapture.Contains("Tovasi load config success from file "));
        Assert.Equal("a_hexpop", TovasiNS.Tovasi.config!.toponAppid);

        // The end of the ads SDK's start-up hands over to the reward manager, whose attribution listener
        // starts the reward SDK with the install's network as its channel.
        Assert.True(StepReal(() => Pelio.PelioSdk.GetInitInfo().channel != null));
        Assert.Equal("house_network", Pelio.PelioSdk.GetInitInfo().channel);
        Assert.Equal("HexPop", Pelio.PelioSdk.GetInitInfo().gameId);
        Assert.Equal("hexpop_launch", TovasiNS.Tovasi.instance!.GetAttributionInfo()!.campaign);

        // The booster's video: wait for the load, press, watch to the end and close it by tapping.
        Assert.True(StepReal(() => AdManager.Instance.IsRewardADReady(false)));
        var done = new List<double>();
        AdManager.Instance.ShowReward(ADType.Item, () => done.Add(World.Time), null);
        Assert.True(StepReal(() => World.FindObjectOfType<AdOverlay>() is { IsFinished: true }));
        var overlay = World.FindObjectOfType<AdOverlay>()!;
        Assert.True(overlay.IsRewardBadgeVisible);
        var close = overlay.CloseButton!.GetComponent<RectTransform>()!.CanvasCenter;
        HexPop.Runtime.Input.Input.State.SetPointer(close, true);
        Step();
        HexPop.Runtime.Input.Input.State.SetPointer(close, false);
        Step();
        Assert.True(overlay.IsClosed);

        // The play start sets the controller playing on the network's thread, which may not have run yet;
        // once start and close are delivered, "not playing" can only mean the close has reached the game.
        Assert.True(AdMediation.WaitForCallbacks(TimeSpan.FromSeconds(10)), "ad callbacks still pending");
        var rewardController = ((TopOnAdapter)TovasiAd.instance.topOnAdapter).rewardCon;
        Assert.True(rewardController.isPlaying);
        Assert.True(StepReal(() => !rewardController.isPlaying));
        var closeReachedGame = World.Time;
        Assert.True(StepReal(() => done.Count > 0));
        Assert.InRange(done[0] - closeReachedGame, 0.1 - 1e-6, 0.1 + Frame);

        var expected = new[] { "game_start", "heartbeat", "attr_on", "ad_load", "ad_show" };
        Assert.True(StepReal(() => StoredEvents().IsSupersetOf(expected), 30), "stored: " + string.Join(", ", StoredEvents()));

        Step(120);
        Assert.Single(done);
        Assert.Equal(1, HexPop.RewardIntegration.PELIOManager.Instance.InitCount);
        Assert.Equal(ADType.None, AdManager.Instance.adType);
    }
}
