using System.Buffers;
using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Connections;

namespace HexPop.RewardServer.Http;

/// <summary>
/// Kestrel answers a request it cannot parse (a broken request line, headers over its limit, headers that
/// never finish arriving, an unknown HTTP version) itself, before any middleware runs, and with an empty
/// body. This connection middleware gives those answers the service's error body: it holds each write
/// until its flush and, when what was written ends in such an answer, adds the body there. Everything
/// else passes through unchanged.
/// </summary>
internal static partial class ConnectionRefusals
{
    public static ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        IDuplexPipe transport = connection.Transport;
        var output = new RefusalWriter(transport.Output);
        connection.Transport = new DuplexPipe(transport.Input, output);
        try
        {
            await next(connection);
        }
        finally
        {
            connection.Transport = transport;
        }
    };

    /// <summary>
    /// The shape of Kestrel's own refusals: status line, "Content-Length: 0", "Connection: close", its date
    /// and nothing after. Every refusal of the application carries a body, so none of them looks like this.
    /// </summary>
    [GeneratedRegex(@"HTTP/1\.1 ([45]\d\d) [^\r\n]*\r\nContent-Length: 0\r\nConnection: close\r\n((?:[A-Za-z-]+: [^\r\n]*\r\n)*)\r\n\z", RegexOptions.CultureInvariant)]
    private static partial Regex KestrelRefusal();

    /// <summary>The same answer with the error body, or null when <paramref name="tail"/> does not end in one of Kestrel's refusals.</summary>
    internal static (int Start, byte[] Answer)? Rewrite(ReadOnlySpan<byte> written)
    {
        // Cheap test first: nearly every flush ends in a body, not in a blank line.
        if (!written.EndsWith("\r\n\r\n"u8))
            return null;
        int from = Math.Max(0, written.Length - 512);
        string tail = Encoding.Latin1.GetString(written[from..]);
        Match match = KestrelRefusal().Match(tail);
        if (!match.Success)
            return null;

        int status = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        (string code, string message) = status == StatusCodes.Status400BadRequest
            ? (ServiceError.RequestInvalid, "The request could not be read.")
            : ServiceError.ForStatus(status);
        byte[] body = ServiceError.Body(code, message);
        string head = tail[match.Index..(match.Index + match.Length - 2)]
            .Replace("Content-Length: 0\r\n", "Content-Type: application/json; charset=utf-8\r\nContent-Length: " + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\n", StringComparison.Ordinal);
        return (from + match.Index, [.. Encoding.Latin1.GetBytes(head + "\r\n"), .. body]);
    }

    private sealed class DuplexPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }

    private sealed class RefusalWriter(PipeWriter inner) : PipeWriter
    {
        // A buffer grown for one large page is not kept for the rest of a keep-alive connection.
        private const int KeptCapacity = 64 * 1024;

        private ArrayBufferWriter<byte> _pending = new(4096);

        public override bool CanGetUnflushedBytes => true;

        public override long UnflushedBytes => _pending.WrittenCount;

        public override void Advance(int bytes) => _pending.Advance(bytes);

        public override Memory<byte> GetMemory(int sizeHint = 0) => _pending.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => _pending.GetSpan(sizeHint);

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override void Complete(Exception? exception = null)
        {
            Forward();
            inner.Complete(exception);
        }

        public override async ValueTask CompleteAsync(Exception? exception = null)
        {
            Forward();
            await inner.CompleteAsync(exception);
        }

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
        {
            Forward();
            return inner.FlushAsync(cancellationToken);
        }

        private void Forward()
        {
            ReadOnlySpan<byte> written = _pending.WrittenSpan;
            if (written.Length == 0)
                return;
            if (Rewrite(written) is { } rewritten)
            {
                inner.Write(written[..rewritten.Start]);
                inner.Write(rewritten.Answer);
            }
            else
            {
                inner.Write(written);
            }

            if (_pending.Capacity > KeptCapacity)
                _pending = new ArrayBufferWriter<byte>(4096);
            else
                _pending.ResetWrittenCount();
        }
    }
}
