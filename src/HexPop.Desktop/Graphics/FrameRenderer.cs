using HexPop.Runtime;
using HexPop.Runtime.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Draws one frame of the world onto the fixed 720 x 1280 canvas: the backdrop, the world through the main
/// camera, then the user-interface canvases on top. <see cref="Prepare"/> collects the frame's draw lists
/// once and hashes them, so the host can skip a frame that would look like the last one; whatever lies
/// under a full-canvas opaque image is neither hashed nor drawn.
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
    private readonly List<WorldDrawItem> _worldItems = new(512);
    private readonly List<UIDrawItem> _uiItems = new(512);
    private readonly Predicate<string> _isOpaqueSprite;
    private World? _prepared;
    private Camera? _camera;

    public FrameRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        Atlas = ShapeAtlas.Create(device);
        _isOpaqueSprite = Atlas.IsOpaque;
        _canvas = new CanvasBatch(device, Atlas, fonts);
        _world = new WorldRenderer(_canvas);
        _ui = new UiRenderer(_canvas);
        _backdrop = new BackdropDrawer(device);
        Target = new RenderTarget2D(device, CanvasWidth, CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
    }

    public RenderTarget2D Target { get; }

    public ShapeAtlas Atlas { get; }

    /// <summary>Index of the UI item that hides everything under it in the prepared frame, or -1.</summary>
    public int CoverIndex { get; private set; } = -1;

    /// <summary>
    /// Collects what the frame will draw and returns a hash of everything that decides its pixels. Call after
    /// the world's step and before <see cref="Render"/> or <see cref="RenderDirect"/>.
    /// </summary>
    public ulong Prepare(World world)
    {
        _prepared = world;
        _camera = Camera.Main;
        UIDrawList.Collect(world, _uiItems);
        CoverIndex = UIDrawListCover.FindTopmost(_uiItems, CanvasWidth, CanvasHeight, _isOpaqueSprite);
        var hash = default(SignatureHasher);
        var focused = world.FindSystem<EventSystem>()?.FocusedInputField;
        UIDrawListSignature.Add(ref hash, _uiItems, Math.Max(0, CoverIndex), focused, UiRenderer.CaretShown((float)world.UnscaledTime));
        _worldItems.Clear();
        hash.Add(CoverIndex < 0);
        if (CoverIndex < 0 && _camera != null)
        {
            WorldDrawList.Collect(world, _worldItems);
            WorldDrawListSignature.Add(ref hash, _worldItems, _camera);
        }

        return hash.Value;
    }

    /// <summary>Draws the prepared frame into <see cref="Target"/>, the canvas texture that is letterboxed and saved.</summary>
    public void Render()
    {
        _device.SetRenderTarget(Target);

        // Clearing first tells the driver the old contents are not needed; a software rasteriser would
        // otherwise read every tile back before drawing over it.
        _device.Clear(XnaColor.Black);
        _canvas.Surface = new XnaRectangle(0, 0, CanvasWidth, CanvasHeight);
        DrawFrame();
        _device.SetRenderTarget(null);
    }

    /// <summary>
    /// Draws the prepared frame straight into the window's back buffer at <paramref name="area"/>, at any
    /// scale: a viewport over the area and a scale in the batch, which saves the full-canvas copy of the
    /// target. The caller still renders to the target when it needs the pixels (screenshots).
    /// </summary>
    public void RenderDirect(XnaRectangle area)
    {
        var full = _device.Viewport;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
        _canvas.Surface = area;
        DrawFrame();
        _device.Viewport = full;
    }

    private void DrawFrame()
    {
        if (_prepared is not { } world)
        {
            return;
        }

        var cover = CoverIndex;
        if (cover < 0)
        {
            var top = _camera?.BackgroundColor ?? DefaultTop;
            var bottom = _camera?.BackgroundColorBottom ?? DefaultBottom;
            _backdrop.Draw(CanvasWidth, CanvasHeight, XnaColors.Opaque(top), XnaColors.Opaque(bottom));
        }

        _canvas.Begin();
        if (cover < 0 && _camera != null)
        {
            _world.Draw(world, _worldItems, _camera);
        }

        _ui.Draw(world, _uiItems, Math.Max(0, cover));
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
