namespace HexPop.Runtime;

/// <summary>
/// Something drawn in world space through the camera. Renderers register with the world's
/// <see cref="RenderSystem"/> while enabled, so the backend walks a flat list instead of the scene graph.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>
    /// Sprites ordered below this are the scene's background (a field's panel and walls): they change
    /// rarely, so a backend may compose them once into a kept layer and copy that where a frame changed.
    /// </summary>
    public const int BackgroundBelow = 0;

    /// <summary>Higher orders draw on top; ties go to the nearer z, then to the one enabled later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Assigned when enabled; breaks sorting ties so the order is stable from frame to frame.</summary>
    internal long Sequence { get; set; }

    internal abstract WorldDrawKind Kind { get; }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
