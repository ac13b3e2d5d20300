namespace HexPop.RewardServer.Storage.Operator;

/// <summary>Who acts, from where, and why: what every audit row of one action carries.</summary>
/// <param name="Actor">"session ..." with a short, non-secret tag of the browser session, or "bearer token" for scripts.</param>
public sealed record OperatorAction(string Actor, string Address, string Reason, long AtMs);
