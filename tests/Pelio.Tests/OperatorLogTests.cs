/*
 * Reads the captured log to check the SDK's start from outside. One test walks a granted start and
 * compares the positions of the expected lines; the others cover rules that cannot be parsed and
 * an Init with no component in the scene. Expected messages are built from the live objects'
 * ToString, so they are assembled after the SDK has opened.
 */
using System.Net;
using HexPop.Runtime;

namespace Pelio.Tests;

/// <summary>The lines an operator reads in the log to follow the SDK's start, and the warning when it cannot start.</summary>
public sealed class OperatorLogTests : SdkTest
{
    [Fact]
    public void A_start_logs_the_ui_the_init_the_parsed_rules_and_what_was_opened_in_that_order()
    {
        var ui = new RecordingUI();
        var sdk = CreateSdk();
        PelioSdk.SetPelioUIInterface(ui);
        Queue(HttpStatusCode.OK, Granted);

        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, _ => { });
        Assert.True(StepReal(() => PelioSdk.pelioStatus == PelioStatus.PELIO_OPEN));

        var config = sdk.pelioConfig!.ToString();
        Assert.Contains("configVersion=v3", config, StringComparison.Ordinal);
        string[] expected =
        [
            "set UI interface",
            "pelio:pelio:init the sdk object!",
            "pelio:ready to parse " + Granted,
            "pelio:pelio:get api correct and parse finish " + config,
            "open pelio for " + ui,
            config,
            sdk.pelioCallbackManager!.ToString()!,
        ];
        var lines = LogCapture.Lines.Select(l => l.Message).ToList();
        // IndexOf matches whole messages and gives the first position or -1, so the bare config
        // line is not confused with the longer line that ends in it.
        var at = expected.Select(line => lines.IndexOf(line)).ToList();
        Assert.All(at, index => Assert.True(index >= 0, "missing: " + expected[at.IndexOf(index)]));
        // Sorting leaves the positions unchanged just when they already rise; other log lines may
        // stand between the expected ones.
        Assert.Equal(at.Order(), at);
    }

    [Fact]
    public void Rules_that_do_not_parse_are_logged_and_the_sdk_stays_off_with_one_failure()
    {
        CreateSdk();
        PelioSdk.SetPelioUIInterface(new RecordingUI());
        // This is valid JSON but an array, so it fails on its shape and not on its syntax.
        Queue(HttpStatusCode.OK, "[1,2]");
        var failures = new List<string>();

        PelioSdk.Init(new InitInfo("hexpop", null, "1.2.3", "dev-1", "organic"), _ => { }, failures.Add);
        Assert.True(StepReal(() => failures.Count > 0));
        Step(3);

        Assert.True(LogCapture.Contains("pelio:pelio:parse json error [1,2]"));
        Assert.Equal([PelioSdk.NotPassed], failures);
        Assert.Equal(PelioStatus.PELIO_CLOSE, PelioSdk.pelioStatus);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);
        // No opening may be reported upstream when the rules were not accepted.
        Assert.DoesNotContain(Uploads, u => u.Name == "pelio_open");
    }

    [Fact]
    public void Init_without_the_component_warns_that_rewards_stay_off()
    {
        // CreateSdk is deliberately not called, and the default init info shows that the warning
        // does not need usable values.
        PelioSdk.Init(default, _ => { }, _ => { });

        Assert.True(LogCapture.Contains("pelio: Init without a PelioSdk in the scene; rewards stay off", LogLevel.Warning));
    }
}
