namespace HexPop.Desktop.Diagnostics;

/// <summary>One measured frame: milliseconds since the frame before, its own work in milliseconds, frame-thread bytes, game time at its end.</summary>
public readonly record struct FrameSample(double IntervalMs, double WorkMs, long Bytes, double GameTime);
