using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Components;

/// <summary>
/// On a full-screen image that blocks touches (a tutorial dimmer): the hole over <see cref="target"/> lets
/// touches through to what lies below; everywhere else the image catches them. Without a target it blocks
/// everywhere.
/// </summary>
public sealed class EventPenetrateProxy : Component, IRaycastFilter
{
    public Image? target;

    public void SetTarget(Image? image) => target = image;

    /// <summary>Whether a touch at this canvas-pixel point counts as hitting the blocking image.</summary>
    public bool IsRaycastLocationValid(Vector2 canvasPoint)
    {
        var rect = target != null && Component.IsAlive(target) ? target.RectTransform : null;
        return rect == null || !rect.ContainsCanvasPoint(canvasPoint);
    }
}
