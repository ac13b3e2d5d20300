/*
 * Exercises the AppsFlyer and Adjust classes and the static settings that steer them. An AppsFlyer
 * start names a scene object, and once the set delay has passed in stepped frames, its answer
 * reaches the Receiver component on that object. Adjust instead calls a delegate on another
 * thread, so that test waits on an event. The constructor sets the device id and delay before a
 * test runs; a test that needs another outcome must set it before starting the SDK.
 */
using HexPop.Platform.Attribution;
using HexPop.Runtime;
using HexPop.Runtime.Json;
using HexPop.TestSupport;

namespace HexPop.Platform.Tests.Attribution;

public sealed class AttributionStandInTests : WorldTest
{
    public AttributionStandInTests()
    {
        Application.DeviceId = "device-1";
        AttributionSettings.DelaySeconds = 0.5;
    }

    /// <summary>
    /// The default name must match the one StartAppsFlyer passes, because messages find their
    /// receiver by object name.
    /// </summary>
    private static Receiver Target(string name = "InternalObject") => new SceneObject(name).AddComponent<Receiver>();

    private static void StartAppsFlyer(string key = "dev-key")
    {
        AppsFlyer.initSDK(key, string.Empty, "InternalObject");
        AppsFlyer.startSDK();
    }

    [Fact]
    public void Conversion_data_reaches_the_named_object_on_the_main_thread_after_the_delay()
    {
        var receiver = Target();
        StartAppsFlyer();

        // The 0.5 second delay must still be running after 25 steps and be over by 35, so changing
        // the delay or the frame length means changing these counts.
        Step(25);
        Assert.Empty(receiver.Calls);
        Step(10);

        var call = Assert.Single(receiver.Calls);
        Assert.StartsWith("success ", call, StringComparison.Ordinal);
        Assert.Equal(Environment.CurrentManagedThreadId, receiver.Thread);
        // Cuts off the 8 characters Receiver put in front, leaving the JSON text that was sent.
        var data = AppsFlyer.CallbackStringToDictionary(call["success ".Length..]);
        Assert.Equal("Organic", data["af_status"]);
        Assert.False(data.ContainsKey("media_source"));
    }

    [Fact]
    public void A_non_organic_install_names_its_network_campaign_and_site()
    {
        AttributionSettings.Outcome = AttributionOutcome.NonOrganic;
        var data = AppsFlyer.CallbackStringToDictionary(AppsFlyer.BuildConversionData(AttributionSettings.Outcome));

        Assert.Equal(("Non-organic", "house_network", "hexpop_launch", "house_site_1"), (data["af_status"], data["media_source"], data["campaign"], data["af_siteId"]));
    }

    /// <summary>
    /// The second case leaves the outcome at Organic and still expects a failure, so the key is
    /// checked ahead of the configured outcome.
    /// </summary>
    [Theory]
    [InlineData("dev-key", AttributionOutcome.Failure, "fail Error connection to server: 503")]
    [InlineData("", AttributionOutcome.Organic, "fail Dev key is missing")]
    public void A_failed_conversion_is_reported_as_a_failure(string key, AttributionOutcome outcome, string expected)
    {
        AttributionSettings.Outcome = outcome;
        var receiver = Target();
        StartAppsFlyer(key);
        Step(40);

        Assert.Equal(new[] { expected }, receiver.Calls);
    }

    [Fact]
    public void A_message_to_a_missing_object_or_method_is_dropped_with_a_warning()
    {
        Assert.False(SceneMessage.Send("Nowhere", SceneMessage.ConversionDataSuccess, "{}"));
        var receiver = Target();
        // The object exists this time, so it is the method name that gets the message refused.
        Assert.False(SceneMessage.Send("InternalObject", "Destroy", "{}"));
        Assert.Empty(receiver.Calls);
        Assert.True(LogCapture.ContainsPart("no object named Nowhere", LogLevel.Warning));
    }

    [Fact]
    public void The_device_ids_are_stable_per_install()
    {
        var first = AppsFlyer.getAppsFlyerId();
        Assert.Matches(@"^[0-9]{13}-[0-9]{19}$", first);
        Assert.Equal(first, AppsFlyer.getAppsFlyerId());

        // The id follows from the device id: the same device gives the same text, another device
        // gives another.
        Application.DeviceId = "device-2";
        Assert.NotEqual(first, AppsFlyer.getAppsFlyerId());
    }

    [Fact]
    public void Unreadable_conversion_text_parses_to_an_empty_map()
    {
        // Valid JSON that is not an object and text that is not JSON both give an empty map
        // instead of an exception.
        Assert.Empty(AppsFlyer.CallbackStringToDictionary("[1,2]"));
        Assert.Empty(AppsFlyer.CallbackStringToDictionary("{oops"));
    }

    [Fact]
    public void Adjust_answers_on_its_own_thread_and_then_has_a_device_id()
    {
        AttributionSettings.Outcome = AttributionOutcome.NonOrganic;
        AttributionSettings.DelaySeconds = 0;
        var arrived = new ManualResetEventSlim();
        AdjustAttribution? seen = null;
        var thread = 0;
        var config = new AdjustConfig("token", AdjustEnvironment.Sandbox);
        config.setAttributionChangedDelegate(
            a =>
            {
                seen = a;
                thread = Environment.CurrentManagedThreadId;
                arrived.Set();
            },
            "InternalObject");

        Assert.Null(Adjust.getAdid());
        Adjust.start(config);

        // The delegate writes both variables before it sets the event, so they can be read once
        // the wait returns. No frame is stepped, so the answer does not depend on the world's
        // loop.
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(("house_network", "hexpop_launch", "house_adgroup_1", "house_creative_1"), (seen!.network, seen.campaign, seen.adgroup, seen.creative));
        Assert.Matches("^[0-9a-f]{32}$", Adjust.getAdid());
    }

    /// <summary>
    /// Names match whatever their case, while an unset or unknown value such as "paid" falls back
    /// to Organic.
    /// </summary>
    [Theory]
    [InlineData("nonorganic", AttributionOutcome.NonOrganic)]
    [InlineData("NonOrganic", AttributionOutcome.NonOrganic)]
    [InlineData("fail", AttributionOutcome.Failure)]
    [InlineData(null, AttributionOutcome.Organic)]
    [InlineData("paid", AttributionOutcome.Organic)]
    public void The_environment_picks_the_outcome(string? value, AttributionOutcome expected)
    {
        var saved = Environment.GetEnvironmentVariable(AttributionSettings.OutcomeVariable);
        try
        {
            Environment.SetEnvironmentVariable(AttributionSettings.OutcomeVariable, value);
            AttributionSettings.LoadFromEnvironment();
            Assert.Equal(expected, AttributionSettings.Outcome);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back and the settings
            // reloaded even when the assertion fails; otherwise this case's outcome could leak
            // into later tests.
            Environment.SetEnvironmentVariable(AttributionSettings.OutcomeVariable, saved);
            AttributionSettings.LoadFromEnvironment();
        }
    }

    private sealed class Receiver : Component, IAppsFlyerConversionData
    {
        public List<string> Calls { get; } = new();

        public int Thread { get; private set; }

        public void onConversionDataSuccess(string conversionData) => Add("success " + conversionData);

        public void onConversionDataFail(string error) => Add("fail " + error);

        public void onAppOpenAttribution(string attributionData) => Add("open " + attributionData);

        public void onAppOpenAttributionFailure(string error) => Add("openfail " + error);

        private void Add(string call)
        {
            Calls.Add(call);
            Thread = Environment.CurrentManagedThreadId;
        }
    }
}
