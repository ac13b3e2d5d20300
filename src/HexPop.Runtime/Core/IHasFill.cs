namespace HexPop.Runtime;

/// <summary>A filled image (progress bars, radial unlock fills). Fill tweens target it.</summary>
public interface IHasFill
{
    float FillAmount { get; set; }
}
