/*
 * Sends raw bytes over a new TCP connection and returns what comes back as text. Both entry points
 * use ExchangeAsync, which reads until the server closes or, for SendAsync, until Complete sees
 * one whole answer. SendAsync then splits that answer into status, head and body.
 */
using System.Net.Sockets;
using System.Text;

namespace HexPop.RewardServer.Tests;

/// <summary>Bytes straight onto a socket, for requests no HTTP client would send; the answer is read until its body is complete or the server closes.</summary>
internal static class RawHttp
{
    public sealed record Answer(int Status, string Head, string Body);

    public static async Task<Answer> SendAsync(Uri server, byte[] request)
    {
        string text = await ExchangeAsync(server, request, stopAtFirstAnswer: true);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(split > 0, "no complete answer: " + text);
        string head = text[..split];
        // In "HTTP/1.1 400 Bad Request" the second word is the status; the 4 skips the blank
        // line's two CRLF pairs.
        return new Answer(int.Parse(head.Split(' ')[1]), head, text[(split + 4)..]);
    }

    /// <summary>Everything the server sends until it closes the connection.</summary>
    public static Task<string> SendToCloseAsync(Uri server, byte[] request) => ExchangeAsync(server, request, stopAtFirstAnswer: false);

    private static async Task<string> ExchangeAsync(Uri server, byte[] request, bool stopAtFirstAnswer)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        NetworkStream stream = client.GetStream();
        await stream.WriteAsync(request);
        await stream.FlushAsync();

        var received = new MemoryStream();
        byte[] chunk = new byte[8192];
        // One limit for all reads together. When it runs out the read throws a cancellation, which
        // the catch below does not take, so the test fails instead of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            int read;
            try
            {
                read = await stream.ReadAsync(chunk, timeout.Token);
            }
            catch (IOException)
            {
                break; // reset after the answer
            }
            if (read == 0)
                break;
            received.Write(chunk, 0, read);
            if (stopAtFirstAnswer && Complete(received.ToArray()))
                break;
        }
        return Encoding.UTF8.GetString(received.ToArray());
    }

    private static bool Complete(byte[] data)
    {
        // ASCII gives one character per byte, so the split index is also a byte offset and can be
        // compared with Content-Length.
        string text = Encoding.ASCII.GetString(data);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (split < 0)
            return false;
        foreach (string line in text[..split].Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                return data.Length - split - 4 >= int.Parse(line["Content-Length:".Length..].Trim());
        }
        // Without a Content-Length the end cannot be told from the data, so reading goes on until
        // the server closes.
        return false;
    }
}
