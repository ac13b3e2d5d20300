using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Hands mouse and keyboard to the runtime's input state. The left button is the finger (press, drag,
/// release) in canvas pixels with y up; typed characters, editing keys and clipboard pastes go to the
/// focused text input through the same state.
/// </summary>
internal sealed class DesktopInput
{
    private readonly World _world;
    private System.Numerics.Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _lastDown;
    private bool _control;

    public DesktopInput(GameWindow window, World world)
    {
        _world = world;
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    private InputState State => _world.GetSystem<InputState>();

    /// <summary>Called before each world step with where the canvas sits in the window.</summary>
    public void Poll(Rectangle canvasOnWindow, bool active)
    {
        if (!active)
        {
            return;
        }

        var mouse = Mouse.GetState();
        var canvas = Letterbox.WindowToCanvas(mouse.Position, canvasOnWindow, (int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight);
        var position = new System.Numerics.Vector2(canvas.X, Camera.ReferenceHeight - canvas.Y);
        var down = mouse.LeftButton == ButtonState.Pressed;
        if (down != _lastDown)
        {
            State.SetPointer(position, down);
        }
        else if (position != _lastPosition)
        {
            State.MovePointer(position);
        }

        _lastDown = down;
        _lastPosition = position;
    }

    /// <summary>The window lost focus: it will not see the releases, so let go of everything now.</summary>
    public void FocusLost()
    {
        State.ReleaseAll();
        _lastDown = false;
        _control = false;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters (backspace, enter, tab) arrive as key presses instead.
        var c = e.Character;
        if (c < ' ' || c == '\u007f' || _control)
        {
            return;
        }

        State.TypeText(CharText(c));
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var key = KeyMap.From(e.Key);
        if (key == KeyCode.None)
        {
            return;
        }

        var state = State;
        state.PressKey(key);
        if (key == KeyCode.Control)
        {
            _control = true;
        }
        else if (_control && key is KeyCode.V or KeyCode.C or KeyCode.X)
        {
            Clipboard(state, key);
        }
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        var key = KeyMap.From(e.Key);
        if (key == KeyCode.Control)
        {
            _control = false;
        }

        if (key != KeyCode.None)
        {
            State.ReleaseKey(key);
        }
    }

    /// <summary>Paste goes through the input state like typing; copy and cut act on the focused input's selection.</summary>
    private void Clipboard(InputState state, KeyCode key)
    {
        if (key == KeyCode.V)
        {
            state.Paste(SdlClipboard.GetText());
            return;
        }

        var input = _world.FindSystem<EventSystem>()?.FocusedInputField;
        if (input == null || !input.HasSelection)
        {
            return;
        }

        SdlClipboard.SetText(input.SelectedText);
        if (key == KeyCode.X)
        {
            input.DeleteSelection();
        }
    }

    private static string CharText(char c) => c < 128 ? AsciiStrings[c] : c.ToString();

    // Typing ASCII allocates no strings.
    private static readonly string[] AsciiStrings = BuildAscii();

    private static string[] BuildAscii()
    {
        var table = new string[128];
        for (var i = 0; i < 128; i++)
        {
            table[i] = ((char)i).ToString();
        }

        return table;
    }
}
