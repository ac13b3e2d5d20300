using HexPop.Runtime;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The backdrop and the scene's background sprites (ordered below <see cref="Renderer.BackgroundBelow"/>:
/// the field's panel and walls) composed once into a kept target at the size frames are drawn at, and
/// copied opaque into each damaged rectangle: one texel a pixel in place of the gradient with the panel
/// and walls blended over it. It is composed again only once a change has held still for a frame, so a
/// background that moves every frame is drawn layer by layer as before.
/// </summary>
internal sealed class FloorLayer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _copy;
    private RenderTarget2D? _target;
    private ulong _look;
    private ulong _previousLook;
    private ulong _composedLook;
    private bool _composed;

    public FloorLayer(GraphicsDevice device)
    {
        _device = device;
        _copy = new SpriteBatch(device, 16);
    }

    /// <summary>Leading items of this frame's world draw list that the layer holds.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Finds this frame's background at the head of <paramref name="items"/> and hashes it with the camera,
    /// which also decides the backdrop's gradient. Call once a frame.
    /// </summary>
    public void Measure(List<WorldDrawItem> items, Camera? camera)
    {
        _previousLook = _look;
        Count = 0;
        if (camera == null)
        {
            _look = 0;
            return;
        }

        var hash = default(SignatureHasher);
        WorldDrawListSignature.AddCamera(ref hash, camera);
        while (Count < items.Count && items[Count].Renderer is SpriteRenderer { SortingOrder: < Renderer.BackgroundBelow } sprite)
        {
            WorldDrawListSignature.AddRenderer(ref hash, sprite);
            Count++;
        }

        hash.Add(Count);
        _look = hash.Value;
    }

    /// <summary>True when the kept layer shows this frame's background at the size of <paramref name="surface"/>.</summary>
    public bool IsCurrentFor(XnaRectangle surface) =>
        _composed && _composedLook == _look && _target != null && _target.Width == surface.Width && _target.Height == surface.Height;

    /// <summary>True when the layer is stale for <paramref name="surface"/> and the background held still since the last frame.</summary>
    public bool IsDueFor(XnaRectangle surface) =>
        Count > 0 && surface.Width > 0 && surface.Height > 0 && _look == _previousLook && !IsCurrentFor(surface);

    /// <summary>
    /// Points drawing at the kept target, sized as <paramref name="surface"/>, and returns the target's own
    /// rectangle to draw the background into; <see cref="EndCompose"/> switches back to the window.
    /// </summary>
    public XnaRectangle BeginCompose(XnaRectangle surface)
    {
        if (_target == null || _target.Width != surface.Width || _target.Height != surface.Height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, surface.Width, surface.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        _device.SetRenderTarget(_target);
        _device.Clear(XnaColor.Black);
        return new XnaRectangle(0, 0, surface.Width, surface.Height);
    }

    public void EndCompose()
    {
        _device.SetRenderTarget(null);
        _composedLook = _look;
        _composed = true;
    }

    /// <summary>
    /// Copies the layer into <paramref name="area"/> (surface pixels) of a surface whose viewport starts at
    /// <paramref name="surface"/>'s corner, or into all of it; no blending, so nothing under it is read.
    /// </summary>
    public void Copy(XnaRectangle surface, XnaRectangle? area)
    {
        var target = _target!;
        var part = area is { } a
            ? XnaRectangle.Intersect(new XnaRectangle(a.X - surface.X, a.Y - surface.Y, a.Width, a.Height), new XnaRectangle(0, 0, target.Width, target.Height))
            : new XnaRectangle(0, 0, target.Width, target.Height);
        if (part.Width <= 0 || part.Height <= 0)
        {
            return;
        }

        _copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _copy.Draw(target, part, part, XnaColor.White);
        _copy.End();
    }

    public void Dispose()
    {
        _target?.Dispose();
        _copy.Dispose();
    }
}
