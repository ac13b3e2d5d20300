namespace HexPop.Runtime.Tweening;

/// <summary>The curve a path tween draws through its points.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear,

    /// <summary>A smooth uniform Catmull-Rom spline that passes through every point.</summary>
    CatmullRom,
}
