namespace HexPop.RewardServer.Storage.Operator;

/// <summary>One operator action on one review, as the append-only audit log keeps it.</summary>
public sealed record AuditEntry(long Id, long AtMs, string Actor, string Address, string Action, string ReviewId, string OldStatus, string NewStatus, string Reason);
