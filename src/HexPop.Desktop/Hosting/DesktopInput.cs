using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Hands mouse, keyboard and gamepad to the runtime's input state. The left button is the finger (press,
/// drag, release) in canvas pixels with y up, reported from SDL's mouse events as they come, so a click
/// inside one frame and motion while held are never lost; the wheel fine-tunes the aim; typed characters,
/// editing keys and clipboard pastes go to the focused text input through the same state.
/// </summary>
internal sealed class DesktopInput : IMouseEventSink
{
    private readonly World _world;
    private readonly SdlEventWatch? _events;
    private readonly GamepadInput _gamepad = new();
    private readonly bool _trace;
    private Rectangle _fit;
    private Point _window = new(int.MinValue, int.MinValue);
    private System.Numerics.Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _lastDown;
    private bool _control;

    public DesktopInput(GameWindow window, World world)
    {
        _world = world;
        _trace = InputTrace.IsOn;
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        _events = SdlEventWatch.TryInstall(this);
    }

    private InputState State => _world.GetSystem<InputState>();

    /// <summary>Input events seen so far (mouse, wheel, keys, text); a change means someone is playing.</summary>
    public int Events { get; private set; }

    /// <summary>True while the main button is held (a drag may be aiming without moving).</summary>
    public bool Holding => _lastDown;

    /// <summary>Called before each world step with where the canvas sits in the window.</summary>
    public void Poll(Rectangle canvasOnWindow, bool active)
    {
        _gamepad.Poll(_world.GetSystem<GamepadState>(), active);
        if (_events == null)
        {
            if (active)
            {
                PollMouse(canvasOnWindow);
            }

            return;
        }

        if (canvasOnWindow != _fit)
        {
            // The window was resized: the pointer has not moved, but the canvas under it has.
            _fit = canvasOnWindow;
            if (_window.X != int.MinValue)
            {
                ReportMove(_window);
            }
        }
    }

    /// <summary>The window lost focus: it will not see the releases, so let go of everything now.</summary>
    public void FocusLost()
    {
        State.ReleaseAll();
        _lastDown = false;
        _control = false;
    }

    public void OnMouseMotion(int x, int y)
    {
        Events++;
        _window = new Point(x, y);
        ReportMove(_window);
    }

    public void OnMouseButton(int sdlButton, bool down, int x, int y)
    {
        Events++;
        _window = new Point(x, y);
        var position = ToCanvas(_window);
        var state = State;
        switch (sdlButton)
        {
            case 1:
                state.SetPointer(position, down);
                _lastDown = down;
                break;
            case 2:
                state.MovePointer(position);
                state.SetMouseButton(2, down);
                break;
            case 3:
                state.MovePointer(position);
                state.SetMouseButton(1, down);
                break;
            default:
                return;
        }

        _lastPosition = position;
        if (_trace)
        {
            // The last step before it came: the idle trace names the steps after a sleep, so a press can be placed.
            Log.Info("input: button " + sdlButton + (down ? " down" : " up") + " at " + Format(position) + " after frame " + _world.FrameCount);
        }
    }

    public void OnMouseWheel(int notches)
    {
        Events++;
        if (notches == 0)
        {
            return;
        }

        State.Scroll(notches);
        if (_trace)
        {
            Log.Info("input: wheel " + notches);
        }
    }

    private void ReportMove(Point window)
    {
        var position = ToCanvas(window);
        if (position != _lastPosition)
        {
            State.MovePointer(position);
            _lastPosition = position;
        }
    }

    /// <summary>Without SDL's events: the button and position once a frame (short clicks can be lost).</summary>
    private void PollMouse(Rectangle canvasOnWindow)
    {
        _fit = canvasOnWindow;
        var mouse = Mouse.GetState();
        var position = ToCanvas(mouse.Position);
        var down = mouse.LeftButton == ButtonState.Pressed;
        if (down != _lastDown || position != _lastPosition)
        {
            Events++;
        }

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

    /// <summary>Window pixels to canvas pixels with y up; points outside the canvas stay outside it.</summary>
    private System.Numerics.Vector2 ToCanvas(Point window)
    {
        var canvas = Letterbox.WindowToCanvas(window, _fit, (int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight);
        return new System.Numerics.Vector2(canvas.X, Camera.ReferenceHeight - canvas.Y);
    }

    private static string Format(System.Numerics.Vector2 p) =>
        "(" + p.X.ToString("0", CultureInfo.InvariantCulture) + ", " + p.Y.ToString("0", CultureInfo.InvariantCulture) + ")";

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        Events++;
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
        Events++;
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
        Events++;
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
