using HexPop.Runtime;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Draws one frame of the world onto the fixed 720 x 1280 canvas: the backdrop, the world through the main
/// camera, then the user-interface canvases on top.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    public const int CanvasWidth = (int)Camera.ReferenceWidth;
    public const int CanvasHeight = (int)Camera.ReferenceHeight;

    private static readonly HexPop.Runtime.Color DefaultTop = HexPop.Runtime.Color.FromBytes(0x14, 0x1B, 0x2E);
    private static readonly HexPop.Runtime.Color DefaultBottom = HexPop.Runtime.Color.FromBytes(0x0B, 0x10, 0x20);

    private readonly GraphicsDevice _device;
    private readonly CanvasBatch _canvas;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly BackdropDrawer _backdrop;

    public FrameRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        Atlas = ShapeAtlas.Create(device);
        _canvas = new CanvasBatch(device, Atlas, fonts);
        _world = new WorldRenderer(_canvas);
        _ui = new UiRenderer(_canvas);
        _backdrop = new BackdropDrawer(device);
        Target = new RenderTarget2D(device, CanvasWidth, CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
    }

    public RenderTarget2D Target { get; }

    public ShapeAtlas Atlas { get; }

    /// <summary>Draws the frame into <see cref="Target"/>, the canvas texture that is letterboxed and saved.</summary>
    public void Render(World world)
    {
        _device.SetRenderTarget(Target);

        // Clearing first tells the driver the old contents are not needed; a software rasteriser would
        // otherwise read every tile back before drawing over it.
        _device.Clear(XnaColor.Black);
        _canvas.ClipOffset = Microsoft.Xna.Framework.Point.Zero;
        DrawFrame(world);
        _device.SetRenderTarget(null);
    }

    /// <summary>
    /// Draws the frame straight into the window's back buffer at <paramref name="area"/>, which must be the
    /// canvas at 1:1. Saves a full-canvas copy per frame; the caller still renders to the target when it
    /// needs the pixels (screenshots).
    /// </summary>
    public void RenderDirect(World world, Microsoft.Xna.Framework.Rectangle area)
    {
        var full = _device.Viewport;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(area.X, area.Y, CanvasWidth, CanvasHeight);
        _canvas.ClipOffset = area.Location;
        DrawFrame(world);
        _device.Viewport = full;
    }

    private void DrawFrame(World world)
    {
        var camera = Camera.Main;
        var top = camera?.BackgroundColor ?? DefaultTop;
        var bottom = camera?.BackgroundColorBottom ?? DefaultBottom;
        _backdrop.Draw(CanvasWidth, CanvasHeight, XnaColors.Opaque(top), XnaColors.Opaque(bottom));

        _canvas.Begin();
        if (camera != null)
        {
            _world.Draw(world, camera);
        }

        _ui.Draw(world);
        _canvas.End();
    }

    public void Dispose()
    {
        Target.Dispose();
        _backdrop.Dispose();
        _canvas.Dispose();
        Atlas.Dispose();
    }
}
