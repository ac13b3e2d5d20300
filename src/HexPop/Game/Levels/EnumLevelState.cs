namespace HexPop.Game;

/// <summary>Whether a level is being played; aiming works only in <see cref="Start"/>.</summary>
public enum EnumLevelState
{
    /// <summary>No level is being played; the start window is shown.</summary>
    Ready = 0,

    /// <summary>The player is playing.</summary>
    Start = 1,
}
