/*
 * Turns pointer samples, each a position and a down flag, into hover, press, click and drag events
 * for interface objects. ProcessSample handles the move first and then at most one press or
 * release, so both act on the raycast result the move just stored. State between samples lives in
 * the shared _pointer, which is also what handlers receive. FindHandler picks the object at or
 * above the hit, and Execute delivers to its components.
 */
using System.Numerics;

namespace HexPop.Runtime.UI;

public sealed partial class EventSystem
{
    /// <summary>
    /// Objects sent Enter and not yet Exit, so surviving ancestors can still get Exit when the
    /// object under the pointer was destroyed.
    /// </summary>
    private readonly List<SceneObject> _hovered = new();
    private SceneObject? _lastClicked;

    /// <summary>The pointer events, for handler lookup without delegates or generics.</summary>
    private enum PointerEvent
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    private void ProcessSample(Vector2 position, bool down)
    {
        ProcessMove(position);
        // Only a change of the down flag counts, so Step can pass the current pressed state to
        // refresh hover without causing a press or release.
        if (down && !_pointer.IsPressed)
        {
            ProcessPress(position);
        }
        else if (!down && _pointer.IsPressed)
        {
            ProcessRelease();
        }
    }

    private void ProcessMove(Vector2 position)
    {
        var p = _pointer;
        p.Delta = position - p.Position;
        p.Position = position;
        var hit = Raycast(position);
        p.CurrentRaycast = hit;
        IsPointerOverUI = hit != null;
        UpdateHover(hit?.SceneObject);

        if (!p.IsPressed || p.Delta == Vector2.Zero || !IsAlive(p.PointerDrag))
        {
            return;
        }

        // Measured from the press point, not the previous sample, so slow moves add up. With the
        // default threshold of 10, an offset of (6, 8) gives 36 + 64 = 100 and starts the drag.
        if (!p.Dragging && Vector2.DistanceSquared(position, p.PressPosition) >= DragThreshold * DragThreshold)
        {
            Execute(p.PointerDrag!, PointerEvent.BeginDrag);
            p.Dragging = true;
            // Skipped when one object takes both press and drag: it keeps its press, and a release
            // over it still clicks after dragging.
            if (p.PointerPress != p.PointerDrag)
            {
                // Another object's drag took the press over: the pressed one is let go and cannot be clicked.
                if (IsAlive(p.PointerPress))
                {
                    Execute(p.PointerPress!, PointerEvent.Up);
                }

                p.EligibleForClick = false;
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }

        // Tested again because a BeginDrag handler may have destroyed the object. The sample that
        // starts a drag also sends the first Drag.
        if (p.Dragging && IsAlive(p.PointerDrag))
        {
            Execute(p.PointerDrag!, PointerEvent.Drag);
        }
    }

    private void ProcessPress(Vector2 position)
    {
        var p = _pointer;
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.Delta = Vector2.Zero;
        p.PressPosition = position;
        p.Button = 0;
        var hitObj = p.CurrentRaycast?.SceneObject;

        // A press outside the selected control (or on nothing) takes the selection (and text focus) away.
        var selectable = FindHandler(hitObj, null);
        if (selectable != CurrentSelected)
        {
            SetSelected(null);
        }

        // The nearest down handler takes the press; a click handler is looked for only when there
        // is none, so click-only objects can still be clicked.
        var pressed = FindHandler(hitObj, PointerEvent.Down);
        if (pressed != null)
        {
            Execute(pressed, PointerEvent.Down);
        }
        else
        {
            pressed = FindHandler(hitObj, PointerEvent.Click);
        }

        var now = Now;
        // The interval runs from press to press. With a MultiClickTime of 0.3, clicks on one
        // object pressed at 1.0, 1.2 and 1.4 seconds count 1, 2 and 3. The Down handler has
        // already run and saw the previous count.
        p.ClickCount = pressed != null && pressed == _lastClicked && now - p.ClickTime < MultiClickTime ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = hitObj;
        p.PointerDrag = FindHandler(hitObj, PointerEvent.Drag);
    }

    private void ProcessRelease()
    {
        var p = _pointer;
        var pressed = p.PointerPress;
        if (IsAlive(pressed))
        {
            Execute(pressed!, PointerEvent.Up);
        }

        // Uses the raycast at the release point. The handler found must be the very object that
        // took the press, so releasing elsewhere gives no click; IsAlive is asked again since the
        // Up handler may have destroyed it.
        var clickHandler = FindHandler(p.CurrentRaycast?.SceneObject, PointerEvent.Click);
        if (pressed != null && pressed == clickHandler && p.EligibleForClick && IsAlive(pressed))
        {
            _lastClicked = pressed;
            Execute(pressed, PointerEvent.Click);
        }

        if (p.Dragging && IsAlive(p.PointerDrag))
        {
            Execute(p.PointerDrag!, PointerEvent.EndDrag);
        }

        // Reset last, so Up, Click and EndDrag handlers still see the press they belong to.
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
    }

    /// <summary>Exit for the objects the pointer left, enter for those it reached, below their common ancestor.</summary>
    private void UpdateHover(SceneObject? target)
    {
        var p = _pointer;
        var current = p.PointerEnter;
        if (current != null && current.IsDestroyed)
        {
            current = null;
        }

        // With no target, or the old object destroyed, the list ends all hovers. A non-null target
        // then continues with PointerEnter null, so its whole chain up to the root is entered
        // anew.
        if (target == null || current == null)
        {
            for (var i = _hovered.Count - 1; i >= 0; i--)
            {
                if (IsAlive(_hovered[i]))
                {
                    Execute(_hovered[i], PointerEvent.Exit);
                }
            }

            _hovered.Clear();
            p.PointerEnter = null;
            if (target == null)
            {
                return;
            }
        }

        if (p.PointerEnter == target)
        {
            return;
        }

        // The common ancestor and everything above it stay hovered and get no event. Moving from
        // button A to button B in one panel sends Exit to A and Enter to B; moving from A onto the
        // panel itself sends only the Exit.
        var common = CommonAncestor(p.PointerEnter, target);
        for (var t = p.PointerEnter?.Transform; t != null; t = t.Parent)
        {
            if (common != null && t == common)
            {
                break;
            }

            Execute(t.SceneObject, PointerEvent.Exit);
            _hovered.Remove(t.SceneObject);
        }

        p.PointerEnter = target;
        for (var t = target.Transform; t != null && t != common; t = t.Parent)
        {
            Execute(t.SceneObject, PointerEvent.Enter);
            _hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        // Climbing from a, itself included, makes the first match the nearest shared ancestor;
        // separate trees give null.
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
            {
                if (ta == tb)
                {
                    return ta;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The first object at or above <paramref name="obj"/> with an active, enabled handler of the event;
    /// with no event, the first with a control.
    /// </summary>
    private static SceneObject? FindHandler(SceneObject? obj, PointerEvent? kind)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // An inactive or disabled handler does not end the search, so an ancestor can take
                // the event instead.
                if (c.IsActiveAndEnabled && (kind is { } k ? Handles(c, k) : c is Selectable))
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>Sends the event to every active, enabled handler on the object; a handler that throws is logged.</summary>
    private void Execute(SceneObject obj, PointerEvent kind)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Caught per component, so a failing handler neither stops the others nor aborts the
            // caller; ProcessRelease must still reach its reset.
            try
            {
                switch (kind)
                {
                    case PointerEvent.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(_pointer); break;
                    case PointerEvent.Exit when c is IPointerExitHandler h: h.OnPointerExit(_pointer); break;
                    case PointerEvent.Down when c is IPointerDownHandler h: h.OnPointerDown(_pointer); break;
                    case PointerEvent.Up when c is IPointerUpHandler h: h.OnPointerUp(_pointer); break;
                    case PointerEvent.Click when c is IPointerClickHandler h: h.OnPointerClick(_pointer); break;
                    case PointerEvent.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(_pointer); break;
                    case PointerEvent.Drag when c is IDragHandler h: h.OnDrag(_pointer); break;
                    case PointerEvent.EndDrag when c is IEndDragHandler h: h.OnEndDrag(_pointer); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error(kind + " handler " + c.GetType().Name + " on " + obj.Name + " failed: " + ex);
            }
        }
    }

    private static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
