using System.IO.Compression;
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
public sealed class HostileHttpServer : LoopbackHttpServer
{
    public const string OkBody = "{\"ok\":true}";
    public const string GzipTextBody = "decoded text";
    public const long GigabyteLength = 1L << 30;

    private const int BombMembers = 4;
    private const int BombMemberBytes = 64 << 20;
    private static readonly Lazy<byte[]> BombMember = new(() => Gzip(new byte[BombMemberBytes]));

    private readonly Func<int, HostileAnswer> _answer;
    private long _written;

    public HostileHttpServer(Func<int, HostileAnswer> answer)
    {
        _answer = answer;
    }

    /// <summary>The bytes a gzip bomb answer puts on the wire.</summary>
    public static long BombWireLength => (long)BombMember.Value.Length * BombMembers;

    public static long BombDecodedLength => (long)BombMemberBytes * BombMembers;

    /// <summary>Body bytes written to all clients so far.</summary>
    public long BytesWritten => Interlocked.Read(ref _written);

    protected override Task AnswerAsync(NetworkStream stream, RawHttpRequest request, int index) => Answer(stream, _answer(index));

    private static byte[] Gzip(byte[] data)
    {
        using var into = new MemoryStream();
        using (var gzip = new GZipStream(into, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(data);
        }

        return into.ToArray();
    }

    private async Task Answer(NetworkStream stream, HostileAnswer answer)
    {
        var token = Stopping.Token;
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
}
