/*
 * Feeds ConnectionRefusals raw HTTP/1.1 bytes and checks which writes it replaces. The first three
 * tests call Rewrite directly: a match gives the offset where the refusal starts and the bytes to
 * send from there, and anything else gives null. The last one runs the whole wrapper over
 * in-memory pipes, so no socket or server is needed, and reads what reached the far end.
 */
using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using HexPop.RewardServer.Http;
using Microsoft.AspNetCore.Connections;

namespace HexPop.RewardServer.Tests;

/// <summary>Which written bytes the connection middleware takes for one of Kestrel's own refusals, and what it makes of them.</summary>
public sealed class ConnectionRefusalsTests
{
    /// <summary>
    /// Carries its own line end, so one more "\r\n" after it closes a response head.
    /// </summary>
    private const string Date = "Date: Fri, 25 Dec 2026 06:13:53 GMT\r\n";

    [Theory]
    [InlineData("HTTP/1.1 408 Request Timeout\r\nContent-Length: 0\r\nConnection: close\r\n" + Date + "\r\n", 408, "RequestTimeout")]
    [InlineData("HTTP/1.1 431 Request Header Fields Too Large\r\nContent-Length: 0\r\nConnection: close\r\n" + Date + "\r\n", 431, "RequestHeaderTooLarge")]
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n" + Date + "\r\n", 400, "RequestInvalid")]
    public void Kestrel_refusal_gets_the_error_body(string written, int status, string code)
    {
        (int start, byte[] answer) = Assert.IsType<(int, byte[])>(ConnectionRefusals.Rewrite(Encoding.ASCII.GetBytes(written)));

        // Decoding as ASCII gives one character per byte, which is what lets body.Length stand for
        // the byte count that Content-Length must state.
        string text = Encoding.ASCII.GetString(answer);
        Assert.Equal(0, start);
        Assert.StartsWith($"HTTP/1.1 {status} ", text);
        Assert.Contains(Date, text);
        // The index is that of the blank line's four characters, so adding 4 lands on the first
        // character of the body.
        string body = text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        Assert.StartsWith($"{{\"errorCode\":\"{code}\",\"errorMessage\":", body);
        Assert.Contains($"Content-Length: {body.Length}\r\n", text);
    }

    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n" + Date + "\r\n")]                                    // a stored upload
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 58\r\nContent-Type: application/json\r\n" + Date + "\r\n")] // headers flushed before their body
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n" + Date + "\r\nx")]        // something after it
    [InlineData("{\"errorCode\":\"NotFound\"}")]
    [InlineData("")]
    public void Anything_else_passes_unchanged(string written)
    {
        Assert.Null(ConnectionRefusals.Rewrite(Encoding.ASCII.GetBytes(written)));
    }

    [Fact]
    public void A_refusal_after_an_earlier_answer_in_the_same_flush_is_found_where_it_starts()
    {
        // The two body bytes "{}" agree with Content-Length: 2, so the refusal begins directly
        // after them.
        string earlier = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n" + Date + "\r\n{}";
        string refusal = "HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n" + Date + "\r\n";

        (int start, _) = Assert.IsType<(int, byte[])>(ConnectionRefusals.Rewrite(Encoding.ASCII.GetBytes(earlier + refusal)));

        Assert.Equal(earlier.Length, start);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task What_is_written_before_the_output_completes_unflushed_still_goes_out(bool async)
    {
        const string earlier = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n" + Date + "\r\n{}";
        const string refusal = "HTTP/1.1 408 Request Timeout\r\nContent-Length: 0\r\nConnection: close\r\n" + Date + "\r\n";
        // Only this pipe is looked at; the others just fill the places a connection context
        // requires.
        var output = new Pipe();
        var connection = new DefaultConnectionContext("c1", new Duplex(new Pipe().Reader, output.Writer), new Duplex(new Pipe().Reader, new Pipe().Writer));
        ConnectionDelegate wrapped = ConnectionRefusals.Wrap(async c =>
        {
            // Write only buffers. Nothing is flushed here, so completing the output is the one
            // thing that can push these bytes out, and a wrapper that acted only on flushes would
            // lose them.
            c.Transport.Output.Write(Encoding.ASCII.GetBytes(earlier + refusal));
            if (async)
                await c.Transport.Output.CompleteAsync();
            else
                c.Transport.Output.Complete();
        });

        await wrapped(connection);

        ReadResult read = await output.Reader.ReadAsync();
        string sent = Encoding.ASCII.GetString(read.Buffer.ToArray());
        // The delegate has already completed the writer, so this single read must bring both the
        // data and the end of the stream.
        Assert.True(read.IsCompleted);
        Assert.StartsWith(earlier + "HTTP/1.1 408 Request Timeout\r\n", sent);
        Assert.EndsWith("\r\n\r\n{\"errorCode\":\"RequestTimeout\",\"errorMessage\":\"The request did not arrive in time.\"}", sent);
    }

    private sealed record Duplex(PipeReader Input, PipeWriter Output) : IDuplexPipe;
}
