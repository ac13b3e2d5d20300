using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>Pins the multi-item view's top bar to the top of the screen, with its return button at the left.</summary>
public sealed class PelioUICenterCanvas : Component
{
    public const float TopMargin = 80f;
    public const float ReturnX = 60f;

    protected override void Start()
    {
        var top = Transform.Find("MulitTarget/Top")?.SceneObject.GetComponent<RectTransform>();
        if (top == null)
        {
            return;
        }

        // Screen coordinates: from the lower-left corner of the canvas the top bar lives on.
        top.AnchorMin = Vector2.Zero;
        top.AnchorMax = Vector2.Zero;
        top.AnchoredPosition = new Vector2((int)Canvas.TargetWidth / 2, Canvas.TargetHeight - TopMargin);
        var back = top.Transform.Find("ReturnButton")?.SceneObject.GetComponent<RectTransform>();
        if (back != null)
        {
            back.AnchorMin = new Vector2(0.5f, 0.5f);
            back.AnchorMax = new Vector2(0.5f, 0.5f);
            back.AnchoredPosition = new Vector2(ReturnX - top.AnchoredPosition.X, back.AnchoredPosition.Y);
        }
    }
}
