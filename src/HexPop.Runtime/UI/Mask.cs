namespace HexPop.Runtime.UI;

/// <summary>
/// Clips everything below its object to its rectangle (scroll areas, the bar of a progress meter). The clip is
/// the axis-aligned bounds of the rectangle in canvas pixels, so a rotated mask clips to its bounds. Clipped
/// parts are neither drawn nor hit by the pointer. Nested masks clip to their overlap.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn; it clips either way.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
