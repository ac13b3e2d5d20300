using System.Numerics;
using System.Text;

namespace HexPop.Runtime.Input;

/// <summary>
/// Where pointer and keyboard input enters the world. The backend (or a test, or a bot) reports what
/// happened at any time between steps; at the start of the next <see cref="World.Step"/> (its input phase)
/// the reports are latched into what <see cref="Input"/> answers for that frame, and the event system routes
/// them in the order they came. Each frame takes at most one change of each mouse button: a press and a
/// release reported before one step show as down in that frame and up in the next, so a quick tap is never
/// lost and code that looks at the held button once a frame (the aiming) still sees it held once. Likewise
/// a release reported after a move waits a frame, so that code sees the pointer where it was let go. Key
/// presses keep their order too: a second command key (Enter, Escape, an arrow...) pressed before one step
/// waits for the next, with all that came after it, so Down then Enter moves the menu before it confirms.
/// </summary>
public sealed class InputState : IWorldSystem
{
    public const int MouseButtons = 3;

    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _buttonLevel = new bool[MouseButtons];
    private readonly bool[] _buttonHeld = new bool[MouseButtons];
    private readonly bool[] _buttonDown = new bool[MouseButtons];
    private readonly bool[] _buttonUp = new bool[MouseButtons];
    private readonly bool[] _buttonChanged = new bool[MouseButtons];

    private readonly bool[] _keyLevel = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];

    private readonly StringBuilder _pendingText = new();
    private readonly List<PointerSample> _pendingSamples = new();
    private readonly List<PointerSample> _frameSamples = new();
    private readonly List<KeyChange> _keyChanges = new();
    private List<KeyEvent> _pendingKeys = new();
    private List<KeyEvent> _frameKeys = new();
    private Vector2 _pointer;
    private float _pendingScroll;
    private int _latchedFrame = -1;
    private bool _hasPointer;

    public WorldPhase Phase => WorldPhase.Input;

    /// <summary>Pointer position latched for this frame, in canvas pixels (origin bottom left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>False until the pointer has been reported once: before that it is nowhere, not at the origin.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Mouse wheel notches turned during this frame: positive away from the player (up), negative towards.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed during this frame ("" when none).</summary>
    public string InputString { get; private set; } = string.Empty;

    /// <summary>Pointer reports of this frame in arrival order, for the event system.</summary>
    internal List<PointerSample> FramePointerSamples => _frameSamples;

    /// <summary>Keyboard events of this frame in arrival order, for the focused text input.</summary>
    internal List<KeyEvent> FrameKeyEvents => _frameKeys;

    public void Step(World world) => Latch(world);

    /// <summary>
    /// Busy while reports wait to be latched, while this frame's presses and releases must still read as over,
    /// and while a button or key is held (code reads held input every frame); at rest otherwise.
    /// </summary>
    public double NextWorkIn(World world)
    {
        var pending = _pendingSamples.Count > 0 || _pendingKeys.Count > 0 || _pendingText.Length > 0 || _pendingScroll != 0f;
        var thisFrame = _frameSamples.Count > 0 || _frameKeys.Count > 0 || InputString.Length > 0 || ScrollDelta != 0f;
        return pending || thisFrame || Any(_buttonLevel) || Any(_buttonHeld) || Any(_buttonDown) || Any(_buttonUp) || Any(_keyLevel) || Any(_keyHeld) || Any(_keyDown) || Any(_keyUp) || _keyChanges.Count > 0
            ? 0
            : double.PositiveInfinity;
    }

    private static bool Any(bool[] flags) => Array.IndexOf(flags, true) >= 0;

    /// <summary>Reports the finger (left button): where it is and whether it is down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointer = position;
        _hasPointer = true;
        SetButton(0, down, position);
    }

    /// <summary>Reports a pointer move that keeps every button as it is.</summary>
    public void MovePointer(Vector2 position)
    {
        _pointer = position;
        _hasPointer = true;
        _pendingSamples.Add(new PointerSample(position, 0, _buttonLevel[0]));
    }

    /// <summary>Reports another mouse button (1 right, 2 middle) at the current position.</summary>
    public void SetMouseButton(int button, bool down)
    {
        CheckButton(button);
        SetButton(button, down, _pointer);
    }

    /// <summary>Reports the wheel turned by <paramref name="notches"/> (positive up; fractions from smooth wheels).</summary>
    public void Scroll(float notches) => _pendingScroll += notches;

    /// <summary>A key went down. Reporting it again while it is held is an auto-repeat: it reaches the text input but is not a new press.</summary>
    public void PressKey(KeyCode key)
    {
        var k = CheckKey(key);
        if (!_keyLevel[k])
        {
            _keyLevel[k] = true;
            _keyChanges.Add(new KeyChange(k, true));
        }

        _pendingKeys.Add(new KeyEvent(KeyEventKind.Key, key, null, _keyLevel[(int)KeyCode.Shift], _keyLevel[(int)KeyCode.Control]));
    }

    public void ReleaseKey(KeyCode key)
    {
        var k = CheckKey(key);
        if (_keyLevel[k])
        {
            _keyLevel[k] = false;
            _keyChanges.Add(new KeyChange(k, false));
        }
    }

    /// <summary>Characters the player typed (already composed by the keyboard layout).</summary>
    public void TypeText(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        _pendingText.Append(text);
        _pendingKeys.Add(new KeyEvent(KeyEventKind.Text, KeyCode.None, text, false, false));
    }

    /// <summary>Clipboard text the backend read when the player asked to paste.</summary>
    public void Paste(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        _pendingKeys.Add(new KeyEvent(KeyEventKind.Paste, KeyCode.None, text, false, false));
    }

    /// <summary>Releases every held button and key (the window lost focus and will not report the releases).</summary>
    public void ReleaseAll()
    {
        for (var b = 0; b < MouseButtons; b++)
        {
            SetButton(b, false, _pointer);
        }

        for (var k = 0; k < KeyCount; k++)
        {
            if (_keyLevel[k])
            {
                _keyLevel[k] = false;
                _keyChanges.Add(new KeyChange(k, false));
            }
        }
    }

    public bool GetMouseButtonDown(int button) => InRange(button) && _buttonDown[button];

    public bool GetMouseButton(int button) => InRange(button) && _buttonHeld[button];

    public bool GetMouseButtonUp(int button) => InRange(button) && _buttonUp[button];

    public bool GetKeyDown(KeyCode key) => IsKey(key) && _keyDown[(int)key];

    public bool GetKey(KeyCode key) => IsKey(key) && _keyHeld[(int)key];

    public bool GetKeyUp(KeyCode key) => IsKey(key) && _keyUp[(int)key];

    /// <summary>Turns the reports since the last frame into this frame's state; once per frame, whoever asks first.</summary>
    internal void Latch(World world)
    {
        if (_latchedFrame == world.FrameCount)
        {
            return;
        }

        _latchedFrame = world.FrameCount;
        if (world.StepEndsRest)
        {
            // The step that catches up a sleep carries the whole time slept: a click that ended the sleep must
            // not act in it (a timer starting on that click would count the sleep). It waits for the next step.
            LatchNothing();
            return;
        }

        HasPointer = _hasPointer;
        LatchPointer();
        LatchKeys();

        InputString = _pendingText.Length == 0 ? string.Empty : _pendingText.ToString();
        _pendingText.Clear();

        ScrollDelta = _pendingScroll;
        _pendingScroll = 0f;

        // Swap so neither list is reallocated frame after frame. A focused text field reads these events in
        // their order within the frame, so they all go now, whatever presses wait.
        (_frameKeys, _pendingKeys) = (_pendingKeys, _frameKeys);
        _pendingKeys.Clear();
    }

    /// <summary>
    /// Takes the key changes of this frame in order, stopping before a second command key's press, which waits
    /// for the next frame with everything after it.
    /// </summary>
    private void LatchKeys()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        var pressed = false;
        var taken = 0;
        for (; taken < _keyChanges.Count; taken++)
        {
            var change = _keyChanges[taken];
            if (change.Down && IsCommandKey(change.Key))
            {
                if (pressed)
                {
                    break;
                }

                pressed = true;
            }

            _keyHeld[change.Key] = change.Down;
            if (change.Down)
            {
                _keyDown[change.Key] = true;
            }
            else
            {
                _keyUp[change.Key] = true;
            }
        }

        _keyChanges.RemoveRange(0, taken);
    }

    /// <summary>Keys that move or confirm (not letters, digits or modifiers, which typing presses in bursts).</summary>
    private static bool IsCommandKey(int key) =>
        key is >= (int)KeyCode.Space and <= (int)KeyCode.Down || key >= (int)KeyCode.F1;

    /// <summary>A frame without reports: nothing went down or up, nothing was typed; what is held stays held.</summary>
    private void LatchNothing()
    {
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        Array.Clear(_buttonChanged);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        _frameSamples.Clear();
        _frameKeys.Clear();
        InputString = string.Empty;
        ScrollDelta = 0f;
    }

    /// <summary>
    /// Moves the pointer reports of this frame over in order, stopping before a second change of any one
    /// button (so no press is shorter than a frame) and before a release that follows a move (so a drag is
    /// seen where it was let go for a frame before the release acts on it); that report and everything after
    /// it wait for the next frame.
    /// </summary>
    private void LatchPointer()
    {
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        Array.Clear(_buttonChanged);
        _frameSamples.Clear();
        var moved = false;
        var taken = 0;
        for (; taken < _pendingSamples.Count; taken++)
        {
            var s = _pendingSamples[taken];
            var b = s.Button;
            if (s.Down != _buttonHeld[b])
            {
                if (_buttonChanged[b] || (moved && !s.Down))
                {
                    break;
                }

                _buttonChanged[b] = true;
                _buttonHeld[b] = s.Down;
                if (s.Down)
                {
                    _buttonDown[b] = true;
                }
                else
                {
                    _buttonUp[b] = true;
                }
            }

            else
            {
                moved |= s.Position != PointerPosition;
            }

            _frameSamples.Add(s);
            PointerPosition = s.Position;
        }

        _pendingSamples.RemoveRange(0, taken);
    }

    private void SetButton(int button, bool down, Vector2 position)
    {
        _buttonLevel[button] = down;
        _pendingSamples.Add(new PointerSample(position, button, down));
    }

    private static bool InRange(int button) => button >= 0 && button < MouseButtons;

    private static bool IsKey(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;

    private static void CheckButton(int button)
    {
        if (!InRange(button))
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");
        }
    }

    private static int CheckKey(KeyCode key) =>
        IsKey(key) ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");

    /// <summary>A key going down or up.</summary>
    private readonly record struct KeyChange(int Key, bool Down);
}
