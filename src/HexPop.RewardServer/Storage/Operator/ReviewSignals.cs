namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// What the store knows around one review that may show abuse: the device's other reviews and their money,
/// other devices that used the same PayPal account or e-mail, the device's over-claim refusals, and the
/// collect events its analytics items carried.
/// </summary>
public sealed record ReviewSignals(
    long OtherReviews,
    long OtherPending,
    long OtherPaid,
    long OtherRejected,
    long DeviceCentsAsked,
    long DeviceCentsPaid,
    long AccountOnOtherDevices,
    long EmailOnOtherDevices,
    long OverClaimRefusals,
    long CollectEvents,
    long? LastCollectMs);
