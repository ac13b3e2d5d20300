using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Game.Windows;

/// <summary>What the player sees after start-up and after stopping: one button that starts playing.</summary>
public sealed class StartWindow : BaseWindowWrapper<StartWindow>
{
    public const string StartButtonPath = "BtnStart";

    private Button? btnStart;

    public override void InitCtrl()
    {
        btnStart = Util.GetChildControl<Button>(SceneObject, StartButtonPath);
        if (btnStart == null)
        {
            Log.Error("StartWindow: no button at " + StartButtonPath);
            return;
        }

        // Bound once: the window is built once and reopened many times.
        btnStart.OnClick.AddListener(OnBtnStart);
    }

    /// <summary>
    /// The start button. This is where playing begins: the level state switches to Start and the in-game
    /// window opens here once the level manager and the in-game window are part of the game.
    /// </summary>
    public void OnBtnStart()
    {
        WindowMgr.Instance.CloseWindow<StartWindow>();
        Log.Info("StartWindow: start pressed");
    }
}
