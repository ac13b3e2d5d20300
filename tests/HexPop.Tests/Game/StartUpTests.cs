/*
 * Runs the start-up path end to end: build the first scene, wait for Launch to finish, check the
 * field and the managers, then aim and fire one shot through the pointer. The order matters,
 * because the settings store has to be in place before the scene is built, and the level has to be
 * in the Start state before the pointer goes down.
 */
using System.Numerics;
using HexPop.Framework;
using HexPop.Framework.Signin;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Game;

/// <summary>The game as the first scene starts it: Launch initialises the field and ticks the aiming.</summary>
public sealed class StartUpTests : WorldTest
{
    [Fact]
    public void Start_up_builds_the_field_and_the_launch_tick_drives_a_shot()
    {
        // Keeps settings in memory, so a stored level on the machine cannot upset the first-launch
        // values checked below.
        Settings.Use(new MemorySettingsStore());
        FirstScene.Build(World);
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(2.25f, 2.45f, -10f);
        var cam = camera.AddComponent<Camera>();

        Assert.True(StepUntil(() => Launch.Instance.isInit, 600));

        // Nine rows of six columns.
        Assert.Equal(54, GridMgr.Instance.AllBubblePos.Count);
        Assert.Equal(24, BubbleMgr.Instance.AllBubbleList.Count);
        Assert.NotNull(GridMgr.Instance.Borders);
        Assert.Equal(1, GameMgr.Instance.Level);
        Assert.Equal(EnumLevelState.Ready, GameMgr.Instance.CurLevelState);
        Assert.Equal(SignState.CanSign, SignMgr.Instance.GetSignInfo(1)?.signState);
        Assert.False(LogCapture.ContainsPart("Failed Load_UIMold", LogLevel.Error));
        Assert.False(LogCapture.ContainsPart("curBubble is not null", LogLevel.Error));

        GameMgr.Instance.ChangeLevelState(EnumLevelState.Start);
        // Aims at a point 4 units straight above the shooter, turned into screen coordinates
        // because the pointer works in those.
        var screen = cam.WorldToScreenPoint(GameCont.FirePos + new Vector3(0f, 4f, 0f));
        HexPop.Runtime.Input.Input.State.SetPointer(new Vector2(screen.X, screen.Y), true);
        InputMgr.Instance.OnPointerDown();
        // The steps let the launch tick work out the aim, so a target cell is known before the
        // release fires.
        Step(2);
        Assert.NotNull(InputMgr.Instance.TargetGrid);
        InputMgr.Instance.OnPointerUp();

        Assert.False(BubbleMgr.CanFire);
        // Firing is blocked from the release until the shot has been dealt with, then allowed
        // again.
        Assert.True(StepUntil(() => BubbleMgr.CanFire, 600));
    }
}
