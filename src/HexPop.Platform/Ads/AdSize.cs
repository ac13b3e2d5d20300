namespace HexPop.Platform.Ads;

/// <summary>A banner size in pixels.</summary>
public readonly record struct AdSize(int Width, int Height);
