using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Components;

/// <summary>
/// On a user-interface root: on a squarish (tablet) screen, every canvas below it is scaled by the screen's
/// height only, so tall layouts keep their vertical spacing and gain room at the sides.
/// </summary>
public sealed class IpadFit : Component
{
    public const float SquarishRatio = 0.7f;

    private readonly List<Canvas> canvases = new();

    /// <summary>The screen's shape; the canvas target unless a host says otherwise.</summary>
    public static float ScreenRatio => Canvas.TargetWidth / Canvas.TargetHeight;

    protected override void Awake() => Fit(ScreenRatio);

    /// <summary>Matches the height of every canvas below when <paramref name="screenRatio"/> is squarish.</summary>
    public void Fit(float screenRatio)
    {
        if (screenRatio < SquarishRatio)
        {
            return;
        }

        canvases.Clear();
        SceneObject.GetComponentsInChildren(canvases, includeInactive: true);
        foreach (var canvas in canvases)
        {
            // A canvas scales by the smaller of its width and height ratios; widening its reference area to
            // the screen's shape leaves the height as the deciding one.
            canvas.ReferenceWidth = MathF.Max(canvas.ReferenceWidth, canvas.ReferenceHeight * screenRatio);
        }
    }
}
