using System.Numerics;

namespace HexPop.Runtime;

/// <summary>
/// An orthographic camera looking down -z at the plane of the field. Screen points are pixels of the
/// reference canvas (720 x 1280) with the origin at the bottom left and y up, the convention pointer input
/// uses, so a pointer position maps straight to the world.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    /// <summary>The first enabled camera of the current world, or null.</summary>
    public static Camera? Main => World.HasCurrent ? World.Current.FindSystem<RenderSystem>()?.MainCamera : null;

    /// <summary>Half the visible height in world units; 640 / 95 gives about 95 pixels per unit.</summary>
    public float OrthographicSize { get; set; } = 640f / 95f;

    /// <summary>Always drawn orthographically; kept so fitting code can branch as it would on a device.</summary>
    public bool Orthographic { get; set; } = true;

    /// <summary>Stored for fitting code only; the backend has no perspective projection.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Colour at the top of the backdrop behind the world.</summary>
    public Color BackgroundColor { get; set; } = Color.FromBytes(0x14, 0x1B, 0x2E);

    /// <summary>Colour at the bottom of the backdrop; the backdrop is a vertical gradient between the two.</summary>
    public Color BackgroundColorBottom { get; set; } = Color.FromBytes(0x0B, 0x10, 0x20);

    public float PixelWidth { get; set; } = ReferenceWidth;

    public float PixelHeight { get; set; } = ReferenceHeight;

    public float Aspect => PixelHeight <= 0f ? 1f : PixelWidth / PixelHeight;

    /// <summary>Screen pixels per world unit at the current size.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0f ? 0f : PixelHeight * 0.5f / OrthographicSize;

    /// <summary>Screen point (pixels, origin bottom left) to the world; z of the result is the input's z plus the camera's.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ppu = PixelsPerUnit;
        var cam = Transform.Position;
        if (ppu <= 0f)
        {
            return new Vector3(cam.X, cam.Y, cam.Z + screen.Z);
        }

        return new Vector3(
            cam.X + ((screen.X - (PixelWidth * 0.5f)) / ppu),
            cam.Y + ((screen.Y - (PixelHeight * 0.5f)) / ppu),
            cam.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    /// <summary>World point to screen pixels (origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var cam = Transform.Position;
        return new Vector3(
            (PixelWidth * 0.5f) + ((world.X - cam.X) * ppu),
            (PixelHeight * 0.5f) + ((world.Y - cam.Y) * ppu),
            world.Z - cam.Z);
    }

    /// <summary>World point to canvas pixels with the origin at the top left and y down, as the backend draws.</summary>
    public Vector2 WorldToCanvasPixel(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X, PixelHeight - s.Y);
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
