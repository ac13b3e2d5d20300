namespace HexPop.Runtime;

/// <summary>Something with an opacity of its own (fade groups). Fade tweens target it.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
