/*
 * Turns a function from request to ServerReply into a loopback HTTP server for the tests. The base
 * class hands each request to AnswerAsync, which asks the function and then stalls, returns
 * without writing, or writes a complete response.
 */
using System.Net.Sockets;
using System.Text;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Net;

/// <summary>How the test server answers: a reply, silence until disposed, or a closed connection.</summary>
internal sealed record ServerReply(int Status, string Reason, string Body, params (string Name, string Value)[] Headers)
{
    /// <summary>
    /// Recognised by reference, not by its status, so only this very instance makes the server
    /// stall.
    /// </summary>
    public static readonly ServerReply Silence = new(-1, "", "");

    public static readonly ServerReply Hangup = new(-2, "", "");
}

/// <summary>A minimal HTTP/1.1 server answering each request with a function of it.</summary>
internal sealed class LocalHttpServer : LoopbackHttpServer
{
    private readonly Func<RawHttpRequest, ServerReply> _respond;

    public LocalHttpServer(Func<RawHttpRequest, ServerReply> respond)
    {
        _respond = respond;
    }

    protected override async Task AnswerAsync(NetworkStream stream, RawHttpRequest request, int index)
    {
        var reply = _respond(request);
        if (ReferenceEquals(reply, ServerReply.Silence))
        {
            // This delay has no end of its own: only cancelling Stopping ends it, by an exception
            // that leaves the method.
            await Task.Delay(Timeout.Infinite, Stopping.Token);
        }

        if (ReferenceEquals(reply, ServerReply.Hangup))
        {
            return;
        }

        var body = Encoding.UTF8.GetBytes(reply.Body);
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(reply.Reason).Append("\r\n");
        foreach (var (name, value) in reply.Headers)
        {
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        // The length counts UTF-8 bytes, not characters: "héllo wörld" gives 13, not 11. A smaller
        // number would cut the body short at the client.
        head.Append("Content-Length: ").Append(body.Length).Append("\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
    }
}
