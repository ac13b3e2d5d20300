/*
 * Checks that gaining a level during play opens the level-up window over the HUD, and that too few
 * merges do not. Levels are gained by setting the merge count just under the threshold and adding
 * one merge. The window opens within that call, so the tests can inspect it without stepping a
 * frame.
 */
using HexPop.Framework.Windows;
using HexPop.Game.Windows;

namespace HexPop.Tests.Game.Windows;

public sealed class LevelUpWindowTests : HudTest
{
    [Fact]
    public void A_level_gained_in_play_opens_the_level_up_window_over_the_hud_and_its_button_closes_it()
    {
        StartFromStartWindow();
        Levels.MergeCountCurLevel = 12;

        Levels.AddMergeCount(1);

        var window = LevelUpWindow.Instance!;
        Assert.True(window.hasOpen);
        Assert.Equal(new[] { nameof(BattleWindow), nameof(LevelUpWindow) }, Windows.openList);
        Assert.Equal("2", window.txtLevel!.Content);
        Assert.True(Hud.SceneObject.ActiveSelf, "the HUD stays visible under the level-up window");
        Assert.True(window.mask!.ActiveSelf);

        // Steps past the opening fade before the press; the same wait after it lets the window
        // finish closing and become inactive.
        Step(30);
        Click(window.btnClose!.Transform);
        Step(30);

        Assert.False(window.hasOpen);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(window.mask.ActiveSelf);
        Assert.Equal(new[] { nameof(BattleWindow) }, Windows.openList);
    }

    [Fact]
    public void The_rays_turn_as_the_window_opens_and_then_rest_so_a_waiting_window_changes_nothing()
    {
        StartFromStartWindow();
        Levels.MergeCountCurLevel = 12;
        Levels.AddMergeCount(1);

        // No frame may be stepped before this call, since the helper takes the angle it finds as
        // the opening angle.
        SettlingRaysAssert.TurnsThenRests(LevelUpWindow.Instance!.rays!, frames => Step(frames));
    }

    [Fact]
    public void Merges_without_a_new_level_open_nothing()
    {
        StartFromStartWindow();

        // One merge short of the thirteen that bring level 2 in the first test.
        Levels.AddMergeCount(12);

        Assert.Equal(1, Levels.Level);
        Assert.DoesNotContain(nameof(LevelUpWindow), Windows.openList);
    }
}
