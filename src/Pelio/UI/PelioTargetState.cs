namespace Pelio;

/// <summary>
/// What a single-target balance view shows for a balance against its target: whether a cash-out is
/// allowed, the "more to cash out" tip (null when hidden) and the lower text. The SDK's panel and the
/// game's window read the same answer.
/// </summary>
public readonly record struct PelioTargetState(bool CanCash, string? MiddleTips, string TipsAmount)
{
    public const string MiddleTipsId = "CenterCanvas_TargetAmount_MiddleTips";
    public const string TipsAmountId = "CenterCanvas_TargetAmount_TipsAmount";
    public const string TipsAmountSuccessId = "CenterCanvas_TargetAmount_TipsAmount_Success";

    public static PelioTargetState For(int cash, int target)
    {
        if (cash < target)
        {
            // Widened: a target near int.MaxValue and a negative balance must not wrap.
            var missing = (int)Math.Clamp((long)target - cash, int.MinValue, int.MaxValue);
            return new PelioTargetState(
                false,
                PelioLanguage.GetText(MiddleTipsId).Replace("$", PelioBase.CentToString(missing), StringComparison.Ordinal),
                PelioLanguage.GetText(TipsAmountId).Replace("$", PelioBase.CentToString(target), StringComparison.Ordinal));
        }

        return new PelioTargetState(true, null, PelioLanguage.GetText(TipsAmountSuccessId));
    }
}
