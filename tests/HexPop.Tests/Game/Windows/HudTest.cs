using System.Numerics;
using HexPop.Framework;
using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;

namespace HexPop.Tests.Game.Windows;

/// <summary>A field with the window stack as start-up leaves it: the start window open, then started by its button.</summary>
public abstract class HudTest : GameTest
{
    protected static BattleWindow Hud => BattleWindow.Instance!;

    protected static WindowMgr Windows => WindowMgr.Instance;

    /// <summary>Start-up's start window, then its button, as a player does; steps past the fades.</summary>
    protected void StartFromStartWindow()
    {
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Step(30);
        Click(StartWindow.Instance!.Transform.Find(StartWindow.StartButtonPath)!);
        Step(30);
    }

    /// <summary>A press and release at the centre of the control, through the event system.</summary>
    protected void Click(Transform control)
    {
        var at = control.SceneObject.GetComponent<RectTransform>()!.CanvasCenter;
        Input.State.SetPointer(at, true);
        Step();
        Input.State.SetPointer(at, false);
        Step();
    }

    protected static SceneObject Child(BaseWindow window, string path) =>
        window.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("no " + path);

    protected static Vector2 CentreOf(SceneObject obj) => obj.GetComponent<RectTransform>()!.CanvasCenter;
}
