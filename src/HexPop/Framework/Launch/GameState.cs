namespace HexPop.Framework;

/// <summary>Application state held by <see cref="GameStateMgr"/>.</summary>
public enum GameState
{
    None = 0,
    Loading = 1,
    Main = 2,
    Battle = 3,
    GameOver = 4,
}
