namespace HexPop.Runtime.UI;

/// <summary>Something a canvas draws in its object's rectangle: an image or a text.</summary>
public abstract class Graphic : Component, IHasColor
{
    /// <summary>Tint of the graphic; the fade groups above multiply its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Whether the pointer can hit this graphic. A fully transparent graphic that is a raycast target still
    /// catches the pointer: that is how invisible touch areas are made.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>Extra hit-test veto for components such as a touch-through area; true keeps the hit.</summary>
    internal virtual bool IsRaycastLocationValid(System.Numerics.Vector2 canvasPoint) => true;

    internal abstract UIDrawKind Kind { get; }
}
