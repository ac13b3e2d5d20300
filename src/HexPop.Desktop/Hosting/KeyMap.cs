/*
 * Translates a MonoGame key into the runtime's key code, by offset for letters, digits and
 * function keys and by a lookup for the rest. It keeps no state, and DesktopInput sends both
 * key-down and key-up events through it, so a press and its release name the same code.
 */
using HexPop.Runtime.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace HexPop.Desktop.Hosting;

/// <summary>MonoGame keys to the runtime's key codes, folding left and right modifiers together.</summary>
internal static class KeyMap
{
    public static KeyCode From(XnaKeys key)
    {
        if (key is >= XnaKeys.A and <= XnaKeys.Z)
        {
            // The offset carries over: D is three past A, so it gives KeyCode.A + 3. This needs
            // KeyCode to keep its letters consecutive and in order; the digit and function key
            // ranges below rely on the same.
            return KeyCode.A + (key - XnaKeys.A);
        }

        if (key is >= XnaKeys.D0 and <= XnaKeys.D9)
        {
            return KeyCode.Digit0 + (key - XnaKeys.D0);
        }

        if (key is >= XnaKeys.NumPad0 and <= XnaKeys.NumPad9)
        {
            // NumPad7 and D7 both become Digit0 + 7, so callers cannot tell the keypad from the
            // top row.
            return KeyCode.Digit0 + (key - XnaKeys.NumPad0);
        }

        if (key is >= XnaKeys.F1 and <= XnaKeys.F12)
        {
            return KeyCode.F1 + (key - XnaKeys.F1);
        }

        // Keys not listed, F13 and up included, give None, on which DesktopInput reports neither
        // press nor release.
        return key switch
        {
            XnaKeys.Space => KeyCode.Space,
            XnaKeys.Tab => KeyCode.Tab,
            XnaKeys.Escape => KeyCode.Escape,
            XnaKeys.Enter => KeyCode.Enter,
            XnaKeys.Back => KeyCode.Backspace,
            XnaKeys.Delete => KeyCode.Delete,
            XnaKeys.Insert => KeyCode.Insert,
            XnaKeys.Home => KeyCode.Home,
            XnaKeys.End => KeyCode.End,
            XnaKeys.PageUp => KeyCode.PageUp,
            XnaKeys.PageDown => KeyCode.PageDown,
            XnaKeys.Left => KeyCode.Left,
            XnaKeys.Right => KeyCode.Right,
            XnaKeys.Up => KeyCode.Up,
            XnaKeys.Down => KeyCode.Down,
            XnaKeys.LeftShift or XnaKeys.RightShift => KeyCode.Shift,
            XnaKeys.LeftControl or XnaKeys.RightControl => KeyCode.Control,
            XnaKeys.LeftAlt or XnaKeys.RightAlt => KeyCode.Alt,
            _ => KeyCode.None,
        };
    }
}
