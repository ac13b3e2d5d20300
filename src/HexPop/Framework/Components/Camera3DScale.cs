using HexPop.Runtime;

namespace HexPop.Framework.Components;

/// <summary>
/// Fits a camera designed for one screen shape to the actual one, once when it starts: an orthographic
/// camera keeps the design width in view; a perspective rig widens its view and moves its parent.
/// </summary>
public sealed class Camera3DScale : Component
{
    public bool isOrthographic = true;
    public float designWidth = Camera.ReferenceWidth;
    public float designHeight = Camera.ReferenceHeight;
    public float initFieldOfView = 60f;
    public float initOrthographicSize = 640f / 95f;
    public float heightFactor;
    public Camera? myCamera;
    public float initAspectRatio;
    public float infactAspectRatio;

    protected override void Start()
    {
        var cam = myCamera ?? GetComponent<Camera>();
        if (cam == null || designHeight <= 0f)
        {
            return;
        }

        initAspectRatio = designWidth / designHeight;
        infactAspectRatio = cam.PixelHeight <= 0f ? initAspectRatio : cam.PixelWidth / cam.PixelHeight;
        if (isOrthographic)
        {
            cam.OrthographicSize = initAspectRatio * initOrthographicSize / infactAspectRatio;
            return;
        }

        cam.FieldOfView = initAspectRatio * initFieldOfView / infactAspectRatio;
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        var p = parent.Position;
        p.Y = p.Y * initAspectRatio / infactAspectRatio * (1f - (heightFactor * (infactAspectRatio - initAspectRatio)));
        if (Application.DeviceModel.Trim().ToLowerInvariant().StartsWith("ipad", StringComparison.Ordinal))
        {
            p.Y = 12.7f;
        }

        parent.Position = p;
    }
}
