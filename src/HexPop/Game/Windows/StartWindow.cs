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
    /// The start button. This is where playing begins: the level state switches to Start, the in-game window
    /// comes up (it stays open under this one while stopped, so the same field continues) with its tip hidden.
    /// </summary>
    public void OnBtnStart()
    {
        GameMgr.Instance.ChangeLevelState(EnumLevelState.Start);
        WindowMgr.Instance.CloseWindow<StartWindow>();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        BattleWindow.Instance?.CloseTip();
        Log.Info("StartWindow: start pressed");
    }
}
