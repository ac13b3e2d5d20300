using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace HexPop.RewardServer.Rewards;

/// <summary>
/// The cash-reward SDK's request signature: the "sign" header holds MD5(raw body + shared key) in hex.
/// The key is kept only as bytes here and never leaves this class.
/// </summary>
internal sealed class RequestSignature
{
    public const string Header = "sign";

    private readonly byte[] _key;

    public RequestSignature(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _key = Encoding.UTF8.GetBytes(key);
    }

    /// <summary>True when the one "sign" header is the body's signature; compared digest to digest in constant time.</summary>
    public bool Verifies(ReadOnlySpan<byte> body, HttpRequest request)
    {
        if (request.Headers[Header] is not { Count: 1 } values || values[0] is not { Length: 32 } text)
            return false;

        Span<byte> presented = stackalloc byte[16];
        if (Convert.FromHexString(text, presented, out _, out int written) != OperationStatus.Done || written != 16)
            return false;

        Span<byte> expected = stackalloc byte[16];
        using (var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5))
        {
            md5.AppendData(body);
            md5.AppendData(_key);
            md5.GetHashAndReset(expected);
        }
        return CryptographicOperations.FixedTimeEquals(expected, presented);
    }

    /// <summary>The header value for <paramref name="body"/>, as the SDK computes it (tools and benchmarks sign with it).</summary>
    public static string Sign(ReadOnlySpan<byte> body, string key)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(body);
        md5.AppendData(Encoding.UTF8.GetBytes(key));
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }
}
