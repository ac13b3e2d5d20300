namespace Pelio;

/// <summary>The pop rules' answer to one question: whether to offer, why not, how to collect and how many cents.</summary>
public sealed class CanShowResult
{
    public bool canShow;
    public string reason = string.Empty;
    public PickCondition pickCondition;
    public int value;

    public static CanShowResult Success(PickCondition pickCondition, int value) =>
        new() { canShow = true, reason = string.Empty, pickCondition = pickCondition, value = value };

    public static CanShowResult Fail(string reason) =>
        new() { canShow = false, reason = reason, pickCondition = PickCondition.direct, value = 0 };
}
