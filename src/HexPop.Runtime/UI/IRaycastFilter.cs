using System.Numerics;

namespace HexPop.Runtime.UI;

/// <summary>
/// A component beside a graphic that narrows where the graphic catches the pointer, for example a full-screen
/// blocker that lets touches through inside a hole. Where it answers false the pointer goes on to what lies below.
/// </summary>
public interface IRaycastFilter
{
    /// <summary>True when a press at this canvas-pixel point should hit the graphic.</summary>
    bool IsRaycastLocationValid(Vector2 canvasPoint);
}
