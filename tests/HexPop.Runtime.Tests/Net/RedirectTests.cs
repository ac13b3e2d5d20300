/*
 * Runs HttpRequest against a scripted handler instead of a network and checks which redirects it
 * follows and what it sends on. Network installs a RecordingHandler whose answer depends on the
 * number of the request, counted from zero. Fetch or Send then starts the request and waits until
 * it is done. Tests compare the result with the recorded requests, which show whether a second
 * address was contacted.
 */
using System.Net;
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Net;

/// <summary>
/// Redirects a GET follows by itself: what a server on the way may make the game do with its requests
/// (downgrade them to plain HTTP, bounce them for ever, carry the credentials to another address).
/// </summary>
public sealed class RedirectTests : WorldTest
{
    /// <summary>
    /// Moving up from http to https is allowed, and so is another host under https. Dropping from
    /// https to http is refused even on the same host, and so is a scheme other than the web's.
    /// </summary>
    [Theory]
    [InlineData("https://reward.example/a", "http://reward.example/b", false)]
    [InlineData("https://reward.example/a", "http://other.example/b", false)]
    [InlineData("https://reward.example/a", "https://mirror.example/b", true)]
    [InlineData("http://reward.example/a", "https://reward.example/b", true)]
    [InlineData("http://reward.example/a", "/b", true)]
    [InlineData("https://reward.example/a", "ftp://reward.example/b", false)]
    public void A_redirect_is_followed_unless_it_leaves_https_or_the_web(string from, string location, bool followed)
    {
        var network = Network(n => n == 0 ? Redirect(HttpStatusCode.Found, location) : Answer(HttpStatusCode.OK, "arrived"));

        using var request = Fetch(from);

        if (followed)
        {
            Assert.Equal(HttpRequestResult.Success, request.Result);
            Assert.Equal("arrived", request.ResponseText);
            Assert.Equal(2, network.Count);
            Assert.Equal(new Uri(new Uri(from), location), network.Requests[1].Uri);
        }
        else
        {
            // The redirect itself is the answer: nothing was sent to the other address.
            Assert.Equal(HttpRequestResult.ProtocolError, request.Result);
            Assert.Equal(302, request.ResponseCode);
            Assert.Equal(new Uri(from), Assert.Single(network.Requests).Uri);
        }
    }

    [Theory]
    [InlineData(HttpRequest.RedirectLimit, HttpRequestResult.Success, 200)]
    [InlineData(HttpRequest.RedirectLimit + 1, HttpRequestResult.ProtocolError, 307)]
    public void A_chain_of_redirects_is_followed_up_to_the_limit_and_no_further(int hops, HttpRequestResult result, long code)
    {
        // Request n is sent on to path n + 1 until the given number of hops is used up; the
        // request after that gets the 200.
        var network = Network(n => n < hops ? Redirect(HttpStatusCode.TemporaryRedirect, "/" + (n + 1)) : Answer(HttpStatusCode.OK, "end"));

        using var request = Fetch("http://reward.example/0");

        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        // The first request is not a hop, hence the + 1. With limit L, L hops take L + 1 requests
        // and succeed; L + 1 hops also stop after L + 1 requests, and the last 307 becomes the
        // answer.
        Assert.Equal(Math.Min(hops, HttpRequest.RedirectLimit) + 1, network.Count);
        if (result != HttpRequestResult.Success)
        {
            Assert.Equal("Redirect limit exceeded", request.Error);
        }
    }

    [Fact]
    public void A_redirect_endlessly_to_itself_ends_with_an_error_rather_than_hanging()
    {
        var network = Network(_ => Redirect(HttpStatusCode.MovedPermanently, "/loop"));

        using var request = Fetch("http://reward.example/loop");

        Assert.Equal(HttpRequestResult.ProtocolError, request.Result);
        Assert.Equal("Redirect limit exceeded", request.Error);
        // A loop is cut off by the same hop count and not noticed sooner, although the address
        // repeats at once.
        Assert.Equal(HttpRequest.RedirectLimit + 1, network.Count);
    }

    [Fact]
    public void Credentials_stay_with_the_first_address_while_other_headers_follow_the_redirect()
    {
        // Both addresses use https, so the redirect is followed and the change of host is what
        // separates the two requests.
        var network = Network(n => n == 0 ? Redirect(HttpStatusCode.Found, "https://cdn.example/rules") : Answer(HttpStatusCode.OK, "{}"));
        using var request = HttpRequest.Get("https://reward.example/rules");
        request.SetRequestHeader("Authorization", "Bearer secret-token");
        request.SetRequestHeader("X-Client", "hexpop");

        Send(request);

        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.Equal(2, network.Count);
        Assert.Equal("Bearer secret-token", network.Requests[0].Headers.GetValueOrDefault("Authorization"));
        Assert.Null(network.Requests[1].Headers.GetValueOrDefault("Authorization"));
        Assert.Equal("hexpop", network.Requests[1].Headers.GetValueOrDefault("X-Client"));
    }

    [Fact]
    public void A_post_is_never_redirected()
    {
        // Status 307 asks a client to repeat the same method and body, so it is the redirect most
        // likely to send a post twice.
        var network = Network(_ => Redirect(HttpStatusCode.TemporaryRedirect, "/elsewhere"));
        using var request = HttpRequest.Post("http://reward.example/v1/cash/review", [1, 2, 3], "application/json");

        Send(request);

        Assert.Equal(HttpRequestResult.ProtocolError, request.Result);
        Assert.Single(network.Requests);
        // Tells a post that was not redirected at all from one that ran into the limit.
        Assert.NotEqual("Redirect limit exceeded", request.Error);
    }

    private static RecordingHandler Network(Func<int, HttpResponseMessage> answer)
    {
        var network = new RecordingHandler(answer);
        // The handler is static, so it has to be in place before the request is sent.
        HttpRequest.Handler = network;
        return network;
    }

    /// <summary>
    /// The caller owns the finished request and disposes it.
    /// </summary>
    private static HttpRequest Fetch(string url)
    {
        var request = HttpRequest.Get(url);
        Send(request);
        return request;
    }

    private static void Send(HttpRequest request)
    {
        request.Send();
        // Send does not hand back a result to wait on, so completion is polled; the ten seconds
        // turn a request that hangs into a failed test.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)), "request did not finish");
    }

    private static HttpResponseMessage Redirect(HttpStatusCode status, string location)
    {
        var answer = new HttpResponseMessage(status) { Content = new StringContent("moved") };
        // Cases pass both "/b" and full addresses; the plain Uri constructor expects an absolute
        // one.
        answer.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);
        return answer;
    }

    private static HttpResponseMessage Answer(HttpStatusCode status, string body) => RecordingHandler.Status(status, body);
}
