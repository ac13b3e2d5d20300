/*
 * Plays through a new player's first start and follows the hint window from its first showing to
 * its retirement. The services are begun before the game is started, then frames are stepped by
 * hand while the hint's step, canvas order and open state are read. The sequence matters: a stop
 * without a shot must leave the hint due, and only the shot stores the key that keeps it away.
 */
using HexPop.Framework.Windows;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Tests.Game.Windows;

namespace HexPop.Tests.Player;

public sealed class FirstRunHintTests : HudTest
{
    [Fact]
    public void The_hint_shows_on_the_first_start_lets_taps_through_goes_with_the_first_shot_and_never_returns()
    {
        var services = new SceneObject("Player").AddComponent<PlayerServices>();
        services.Begin();
        StartFromStartWindow();

        var hint = FirstRunHintWindow.Instance!;
        Assert.True(hint.hasOpen);
        Assert.False(hint.canvasGroup!.BlocksRaycasts);
        // Collects the steps seen over 200 frames; the set comparison fails on a missing step as
        // well as on an unexpected one.
        var steps = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            Step();
            steps.Add(hint.Step);
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2 }, steps);

        // It draws over the field but under any window opened over it, and that window's mask.
        Windows.OpenWindow<LevelUpWindow>();
        Step(30);
        var hintCanvas = hint.Transform.Parent!.SceneObject.GetComponent<Runtime.UI.Canvas>()!;
        var modal = LevelUpWindow.Instance!.Transform.Parent!.SceneObject.GetComponent<Runtime.UI.Canvas>()!;
        var field = Hud.Transform.Parent!.SceneObject.GetComponent<Runtime.UI.Canvas>()!;
        Assert.True(field.SortingOrder < hintCanvas.SortingOrder && hintCanvas.SortingOrder < modal.SortingOrder);
        Assert.Same(modal.Transform, LevelUpWindow.Instance.mask!.Transform.Parent);
        Windows.CloseWindow<LevelUpWindow>();
        Step(30);

        // After its three showings the hand rests: nothing on screen changes any more.
        var hand = Child(hint, "Hand").GetComponent<Runtime.UI.RectTransform>()!;
        // Seconds of one cycle times the showings times 60 frames gives the frames after which the
        // animation must be over, wherever it stood before.
        Step((int)(FirstRunHintWindow.Cycle * FirstRunHintWindow.Repeats * 60f));
        var rest = hand.AnchoredPosition;
        Step(45);
        Assert.Equal(rest, hand.AnchoredPosition);
        Assert.Equal(0, hint.Step);

        // Stopping before a shot hides it; it comes back with the next start.
        Hud.OnStop();
        Step(30);
        Assert.False(hint.hasOpen);
        PressStart();
        Step(30);
        Assert.True(hint.hasOpen);

        // The target is an empty cell, so the shot has somewhere to go.
        FireAt(Grid.AllBubblePos.First(c => c.CurBubble == null));
        Step(5);
        Assert.False(hint.hasOpen);
        Assert.Equal(1, Settings.GetInt(PlayerSettings.HintShownKey));

        // The shot has to finish before the stop, or the restart would begin with a bubble still
        // under way.
        WaitForShooter();
        Hud.OnStop();
        Step(30);
        PressStart();
        Step(30);
        Assert.False(hint.hasOpen);
        // The open list is checked too, since a hidden window could still be registered as open.
        Assert.DoesNotContain(nameof(FirstRunHintWindow), WindowMgr.Instance.openList);
    }

    private void PressStart() => Click(StartWindow.Instance!.Transform.Find(StartWindow.StartButtonPath)!);
}
