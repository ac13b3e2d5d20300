using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;

namespace HexPop.Framework;

/// <summary>Holds the application state. Whether a level is being played is the level manager's business, not this.</summary>
public sealed class GameStateMgr : Singleton<GameStateMgr>
{
    public GameState curState = GameState.None;

    private GameState preState = GameState.None;

    /// <summary>The state before the last switch.</summary>
    internal GameState PreState => preState;

    public void Init()
    {
    }

    public void Clear()
    {
    }

    public void SwitchState(GameState state)
    {
        // Switching to the current state is a caller's slip, but the switch still happens so the caller's
        // intent (for Main: show the start window) is carried out.
        if (state == curState)
        {
            Log.Error("The Same State, Please Check Code");
        }

        preState = curState;
        curState = state;

        switch (state)
        {
            case GameState.None:
            case GameState.Loading:
            case GameState.Battle:
            case GameState.GameOver:
                break;
            case GameState.Main:
                WindowMgr.Instance.OpenWindow<StartWindow>();
                break;
            default:
                Log.Error("Undefined:" + (int)state);
                break;
        }
    }
}
