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
        Target = new RenderTarget2D(device, CanvasWidth, CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    public RenderTarget2D Target { get; }

    public ShapeAtlas Atlas { get; }

    public void Render(World world)
    {
        _device.SetRenderTarget(Target);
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
        _device.SetRenderTarget(null);
    }

    public void Dispose()
    {
        Target.Dispose();
        _backdrop.Dispose();
        _canvas.Dispose();
        Atlas.Dispose();
    }
}
