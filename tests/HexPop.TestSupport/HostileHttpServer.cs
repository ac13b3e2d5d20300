using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HexPop.TestSupport;

/// <summary>How <see cref="HostileHttpServer"/> answers one request.</summary>
public enum HostileAnswer
{
    /// <summary>200 with a short body.</summary>
    Ok,

    /// <summary>200 declaring a 1 GB body, sent for as long as the client reads.</summary>
    GigabyteBody,

    /// <summary>200 with a chunked body that never ends.</summary>
    EndlessChunked,

    /// <summary>200 with a gzip body of about 260 KB that expands to 256 MB.</summary>
    GzipBomb,

    /// <summary>200 with a gzip body of a short text.</summary>
    GzipText,
}

/// <summary>
/// A log store, or anything on the way to it, that answers with more than anyone asked for. One request per
/// connection on 127.0.0.1; it counts the body bytes it managed to write, so a client that buffered
/// everything shows up as a count near a gigabyte.
/// </summary>
public sealed class HostileHttpServer : IDisposable
{
    public const string OkBody = "{\"ok\":true}";
    public const string GzipTextBody = "decoded text";
    public const long GigabyteLength = 1L << 30;

    private const int BombMembers = 4;
    private const int BombMemberBytes = 64 << 20;
    private static readonly Lazy<byte[]> BombMember = new(() => Gzip(new byte[BombMemberBytes]));

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<int, HostileAnswer> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Received> _requests = new();
    private int _count;
    private long _written;
    private int _open;

    public HostileHttpServer(Func<int, HostileAnswer> answer)
    {
        _answer = answer;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The bytes a gzip bomb answer puts on the wire.</summary>
    public static long BombWireLength => (long)BombMember.Value.Length * BombMembers;

    public static long BombDecodedLength => (long)BombMemberBytes * BombMembers;

    public IReadOnlyList<Received> Requests => _requests.ToArray();

    /// <summary>Body bytes written to all clients so far.</summary>
    public long BytesWritten => Interlocked.Read(ref _written);

    /// <summary>Connections still being answered.</summary>
    public int OpenConnections => Volatile.Read(ref _open);

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private static byte[] Gzip(byte[] data)
    {
        using var into = new MemoryStream();
        using (var gzip = new GZipStream(into, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(data);
        }

        return into.ToArray();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref _open);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                _requests.Enqueue(request);
                var answer = _answer(Interlocked.Increment(ref _count) - 1);
                await Answer(stream, answer);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client stopped reading and went away: what these answers are for.
            }
            finally
            {
                Interlocked.Decrement(ref _open);
            }
        }
    }

    private async Task Answer(NetworkStream stream, HostileAnswer answer)
    {
        var token = _stop.Token;
        switch (answer)
        {
            case HostileAnswer.Ok:
                await Head(stream, "Content-Length: " + Encoding.UTF8.GetByteCount(OkBody));
                await Body(stream, Encoding.UTF8.GetBytes(OkBody), token);
                return;
            case HostileAnswer.GzipText:
                var text = Gzip(Encoding.UTF8.GetBytes(GzipTextBody));
                await Head(stream, "Content-Encoding: gzip", "Content-Length: " + text.Length);
                await Body(stream, text, token);
                return;
            case HostileAnswer.GzipBomb:
                await Head(stream, "Content-Encoding: gzip", "Content-Length: " + BombWireLength);
                for (var i = 0; i < BombMembers; i++)
                {
                    await Body(stream, BombMember.Value, token);
                }

                return;
            case HostileAnswer.GigabyteBody:
                await Head(stream, "Content-Length: " + GigabyteLength);
                var block = new byte[64 * 1024];
                Array.Fill(block, (byte)'x');
                for (var sent = 0L; sent < GigabyteLength; sent += block.Length)
                {
                    await Body(stream, block, token);
                }

                return;
            case HostileAnswer.EndlessChunked:
                await Head(stream, "Transfer-Encoding: chunked");
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('y', 0x10000) + "\r\n");
                while (true)
                {
                    await Body(stream, chunk, token);
                }
        }
    }

    private static async Task Head(NetworkStream stream, params string[] headers)
    {
        var head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
    }

    private async Task Body(NetworkStream stream, byte[] bytes, CancellationToken token)
    {
        await stream.WriteAsync(bytes, token);
        Interlocked.Add(ref _written, bytes.Length);
    }

    private static async Task<Received> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headEnd;
        while ((headEnd = IndexOfBlankLine(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
            {
                throw new IOException("connection closed before the request head");
            }

            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }

        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers.Add(new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].Trim()));
        }

        var length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Value)).FirstOrDefault();
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
            {
                break;
            }

            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }

        var requestLine = lines[0].Split(' ');
        return new Received(requestLine[0], requestLine[1], headers, body.ToArray());
    }

    private static int IndexOfBlankLine(List<byte> buffer)
    {
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>One request as it arrived.</summary>
    public sealed record Received(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
    {
        public bool Has(string header) => Headers.Any(h => string.Equals(h.Key, header, StringComparison.OrdinalIgnoreCase));
    }
}
