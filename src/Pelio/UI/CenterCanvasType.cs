namespace Pelio;

/// <summary>Which balance view the cash-out centre shows: one target, or several items with conditions.</summary>
public enum CenterCanvasType
{
    AmountTarget = 0,
    MulitTarget = 1,
}
