namespace HexPop.RewardServer.Storage.Operator;

/// <summary>A signed-in browser: the hash of its cookie (never the cookie), its form token and when it ends.</summary>
public sealed record OperatorSessionRow(string TokenHash, string CsrfToken, long CreatedMs, long ExpiresMs);
