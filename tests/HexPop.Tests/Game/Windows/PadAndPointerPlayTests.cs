/*
 * Drives the aim with pad, wheel and mouse, and checks above all that an interrupted aim never
 * turns into a shot. Pad tests go through PadFrame, mouse and key tests write to the input state
 * and call Step, and both end in the same shared aim. BubbleMgr.CanFire serves as the sign of a
 * shot: it is false once one has left and true while none has. The checks on an interrupted aim
 * first make sure that the aim was really up.
 */
using System.Numerics;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.Runtime.Input;

namespace HexPop.Tests.Game.Windows;

/// <summary>Play with a gamepad, the wheel and quick or interrupted mouse presses on the real in-game window.</summary>
public sealed class PadAndPointerPlayTests : HudTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so every one begins in a
    /// field that has just been started.
    /// </summary>
    public PadAndPointerPlayTests()
    {
        StartFromStartWindow();
    }

    private static KeyboardPlayProxy Keys => Hud.GetComponent<KeyboardPlayProxy>()!;

    private static GamepadState Pad => Input.Gamepad;

    /// <summary>
    /// One report followed by one frame, so the number of calls is the number of frames the state
    /// was held. The stick moves along x alone; its y is always 0.
    /// </summary>
    private void PadFrame(GamepadButtons buttons, float stickX = 0f, bool connected = true)
    {
        Pad.Report(connected, new Vector2(stickX, 0f), buttons);
        Step();
    }

    [Fact]
    public void The_stick_swings_by_its_deflection_and_A_fires_at_the_marked_cell()
    {
        // Of the 20 frames, this first one starts the aim at StartAngle and the 19 in the loop
        // turn it. A negative x raises the angle.
        PadFrame(GamepadButtons.None, stickX: -0.5f);
        for (var i = 0; i < 19; i++)
        {
            PadFrame(GamepadButtons.None, stickX: -0.5f);
        }

        // 20 frames at half deflection: half the full swing (one frame goes to starting the aim).
        var expected = KeyboardPlayProxy.StartAngle + (19 * 0.5f * KeyboardPlayProxy.SwingSpeed * Frame);
        Assert.InRange(Keys.AimAngle, expected - 1f, expected + 1f);
        Assert.True(Keys.IsKeyAiming);
        // Centring the stick must keep the aim and its marked cell, or A would have nothing to
        // fire at.
        PadFrame(GamepadButtons.None);
        Assert.NotNull(Aim.TargetGrid);

        PadFrame(GamepadButtons.A);
        PadFrame(GamepadButtons.None);
        Assert.False(BubbleMgr.CanFire);
        WaitForShooter();
    }

    [Fact]
    public void A_alone_fires_and_X_swaps()
    {
        var ready = Bubbles.FireBubble;
        PadFrame(GamepadButtons.X);
        PadFrame(GamepadButtons.None);
        Assert.Same(ready, Bubbles.FireBubbleNext);

        PadFrame(GamepadButtons.A);
        Step(2);
        Assert.False(BubbleMgr.CanFire);
    }

    [Fact]
    public void The_d_pad_swings_at_full_speed_and_start_stops_play()
    {
        // Right lowers the angle. Start is then pressed with the aim still up, which has to drop
        // it without a shot.
        for (var i = 0; i < 11; i++)
        {
            PadFrame(GamepadButtons.DPadRight);
        }

        Assert.True(Keys.AimAngle < KeyboardPlayProxy.StartAngle - 10f);
        PadFrame(GamepadButtons.Start);

        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
        Assert.True(StartWindow.Instance!.hasOpen);
        Assert.False(Aim.IsPress);
        Assert.True(BubbleMgr.CanFire);
    }

    [Theory]
    [InlineData(GamepadButtons.DPadLeft, 0f, false)]
    [InlineData(GamepadButtons.None, 0.8f, false)]
    [InlineData(GamepadButtons.DPadLeft, 0f, true)]
    public void A_pad_aim_that_is_unplugged_or_dropped_with_B_fires_nothing(GamepadButtons swing, float stickX, bool dropWithB)
    {
        for (var i = 0; i < 10; i++)
        {
            PadFrame(swing, stickX);
        }

        // With a target cell marked, a drop mistaken for a release could really fire, so the later
        // check means something.
        Assert.True(Aim.IsPress);
        Assert.NotNull(Aim.TargetGrid);
        if (dropWithB)
        {
            PadFrame(GamepadButtons.B);
        }
        else
        {
            // The swing is still reported as held, so the lost connection alone has to end the
            // aim.
            PadFrame(swing, stickX, connected: false);
        }

        Step(5);
        Assert.False(Aim.IsPress);
        Assert.False(Keys.IsKeyAiming);
        Assert.True(BubbleMgr.CanFire, "a shot was fired");
        // Neither way of losing the aim stops play, unlike Start.
        Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);
    }

    [Fact]
    public void Each_wheel_notch_turns_the_aim_a_degree_and_shift_slows_the_arrows()
    {
        // 3 notches up and then 1 down leave the aim 2 steps above the start angle.
        Input.State.Scroll(3f);
        Step();
        Assert.True(Keys.IsKeyAiming);
        Assert.Equal(KeyboardPlayProxy.StartAngle + (3f * KeyboardPlayProxy.WheelStep), Keys.AimAngle, 3);
        Input.State.Scroll(-1f);
        Step();
        Assert.Equal(KeyboardPlayProxy.StartAngle + (2f * KeyboardPlayProxy.WheelStep), Keys.AimAngle, 3);

        var before = Keys.AimAngle;
        Input.State.PressKey(KeyCode.Shift);
        Input.State.PressKey(KeyCode.Right);
        Step(30);
        // All 30 frames count here, because the aim is already up and none goes to starting it.
        Assert.Equal(before - (30 * KeyboardPlayProxy.SlowSwingSpeed * Frame), Keys.AimAngle, 2);
    }

    [Fact]
    public void A_click_on_the_field_inside_one_frame_fires_where_it_was()
    {
        var screen = Camera.WorldToScreenPoint(Towards(70));
        // Down and up both come before a frame runs, and the press must not be lost: the first
        // frame aims, and the second acts on the release and fires.
        Input.State.SetPointer(new Vector2(screen.X, screen.Y), true);
        Input.State.SetPointer(new Vector2(screen.X, screen.Y), false);
        Step();
        Assert.True(Aim.IsPress);
        var target = Aim.TargetGrid;
        Assert.NotNull(target);
        Step();

        Assert.False(BubbleMgr.CanFire);
        Assert.True(StepUntil(() => LogCapture.ContainsPart("shot landed"), 600), "the shot never landed");
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    public void Focus_lost_mid_aim_fires_nothing(string how)
    {
        if (how == "mouse")
        {
            Finger(Towards(80), true);
        }
        else
        {
            Input.State.PressKey(KeyCode.Left);
        }

        Step(5);
        Assert.True(Aim.IsPress);
        Assert.NotNull(Aim.TargetGrid);

        // What the desktop layer does when the window loses focus.
        Input.State.ReleaseAll();
        World.SendApplicationFocus(false);
        Step(10);

        Assert.True(BubbleMgr.CanFire, "a shot was fired");
        Assert.False(Aim.IsPress);
        Assert.Null(Aim.TargetGrid);
        Assert.False(Keys.IsKeyAiming);
    }
}
