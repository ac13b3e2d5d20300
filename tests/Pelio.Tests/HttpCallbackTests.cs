/*
 * Sends posts through a recording network handler and collects every callback in one list, so a
 * second or contradictory report shows up as an extra entry.
 */
using System.Net;
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>Exactly one callback per request, whatever happens in it: a reward must never be told both ways.</summary>
public sealed class HttpCallbackTests : PelioTest
{
    private readonly List<string> _told = new();

    [Fact]
    public void A_success_callback_that_throws_is_not_followed_by_a_failure()
    {
        var network = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, """{"state":{"code":0}}"""));
        HttpRequest.Handler = network;

        PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/cash/review", "{}", null, text =>
        {
            _told.Add("success " + text);
            // Throws only after recording, so the success is already told when the exception
            // reaches the request code.
            throw new InvalidOperationException("the game's handler broke");
        }, (code, error) => _told.Add("fail " + code + " " + error));
        StepReal(() => _told.Count > 0);
        // Extra frames give a wrongly sent failure time to arrive before the list is compared.
        Step(5);

        Assert.Equal(["success {\"state\":{\"code\":0}}"], _told);
    }

    [Fact]
    public void A_request_from_an_inactive_host_fails_at_once_without_going_out()
    {
        var network = new RecordingHandler(_ => RecordingHandler.Status(HttpStatusCode.OK, "{}"));
        HttpRequest.Handler = network;
        Host.SceneObject.SetActive(false);

        PelioBase.HttpPostJson(Host, "http://127.0.0.1:9/v1/cash/review", "{}", null, text => _told.Add("success"), (code, error) => _told.Add("fail " + code + " " + error));

        // Checked before any frame is stepped, so the failure has to come from within the call
        // itself, with code 0 as there was no HTTP answer.
        Assert.Equal(["fail 0 no live host for the request"], _told);
        Step(5);
        Assert.Equal(0, network.Count);
    }
}
