using HexPop.Runtime;
using Microsoft.Xna.Framework.Graphics;
using Rect = HexPop.Runtime.UI.Rect;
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
    // Linear filtering may reach a pixel past the middle slice's edge; this many are left out of the flat part.
    private const float FilterReach = 2f;

    private readonly GraphicsDevice _device;
    private readonly ShapeAtlas _atlas;
    private readonly SpriteBatch _copy;
    private readonly List<Rect> _over = new(8);
    private Rect _flat;
    private RenderTarget2D? _target;
    private ulong _look;
    private ulong _previousLook;
    private ulong _composedLook;
    private bool _composed;

    public FloorLayer(GraphicsDevice device, ShapeAtlas atlas)
    {
        _device = device;
        _atlas = atlas;
        _copy = new SpriteBatch(device, 16);
    }

    /// <summary>Leading items of this frame's world draw list that the layer holds.</summary>
    public int Count { get; private set; }

    /// <summary>The colour of the layer wherever <see cref="IsFlat"/> holds.</summary>
    public XnaColor FlatColor { get; private set; }

    /// <summary>
    /// True when the layer is one colour, <see cref="FlatColor"/>, all over <paramref name="area"/> (canvas
    /// pixels): inside the middle of an opaque nine-sliced panel and clear of every background sprite drawn
    /// after it. There an untextured fill draws exactly what a copy of the layer would, for less.
    /// </summary>
    public bool IsFlat(XnaRectangle area)
    {
        if (_flat.Width <= 0f || area.Left < _flat.XMin || area.Top < _flat.YMin || area.Right > _flat.XMax || area.Bottom > _flat.YMax)
        {
            return false;
        }

        var r = new Rect(area.X, area.Y, area.Width, area.Height);
        foreach (var over in _over)
        {
            if (DamageRects.Overlap(over, r))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Finds this frame's background at the head of <paramref name="items"/> and hashes it with the camera,
    /// which also decides the backdrop's gradient. Call once a frame.
    /// </summary>
    public void Measure(List<WorldDrawItem> items, Camera? camera)
    {
        _previousLook = _look;
        Count = 0;
        _flat = default;
        _over.Clear();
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
            if (FlatMiddle(sprite, camera, out var middle) && middle.Width * middle.Height > _flat.Width * _flat.Height)
            {
                // A larger flat panel hides what was drawn before it there; only what follows can cover it.
                _flat = middle;
                FlatColor = XnaColors.Premultiply(sprite.Color);
                _over.Clear();
            }
            else if (_flat.Width > 0f)
            {
                _over.Add(DrawBounds.Of(sprite, camera));
            }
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

    /// <summary>The part of an unturned, opaque nine-sliced sprite that is its tint alone, in canvas pixels.</summary>
    private bool FlatMiddle(SpriteRenderer sprite, Camera camera, out Rect middle)
    {
        middle = default;
        var name = sprite.Sprite?.Name;
        if (name == null || sprite.Color.A < 1f || sprite.Transform.EulerZ % 360f != 0f || sprite.FlipX || sprite.FlipY || !_atlas.HasFlatMiddle(name))
        {
            return false;
        }

        var ppu = camera.PixelsPerUnit;
        var scale = sprite.Transform.LossyScale;
        var w = MathF.Abs(sprite.Size.X * scale.X) * ppu;
        var h = MathF.Abs(sprite.Size.Y * scale.Y) * ppu;

        // The nine-slice's border on screen, as CanvasBatch.DrawNineSlice sizes it.
        var border = MathF.Min(_atlas.Get(name).Border * WorldRenderer.BorderScale(ppu), MathF.Min(w, h) * 0.5f) + FilterReach;
        var centre = camera.WorldToCanvasPixel(sprite.Transform.Position);
        var halfW = (w * 0.5f) - border;
        var halfH = (h * 0.5f) - border;
        if (halfW <= 0f || halfH <= 0f)
        {
            return false;
        }

        middle = new Rect(centre.X - halfW, centre.Y - halfH, 2f * halfW, 2f * halfH);
        return true;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _copy.Dispose();
    }
}
