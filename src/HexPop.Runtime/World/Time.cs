namespace HexPop.Runtime;

/// <summary>Frame time of the current world, engine style.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public static float TimeSinceStart => (float)World.Current.Time;

    public static float UnscaledTime => (float)World.Current.UnscaledTime;

    public static int FrameCount => World.Current.FrameCount;

    public static float TimeScale
    {
        get => World.Current.TimeScale;
        set => World.Current.TimeScale = value;
    }
}
