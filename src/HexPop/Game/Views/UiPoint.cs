using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Game.Views;

/// <summary>
/// Places user-interface objects at points given in canvas pixels (the interface's world space, origin at
/// the bottom left): the flying icons and coins travel between points of different windows.
/// </summary>
public static class UiPoint
{
    /// <summary>The anchored position that puts the rectangle's pivot on the canvas-pixel point.</summary>
    public static Vector2 AnchoredFor(RectTransform rect, Vector2 canvasPoint)
    {
        var parent = rect.Transform.Parent;
        var inParent = canvasPoint;
        if (parent != null)
        {
            var canvas = parent.SceneObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                inParent = canvas.ScreenToCanvasLocal(canvasPoint);
            }
            else if (parent.SceneObject.GetComponent<RectTransform>() is { } parentRect && parentRect.CanvasToLocal(canvasPoint, out var local))
            {
                inParent = local;
            }
        }

        var r = rect.Rect;
        var pivot = new Vector2(r.X + (rect.Pivot.X * r.Width), r.Y + (rect.Pivot.Y * r.Height));
        return rect.AnchoredPosition + (inParent - pivot);
    }

    /// <summary>Moves an interface object's pivot to the canvas-pixel point, or a world object to the world point.</summary>
    public static void Place(SceneObject obj, Vector3 point)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null)
        {
            obj.Transform.Position = point;
            return;
        }

        rect.AnchoredPosition = AnchoredFor(rect, new Vector2(point.X, point.Y));
    }
}
