using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace HexPop.RewardServer.Operator.Access;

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

    /// <summary>True when the request carries an Authorization header at all: then it alone decides.</summary>
    public static bool IsPresented(HttpRequest request) => request.Headers[HeaderNames.Authorization].Count > 0;

    public bool Admits(HttpRequest request)
    {
        string? header = request.Headers[HeaderNames.Authorization].Count == 1 ? request.Headers[HeaderNames.Authorization][0] : null;
        if (header is null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return false;

        return Matches(header.AsSpan(Scheme.Length).Trim().ToString());
    }

    /// <summary>The token typed into the sign-in form.</summary>
    public bool Matches(string presented) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(presented)), _hash);
}
