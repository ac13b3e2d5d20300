/*
 * Covers the start window as a player without a mouse meets it, and the text it shows with and
 * without progress. Press puts a key or pad button down, Step lets the game see it, and LetGo
 * releases it. Several controls have a meaning on both sides, such as Space and A, which start
 * play and also fire, so the tests check that one press is not used twice. Escape during play
 * brings the start window back, which is how the second start and the progress text are reached.
 */
using System.Numerics;
using HexPop.Framework;
using HexPop.Framework.Currency;
using HexPop.Framework.Helpers;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Tests.Game.Windows;

/// <summary>The start window without a mouse (keys and pad start it, also after a stop) and what it says once there is progress.</summary>
public sealed class StartKeysTests : HudTest
{
    private static StartWindow Start => StartWindow.Instance!;

    /// <summary>
    /// Looked up on each read, so it gives the label of the moment; Child throws with the path if
    /// the text is not there.
    /// </summary>
    private static string ButtonLabel => Child(Start, StartWindow.StartButtonPath + "/Text").GetComponent<Text>()!.Content;

    /// <summary>
    /// Leaves the control down and runs no frame: the caller steps and then calls LetGo. A name
    /// other than Enter or Space is parsed as a pad button, so a misspelt one throws.
    /// </summary>
    private static void Press(string control)
    {
        switch (control)
        {
            case "Enter":
                Input.State.PressKey(KeyCode.Enter);
                break;
            case "Space":
                Input.State.PressKey(KeyCode.Space);
                break;
            default:
                Input.Gamepad.Report(true, Vector2.Zero, Enum.Parse<GamepadButtons>(control));
                break;
        }
    }

    private static void LetGo()
    {
        Input.State.ReleaseAll();
        // The pad is reported as still connected, because unplugging is an event of its own that
        // drops an aim.
        Input.Gamepad.Report(true, Vector2.Zero, GamepadButtons.None);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("A")]
    [InlineData("Start")]
    public void A_key_or_pad_button_starts_at_first_and_again_after_escape_without_also_shooting(string control)
    {
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Step(30);
        // The first round starts from start-up, the second after Escape has stopped play.
        for (var round = 0; round < 2; round++)
        {
            Press(control);
            Step();
            LetGo();
            Step(20);

            Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);
            Assert.False(Start.hasOpen);
            // The 20 frames before this give a shot from the same press time to show itself.
            Assert.True(BubbleMgr.CanFire, "the press that started play also fired");
            Assert.False(Aim.IsPress);

            Input.State.PressKey(KeyCode.Escape);
            Step();
            LetGo();
            Step(20);
            Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
            Assert.True(Start.hasOpen);
        }

        // Two rounds, two starts: a press handled twice would log more.
        Assert.Equal(2, LogCapture.Count("StartWindow: start pressed"));
    }

    [Fact]
    public void A_press_on_the_field_while_the_start_window_fades_out_already_aims()
    {
        // After a stop the start window lies over the in-game window, so its fade-out covers the field.
        StartFromStartWindow();
        Input.State.PressKey(KeyCode.Escape);
        Step();
        LetGo();
        Step(30);
        Click(Start.Transform.Find(StartWindow.StartButtonPath)!);
        // Guards the set-up: with the window already gone, the press below would prove nothing
        // about the fade.
        Assert.True(Start.SceneObject.ActiveSelf, "the window is still fading out");

        Finger(Towards(90), true);
        Step(2);

        Assert.True(Aim.IsPress);
    }

    [Fact]
    public void The_pad_start_that_stops_play_does_not_start_it_again_in_the_same_press()
    {
        StartFromStartWindow();
        // Start stays down for all 5 frames. It stops play, and the start window that opens takes
        // the same button, so a button still held must not count as a new press.
        Press("Start");
        Step(5);

        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
        Assert.True(Start.hasOpen);
    }

    [Fact]
    public void A_first_start_reads_START_over_the_help_and_progress_reads_CONTINUE_with_level_and_gold()
    {
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Step(30);
        Assert.False(StartWindow.HasProgress());
        Assert.Equal(StartWindow.StartLabel, ButtonLabel);
        Assert.True(Child(Start, StartWindow.HelpPath).ActiveSelf);
        Assert.False(Child(Start, StartWindow.ProgressPath).ActiveSelf);

        Press("Enter");
        Step();
        LetGo();
        Step(20);
        // Changed during play, after the window has shown its first text, so on reopening it has
        // to read the values again.
        CurrencyMgr.Instance.AddGold(12345d);
        Levels.Level = 3;
        Input.State.PressKey(KeyCode.Escape);
        Step(20);

        Assert.Equal(StartWindow.ContinueLabel, ButtonLabel);
        Assert.False(Child(Start, StartWindow.HelpPath).ActiveSelf);
        Assert.True(Child(Start, StartWindow.ProgressPath).ActiveSelf);
        Assert.Equal("Level 3", Child(Start, StartWindow.LevelTextPath).GetComponent<Text>()!.Content);
        Assert.Equal(ToolMgr.GetCoinString(CurrencyMgr.Instance.Gold), Child(Start, StartWindow.GoldTextPath).GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// The first row has no progress at all. Each other row raises a single value, which shows that
    /// any of the three is enough alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0d, 0d, false)]
    [InlineData(2, 0d, 0d, true)]
    [InlineData(1, 1d, 0d, true)]
    [InlineData(1, 0d, 1d, true)]
    public void Progress_is_a_level_above_one_or_any_gold_or_merge(int level, double gold, double merges, bool expected)
    {
        Levels.Level = level;
        CurrencyMgr.Instance.AddGold(gold);
        Levels.AllMergeCount = merges;

        Assert.Equal(expected, StartWindow.HasProgress());
    }
}
