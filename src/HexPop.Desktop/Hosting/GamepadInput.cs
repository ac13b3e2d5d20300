using HexPop.Runtime.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// The first gamepad through MonoGame, polled once a frame into the runtime's <see cref="GamepadState"/>
/// (MonoGame's dead zone applies to the stick). Any failure of the gamepad layer reads as no pad.
/// </summary>
internal sealed class GamepadInput
{
    private bool _broken;

    public void Poll(GamepadState state, bool active)
    {
        if (_broken)
        {
            return;
        }

        GamePadState pad;
        try
        {
            pad = GamePad.GetState(PlayerIndex.One);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _broken = true;
            HexPop.Runtime.Log.Warning("Gamepad unavailable: " + ex.Message);
            state.Report(false, System.Numerics.Vector2.Zero, GamepadButtons.None);
            return;
        }

        if (!pad.IsConnected)
        {
            state.Report(false, System.Numerics.Vector2.Zero, GamepadButtons.None);
            return;
        }

        // Without focus the pad stays plugged in but presses nothing, as the keyboard does.
        var stick = pad.ThumbSticks.Left;
        state.Report(true, active ? new System.Numerics.Vector2(stick.X, stick.Y) : System.Numerics.Vector2.Zero, active ? Buttons(pad) : GamepadButtons.None);
    }

    private static GamepadButtons Buttons(in GamePadState pad)
    {
        var b = GamepadButtons.None;
        b |= Flag(pad.Buttons.A, GamepadButtons.A);
        b |= Flag(pad.Buttons.B, GamepadButtons.B);
        b |= Flag(pad.Buttons.X, GamepadButtons.X);
        b |= Flag(pad.Buttons.Y, GamepadButtons.Y);
        b |= Flag(pad.Buttons.Start, GamepadButtons.Start);
        b |= Flag(pad.Buttons.Back, GamepadButtons.Back);
        b |= Flag(pad.DPad.Left, GamepadButtons.DPadLeft);
        b |= Flag(pad.DPad.Right, GamepadButtons.DPadRight);
        b |= Flag(pad.DPad.Up, GamepadButtons.DPadUp);
        b |= Flag(pad.DPad.Down, GamepadButtons.DPadDown);
        return b;
    }

    private static GamepadButtons Flag(ButtonState state, GamepadButtons button) =>
        state == ButtonState.Pressed ? button : GamepadButtons.None;
}
