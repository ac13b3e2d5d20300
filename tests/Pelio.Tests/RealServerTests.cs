using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.Runtime.Storage;
using HexPop.RewardServer;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>
/// The SDK against our real reward server over loopback HTTP, on the rules the server ships: its own
/// request bodies and signatures are what the server checks.
/// </summary>
public sealed class RealServerTests : PelioTest, IAsyncLifetime
{
    private const string Key = "realserverkeyabcde";
    private RewardServerHost? _server;

    public async Task InitializeAsync()
    {
        _server = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            DatabasePath = Path.Combine(DataFolder, "server.db"),
            SigningKey = Key,
        });
        HttpRequest.Handler = null;
        Settings.Use(new CountingStore());
        Application.Identifier = "com.hexpop.test";
        PelioSettings.ServerUrl = _server.BaseUrl.ToString();
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
            await _server.DisposeAsync();
    }

    [Fact]
    public async Task Rules_are_granted_then_a_cash_out_is_accepted_once_and_one_beyond_the_balance_is_refused()
    {
        PelioSettings.Secret = Key;
        var ui = OpenSdk();
        Assert.Equal(PelioStatus.PELIO_OPEN, PelioSdk.pelioStatus);
        var config = PelioSdk.instance!.GetPelioConfig()!;
        var g0 = config.GetPelioItemByIndex(0);
        ui.CallbackManager!.CollectCash(150);

        var accepted = SendReview(ui.CallbackManager, g0);
        var refused = SendReview(ui.CallbackManager, g0);

        Assert.StartsWith("ok R", accepted);
        Assert.Equal("fail 3 " + PelioCallbackManager.NotPassText, refused);
        Assert.Equal(150 - g0.value, PelioSdk.GetAchievementManager()!.GetCash());
        Assert.Equal("," + accepted[3..], PelioStore.GetString(PelioAchievementManager.REVIEW_ID, ""));
        var stored = (await _server!.Store.FindReviewAsync(accepted[3..]))!;
        Assert.Equal(("HexPop", "dev-1", 150L, "g0", "pay@example.com"), (stored.Content.GameId, stored.Content.DeviceId, stored.Content.Amount, stored.Content.ItemName, stored.Content.PaypalAccount));
    }

    [Fact]
    public async Task A_client_with_another_key_gets_no_rules()
    {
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
        Assert.True(StepReal(() => PelioSdk.pelioStatus is PelioStatus.PELIO_OPEN or PelioStatus.PELIO_CLOSE));
        return ui;
    }

    private string SendReview(PelioCallbackManager callbacks, PelioItem item)
    {
        string? outcome = null;
        callbacks.SendReview(Host, "mail@example.com", "pay@example.com", item, id => outcome = "ok " + id, (code, text) => outcome = "fail " + code + " " + text);
        Assert.True(StepReal(() => outcome != null));
        return outcome!;
    }
}
