using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// The operator's bearer token. Only its hash is kept, and a presented token is compared hash to hash
/// in constant time, so neither the content nor the length of the token leaks through timing.
/// </summary>
internal sealed class OperatorToken
{
    private const string Scheme = "Bearer ";
    private readonly byte[] _hash;

    public OperatorToken(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(token));
    }

    public bool Admits(HttpRequest request)
    {
        string? header = request.Headers[HeaderNames.Authorization].Count == 1 ? request.Headers[HeaderNames.Authorization][0] : null;
        if (header is null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return false;

        byte[] presented = SHA256.HashData(Encoding.UTF8.GetBytes(header.AsSpan(Scheme.Length).Trim().ToString()));
        return CryptographicOperations.FixedTimeEquals(presented, _hash);
    }
}
