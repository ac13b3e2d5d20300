/*
 * Follows PelioSdk.Init from a queued server answer to the callbacks and the resulting status. An
 * answer that is refused or unreadable closes the SDK and calls failure; granted rules call
 * success and bring up the pop rules, and the panels too if a UI was set before Init. The answer
 * has to be queued before Init sends its request.
 */
using System.Net;

namespace Pelio.Tests;

/// <summary>
/// What the game hears of its one rule request: success once with the rules, or failure once, so that it
/// can keep cash rewards off (and stop waiting for them).
/// </summary>
public sealed class OpenOutcomeTests : SdkTest
{
    [Theory]
    [InlineData("""{"state":{"code":1}}""")]
    [InlineData("""{"state":{"code":0},"data":{"items":"none"}}""")]
    [InlineData("not json")]
    public void Rules_refused_or_unreadable_tell_the_game_once_that_rewards_stay_off(string answer)
    {
        CreateSdk();
        PelioSdk.SetPelioUIInterface(new RecordingUI());
        Queue(HttpStatusCode.OK, answer);
        var heard = new List<string>();

        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), c => heard.Add("success " + c.configVersion), m => heard.Add("fail " + m));
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_CLOSE));
        // Runs on after the status has closed, so a repeated or late callback would land in the
        // list and break the exact comparison below.
        Step(30);

        Assert.Equal(["fail " + PelioSdk.NotPassed], heard);
    }

    [Fact]
    public void Granted_rules_open_the_panels_only_with_both_the_ui_and_the_callbacks_in_place()
    {
        var ui = new RecordingUI();
        var sdk = OpenSdk(ui);

        Assert.Equal(PelioStatus.PELIO_OPEN, PelioSdk.pelioStatus);
        Assert.NotNull(sdk.pelioCallbackManager);
        // The UI must be handed the SDK's own callback manager, not a second instance.
        Assert.Same(sdk.pelioCallbackManager, ui.CallbackManager);
        Assert.Single(ui.Calls, c => c.StartsWith("open ", StringComparison.Ordinal));
    }

    [Fact]
    public void Granted_rules_without_a_ui_still_bring_up_the_pop_rules_and_tell_the_game()
    {
        // No UI is set here, yet success must be told and no error logged.
        var sdk = CreateSdk();
        Queue(HttpStatusCode.OK, Granted);
        var heard = new List<string>();

        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), c => heard.Add("success " + c.configVersion), m => heard.Add("fail " + m));
        Assert.True(StepReal(() => heard.Count > 0));

        Assert.Equal(["success v3"], heard);
        Assert.NotNull(sdk.pelioPopManager);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == HexPop.Runtime.LogLevel.Error);
    }
}
