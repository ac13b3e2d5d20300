namespace Pelio;

/// <summary>How an offered reward appears.</summary>
public enum PopStyle
{
    levitate = 0,
    flying = 1,
    direct = 2,
}
