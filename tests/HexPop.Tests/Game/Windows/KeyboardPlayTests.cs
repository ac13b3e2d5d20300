/*
 * Plays the battle window with keys and checks the aim, the shot, the bubble swap and the way out
 * of play. Each test starts play through StartFromStartWindow, sets key states on the shared input
 * and steps frames so that KeyboardPlayProxy reads them. Results are read from the proxy, the aim
 * and the bubble manager, and a shot shows as CanFire turning false. The clamp test is the
 * exception: it calls a static method and needs no field.
 */
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.Runtime.Input;

namespace HexPop.Tests.Game.Windows;

public sealed class KeyboardPlayTests : HudTest
{
    private KeyboardPlayProxy Keys => Hud.GetComponent<KeyboardPlayProxy>()!;

    [Fact]
    public void Arrows_swing_the_aim_through_the_aiming_and_space_fires_at_the_marked_cell()
    {
        StartFromStartWindow();

        Input.State.PressKey(KeyCode.Left);
        Step(20);
        Input.State.ReleaseKey(KeyCode.Left);
        Step(2);

        Assert.True(Keys.IsKeyAiming);
        // Left increases the angle: holding it for 20 frames carries the aim past 100 degrees,
        // where 90 is straight up.
        Assert.True(Keys.AimAngle > 100f);
        Assert.True(Aim.IsPress);
        Assert.True(Aim.IsLineShown);
        Assert.NotNull(Aim.TargetGrid);

        Input.State.PressKey(KeyCode.Space);
        Step();
        Input.State.ReleaseKey(KeyCode.Space);

        Assert.False(Keys.IsKeyAiming);
        Assert.False(BubbleMgr.CanFire);
        WaitForShooter();
    }

    [Theory]
    [InlineData(KeyCode.Left, 1f)]
    [InlineData(KeyCode.D, -1f)]
    public void A_tap_pressed_and_released_within_one_frame_turns_the_aim_one_step(KeyCode key, float sign)
    {
        StartFromStartWindow();

        // Both changes happen before a frame is stepped, so the key is already up when the proxy
        // runs. The tap must still count as one step: Left gives StartAngle + WheelStep, D gives
        // StartAngle - WheelStep.
        Input.State.PressKey(key);
        Input.State.ReleaseKey(key);
        Step(2);

        Assert.True(Keys.IsKeyAiming);
        Assert.Equal(KeyboardPlayProxy.StartAngle + (sign * KeyboardPlayProxy.WheelStep), Keys.AimAngle, 3);
        Assert.True(Aim.IsLineShown);
    }

    [Fact]
    public void Space_alone_fires_straight_along_the_last_aim()
    {
        StartFromStartWindow();

        Input.State.PressKey(KeyCode.Space);
        Step(3);

        Assert.False(BubbleMgr.CanFire);
    }

    [Fact]
    public void The_aim_stays_inside_the_valid_cone()
    {
        // Angles outside the cone land one degree inside its edge, 0 on the low side and 200 on
        // the high side, while 90 passes unchanged.
        Assert.Equal(GameCont.ValidAngle + 1f, KeyboardPlayProxy.ClampAngle(0f));
        Assert.Equal(180f - GameCont.ValidAngle - 1f, KeyboardPlayProxy.ClampAngle(200f));
        Assert.Equal(90f, KeyboardPlayProxy.ClampAngle(90f));
    }

    [Fact]
    public void Escape_drops_an_aim_first_and_then_stops_play()
    {
        StartFromStartWindow();
        Input.State.PressKey(KeyCode.D);
        Step(5);
        Input.State.ReleaseKey(KeyCode.D);
        Assert.True(Aim.IsPress);

        Input.State.PressKey(KeyCode.Escape);
        Step();
        // The key must be released and a frame stepped, so that the next Escape counts as a new
        // press and stops play.
        Input.State.ReleaseKey(KeyCode.Escape);
        Step();

        Assert.False(Aim.IsPress);
        Assert.True(BubbleMgr.CanFire, "a dropped aim fires nothing");
        Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);

        Input.State.PressKey(KeyCode.Escape);
        Step();

        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
        Assert.True(StartWindow.Instance!.hasOpen);
    }

    [Fact]
    public void Tab_swaps_the_shot_bubbles()
    {
        StartFromStartWindow();
        var ready = Bubbles.FireBubble;

        Input.State.PressKey(KeyCode.Tab);
        Step();

        // The bubble that was ready to fire has moved to the next slot.
        Assert.Same(ready, Bubbles.FireBubbleNext);
    }

    [Fact]
    public void Keys_do_nothing_while_stopped()
    {
        StartFromStartWindow();
        Levels.ChangeLevelState(EnumLevelState.Ready);
        // Taken after the state change, so the comparison covers just the Tab press.
        var ready = Bubbles.FireBubble;

        Input.State.PressKey(KeyCode.Space);
        Input.State.PressKey(KeyCode.Tab);
        Step(3);

        Assert.True(BubbleMgr.CanFire);
        Assert.Same(ready, Bubbles.FireBubble);
        Assert.False(Aim.IsPress);
    }
}
