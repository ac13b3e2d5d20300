using System.Numerics;

namespace HexPop.Runtime.UI;

/// <summary>
/// The state of the pointer as handlers see it. The event system owns one instance and updates it in place,
/// so read what you need inside the callback rather than keeping the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current position in canvas pixels (origin bottom left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event, in canvas pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse button (0 for the finger or left button).</summary>
    public int Button { get; internal set; }

    /// <summary>The object that received the press (the handler found from the hit), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when the press started, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events for the current press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost raycast target under the pointer now, or null.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    /// <summary>The object under the pointer that last got an enter event.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag that belongs to another object than the pressed one took over the press.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Consecutive clicks on the same object, each within <see cref="EventSystem.MultiClickTime"/> of the last.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled world time of the last click.</summary>
    public double ClickTime { get; internal set; }
}
