/*
 * Plays the host's part around a collect panel and checks how often a video is requested and how
 * much cash is credited. OpenOffer brings the SDK to its open state and shows one offer; the ad
 * delegate only records each request, and the test then reports the video's outcome itself through
 * CollectAdFinish. The last two tests skip that path and put a bare panel on a scene object, one
 * with only a callback manager and one with nothing.
 */
using System.Net;
using HexPop.Runtime;

namespace Pelio.Tests;

/// <summary>
/// An offer is collected once: after the coins are credited, neither button asks for another video nor pays
/// again, and a video that did not finish leaves the offer to be tried again.
/// </summary>
public sealed class CollectOnceTests : SdkTest
{
    /// <summary>
    /// One entry per video the SDK asks for, so its count is the number of requests.
    /// </summary>
    private readonly List<string> _ads = new();
    private PelioCollectPanel _panel = null!;

    private void OpenOffer(PickCondition pick, int cents)
    {
        CreateSdk();
        var ui = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build()).Instantiate().GetComponent<PelioUIImpl>()!;
        PelioSdk.SetPelioUIInterface(ui);
        PelioSdk.SetShowAdDelegate(_ads.Add);
        // The answer has to be queued before Init, whose config request consumes it; the offer is
        // shown only after the status has turned to open.
        Queue(HttpStatusCode.OK, Granted);
        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));
        Step();
        _panel = ui.pelioCollectPanel!;
        ui.ShowCollectPanel("Merge", CanShowResult.Success(pick, cents));
        Step();
    }

    private static int Cash => PelioSdk.GetAchievementManager()!.GetCash();

    [Fact]
    public void A_video_offer_asks_for_one_video_pays_once_and_asks_for_none_after()
    {
        OpenOffer(PickCondition.ad, 12);

        _panel.ClickButton();
        Assert.Single(_ads);
        PelioSdk.CollectAdFinish(true);
        Assert.Equal(12, Cash);

        // The offer is already paid, so both buttons and even a second finished report must leave
        // one request and 12 cents.
        _panel.ClickButton();
        _panel.ClickDoubleAdButtion();
        PelioSdk.CollectAdFinish(true);

        Assert.Single(_ads);
        Assert.Equal(12, Cash);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_offer_can_be_tried_again()
    {
        OpenOffer(PickCondition.doubleRule, 10);

        _panel.ClickDoubleAdButtion();
        PelioSdk.CollectAdFinish(false);
        Assert.Equal(0, Cash);

        // The doubled value can be tried again, and a finished video pays it.
        _panel.ClickDoubleAdButtion();
        PelioSdk.CollectAdFinish(true);

        Assert.Equal(2, _ads.Count);
        Assert.Equal(20, Cash);
    }

    [Fact]
    public void A_hosts_own_offer_panel_without_the_coin_burst_pays_once_and_closes_at_once()
    {
        CreateSdk();
        var panel = new SceneObject("Offer").AddComponent<PelioCollectPanel>();
        panel.SetPelioCallbackManager(PelioSdk.instance!.pelioCallbackManager!);
        panel.ShowCollectPanel("Merge", CanShowResult.Success(PickCondition.direct, 7));

        panel.ClickButton();
        // The first click has already paid and closed the panel, so this one must not turn 7 into
        // 14.
        panel.ClickButton();

        Assert.Equal(7, Cash);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_offer_without_its_result_is_refused_by_name_and_shows_nothing()
    {
        var panel = new SceneObject("Offer").AddComponent<PelioCollectPanel>();
        panel.SceneObject.SetActive(false);

        // The panel starts inactive, so the check below shows that the null result is refused
        // before the panel is activated.
        Assert.Equal("result", Assert.Throws<ArgumentNullException>(() => panel.ShowCollectPanel("Merge", null!)).ParamName);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
