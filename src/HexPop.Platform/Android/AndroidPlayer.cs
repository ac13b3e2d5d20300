namespace HexPop.Platform.Android;

/// <summary>The Android player's view of the running app. A desktop has no activity, so it is null.</summary>
public static class AndroidPlayer
{
    /// <summary>The current activity; always null here, so activity-based look-ups fall back.</summary>
    public static JavaObject? CurrentActivity => null;

    /// <summary>Whether Java calls reach a real Android runtime; never on the desktop.</summary>
    public static bool IsAvailable => false;
}
