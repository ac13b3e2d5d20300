/*
 * Reads one request from a socket and splits it into method, path, headers and body. ReadAsync
 * gathers bytes until IndexOfBlankLine finds the end of the head, parses the head, then reads on
 * to the declared body length. Headers stay a list in arrival order, so repeats survive.
 */
using System.Net.Sockets;
using System.Text;

namespace HexPop.TestSupport;

/// <summary>One HTTP/1.1 request as a test server read it off the socket: the head, then a Content-Length body.</summary>
public sealed record RawHttpRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>Every value sent under this name, so a header that went out twice shows up twice.</summary>
    public List<string> HeaderValues(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).ToList();

    public bool Has(string name) => HeaderValues(name).Count > 0;

    public static async Task<RawHttpRequest> ReadAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headEnd;
        // A read can end anywhere in the head or run into the body, so the whole buffer is
        // searched again after each one.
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
            // Cuts at the first colon only: "Host: a:80" gives "Host" and "a:80".
            headers.Add(new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].Trim()));
        }

        // Without the header the length is 0 and no body is awaited; if it is repeated, the first
        // value counts.
        var length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Value)).FirstOrDefault();
        // Skips the four bytes of the blank line; what follows is body that came along with the
        // head.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
            {
                // An early close here yields a shorter body, while one during the head throws.
                break;
            }

            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }

        var requestLine = lines[0].Split(' ');
        return new RawHttpRequest(requestLine[0], requestLine[1], headers, body.ToArray());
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
}
