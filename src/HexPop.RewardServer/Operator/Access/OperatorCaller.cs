namespace HexPop.RewardServer.Operator.Access;

/// <summary>
/// Who is asking: a script with the bearer token, or a signed-in browser with its session. Only a session
/// has a form token, and only a session's state-changing requests must carry it: a bearer header is never
/// sent by a browser on its own, so a forged cross-site request cannot carry one.
/// </summary>
internal sealed record OperatorCaller(string? SessionHash, string? CsrfToken)
{
    public static readonly OperatorCaller Bearer = new(null, null);

    public bool IsSession => SessionHash is not null;

    /// <summary>What the audit log calls this caller: a short tag of the session's hash, which says nothing of the cookie itself.</summary>
    public string Actor => SessionHash is { } hash ? "session " + hash[..8] : "bearer token";
}
