using System.Numerics;
using HexPop.Runtime.Input;

namespace HexPop.Runtime.UI;

/// <summary>
/// Routes the pointer and the keyboard to the user interface, once per frame in the input phase. It reads
/// what <see cref="InputState"/> latched for the frame, hit-tests the topmost raycast target under each
/// pointer report (canvases by sorting order, then draw order within a canvas: the last drawn is on top),
/// and sends down, up, click, enter, exit and drag events to the first handler at or above the hit object.
/// The object pressed keeps the press until release; a click needs the release over the same handler.
/// Keys and typed text go to the focused text input.
/// </summary>
public sealed partial class EventSystem : IWorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UIDrawItem> _nodes = new();
    private readonly PointerEventData _pointer = new();
    private long _canvasSequence;
    private bool _selecting;
    private World? _world;

    /// <summary>The current world's event system, created on first use.</summary>
    public static EventSystem Current => World.Current.GetSystem<EventSystem>();

    public WorldPhase Phase => WorldPhase.Input;

    /// <summary>Distance in canvas pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds (unscaled) within which a second click on the same object counts as a multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>True when the pointer was over a raycast target when it was last routed (this frame's input phase).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The selected control's object: the last control pressed, or the focused text input.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The text input that receives the keyboard, if any.</summary>
    public InputField? FocusedInputField
    {
        get
        {
            var obj = CurrentSelected;
            if (obj == null || obj.IsDestroyed)
            {
                return null;
            }

            var input = obj.GetComponent<InputField>();
            return input != null && input.IsFocused ? input : null;
        }
    }

    /// <summary>The live pointer data (position, press, drag) as handlers last saw it.</summary>
    public PointerEventData Pointer => _pointer;

    public void Step(World world)
    {
        _world = world;
        var input = world.GetSystem<InputState>();
        input.Latch(world);

        var samples = input.FramePointerSamples;
        var routed = false;
        for (var i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            if (s.Button != 0)
            {
                continue;
            }

            ProcessSample(s.Position, s.Down);
            routed = true;
        }

        if (!routed && input.HasPointer)
        {
            // The interface may have moved under a still pointer: hover follows it.
            ProcessSample(input.PointerPosition, _pointer.IsPressed);
        }

        var keys = input.FrameKeyEvents;
        for (var i = 0; i < keys.Count; i++)
        {
            var field = FocusedInputField;
            if (field == null)
            {
                break;
            }

            field.ProcessKey(keys[i]);
        }
    }

    /// <summary>
    /// Routes only what the input latched: with no input pending the system rests. Hover under a still pointer
    /// follows a moved interface in the frames after the move, which the move itself keeps awake. A focused
    /// text input keeps the world stepping: its caret blinks on the clock.
    /// </summary>
    public double NextWorkIn(World world) => FocusedInputField != null ? 0 : world.GetSystem<InputState>().NextWorkIn(world);

    /// <summary>The topmost graphic that catches the pointer at a canvas-pixel point, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPosition)
    {
        UITraversal.Collect(this, _nodes, visibleOnly: false);
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.Raycastable && n.HitTest(canvasPosition) && n.Graphic.PassesFilters(canvasPosition))
            {
                return n.Graphic;
            }
        }

        return null;
    }

    /// <summary>Whether any raycast target catches the pointer at that canvas-pixel point.</summary>
    public bool IsOverUI(Vector2 canvasPosition) => Raycast(canvasPosition) != null;

    /// <summary>Moves the selection; the old control is told first. Selecting a text input focuses it.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (_selecting || obj == CurrentSelected)
        {
            return;
        }

        _selecting = true;
        try
        {
            var old = CurrentSelected;
            CurrentSelected = obj;
            if (old != null && !old.IsDestroyed)
            {
                old.GetComponent<Selectable>()?.OnDeselect();
            }

            if (obj != null && !obj.IsDestroyed)
            {
                obj.GetComponent<Selectable>()?.OnSelect();
            }
        }
        finally
        {
            _selecting = false;
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.Sequence = ++_canvasSequence;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Canvases by sorting order, then enable order. Insertion sort: a handful of canvases, re-sorted cheaply each call.</summary>
    internal List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = _sorted.Count;
            while (j > 0 && Before(c, _sorted[j - 1]))
            {
                j--;
            }

            _sorted.Insert(j, c);
        }

        return _sorted;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence < b.Sequence);

    private double Now => _world?.UnscaledTime ?? 0d;
}
