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

    /// <summary>Whether a raycast filter on this object (a touch-through area) lets the pointer hit here.</summary>
    internal bool PassesFilters(System.Numerics.Vector2 canvasPoint)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRaycastFilter filter && components[i].IsActiveAndEnabled && !filter.IsRaycastLocationValid(canvasPoint))
            {
                return false;
            }
        }

        return true;
    }

    internal abstract UIDrawKind Kind { get; }
}
