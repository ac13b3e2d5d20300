using HexPop.Runtime;
using HexPop.Runtime.UI;
using Microsoft.Xna.Framework.Graphics;
using Rect = HexPop.Runtime.UI.Rect;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Draws one frame of the world onto the fixed 720 x 1280 canvas: the backdrop, the world through the main
/// camera, then the user-interface canvases on top. <see cref="Prepare"/> collects the frame's draw lists
/// once and hashes them item by item, so the host can skip a frame that would look like the last one or
/// redraw only the region that changed; whatever lies under a full-canvas opaque image is neither hashed
/// nor drawn.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    public const int CanvasWidth = (int)Camera.ReferenceWidth;
    public const int CanvasHeight = (int)Camera.ReferenceHeight;

    // Above this share of the canvas the rectangles' passes and the copy cost about what one whole frame does.
    private const float MaxPartialShare = 0.6f;

    // Most damage parts one renderer reports (a burst's particles); a larger burst damages its whole box.
    private const int MaxParts = 64;

    private static readonly HexPop.Runtime.Color DefaultTop = HexPop.Runtime.Color.FromBytes(0x14, 0x1B, 0x2E);
    private static readonly HexPop.Runtime.Color DefaultBottom = HexPop.Runtime.Color.FromBytes(0x0B, 0x10, 0x20);

    private readonly GraphicsDevice _device;
    private readonly CanvasBatch _canvas;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly BackdropDrawer _backdrop;
    private readonly FloorLayer _floor;
    private readonly List<WorldDrawItem> _worldItems = new(512);
    private readonly List<UIDrawItem> _uiItems = new(512);
    private readonly Predicate<string> _isOpaqueSprite;
    private World? _prepared;
    private bool _glyphsWarmed;
    private bool _targetCurrent;
    private bool _floorComposed;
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
        _floor = new FloorLayer(device, Atlas);
        Target = new RenderTarget2D(device, CanvasWidth, CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    public RenderTarget2D Target { get; }

    public ShapeAtlas Atlas { get; }

    /// <summary>Index of the UI item that hides everything under it in the prepared frame, or -1.</summary>
    public int CoverIndex { get; private set; } = -1;

    /// <summary>How often the background layer was composed (once per change of the field's panel, walls or size).</summary>
    public int FloorCompositions { get; private set; }

    /// <summary>What changed since the frame last shown: the whole canvas, a region, or nothing.</summary>
    public FrameDamage Damage { get; } = new();

    /// <summary>
    /// Collects what the frame will draw and returns a hash of everything that decides its pixels, with the
    /// damaged region in <see cref="Damage"/>. Call after the world's step and before drawing.
    /// </summary>
    public ulong Prepare(World world)
    {
        _prepared = world;
        _glyphsWarmed = false;
        _floorComposed = false;
        _camera = Camera.Main;
        UIDrawList.Collect(world, _uiItems);
        CoverIndex = UIDrawListCover.FindTopmost(_uiItems, CanvasWidth, CanvasHeight, _isOpaqueSprite);
        var global = default(SignatureHasher);
        global.Add(CoverIndex < 0);
        _worldItems.Clear();
        if (CoverIndex < 0 && _camera != null)
        {
            WorldDrawListSignature.AddCamera(ref global, _camera);
            WorldDrawList.Collect(world, _worldItems);
        }

        _floor.Measure(_worldItems, CoverIndex < 0 ? _camera : null);

        Damage.Begin(global.Value);
        Span<Rect> parts = stackalloc Rect[MaxParts];
        for (var i = 0; i < _worldItems.Count; i++)
        {
            var renderer = _worldItems[i].Renderer;
            var look = default(SignatureHasher);
            WorldDrawListSignature.AddRenderer(ref look, renderer);
            var count = DrawBounds.PartsOf(renderer, _camera!, parts);
            Damage.Add(renderer, look.Value, DrawBounds.Of(renderer, _camera!), parts[..count]);
        }

        var focused = world.FindSystem<EventSystem>()?.FocusedInputField;
        var caret = UiRenderer.CaretShown((float)world.UnscaledTime);
        for (var i = Math.Max(0, CoverIndex); i < _uiItems.Count; i++)
        {
            var item = _uiItems[i];
            var look = default(SignatureHasher);
            UIDrawListSignature.AddItem(ref look, item, focused, caret);

            // A text's box (grown for overflow by one and a half times its size) is far larger than its
            // glyphs: a popping combo text damaged most of the canvas.
            var bounds = item.Kind == UIDrawKind.Text && _ui.TryTextBounds(item, (Text)item.Graphic, focused, out var ink) ? ink : DrawBounds.Of(item);
            Damage.Add(item.Graphic, look.Value, bounds);
        }

        Damage.End();
        return Damage.Signature;
    }

    /// <summary>
    /// True when the damaged rectangles cover little enough of the canvas that redrawing only them on the
    /// target and copying it beats drawing the whole frame straight into the window.
    /// </summary>
    public bool DamageIsSmall => !_floorComposed && !Damage.IsFull && Damage.Rects.Count > 0
        && Damage.Rects.Area <= MaxPartialShare * CanvasWidth * CanvasHeight;

    /// <summary>True when <see cref="DamageIsSmall"/> and the target still holds the frame last shown.</summary>
    public bool PartialRedrawPays => _targetCurrent && DamageIsSmall;

    /// <summary>
    /// Composes the background layer for frames drawn into <paramref name="area"/> when it is stale there and
    /// has held still since the last frame. Call before anything of the frame is drawn: the switch of target
    /// leaves the window's back buffer undefined, so a frame that composed is drawn whole
    /// (<see cref="DamageIsSmall"/> is false then). True when it composed.
    /// </summary>
    public bool ComposeFloorIfDue(XnaRectangle area)
    {
        if (_prepared == null || !_floor.IsDueFor(area))
        {
            return false;
        }

        var surface = _canvas.Surface;
        _canvas.Surface = _floor.BeginCompose(area);
        DrawBackdrop(null);
        _canvas.Begin();
        _world.Draw(_prepared, _worldItems, _camera!, end: _floor.Count);
        _canvas.End();
        _floor.EndCompose();
        _canvas.Surface = surface;
        _floorComposed = true;
        FloorCompositions++;
        return true;
    }

    /// <summary>
    /// Draws the prepared frame into <see cref="Target"/>, the canvas texture that is letterboxed and saved:
    /// only the damaged region when <paramref name="onlyDamage"/> and <see cref="PartialRedrawPays"/>, else all.
    /// </summary>
    public void Render(bool onlyDamage = false)
    {
        _device.SetRenderTarget(Target);
        _canvas.Surface = new XnaRectangle(0, 0, CanvasWidth, CanvasHeight);
        if (onlyDamage && PartialRedrawPays)
        {
            // Each rectangle is a pass of its own under its scissor, drawing only what reaches into it.
            var rects = Damage.Rects;
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                _canvas.Damage = new XnaRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                DrawFrame(r);
            }
        }
        else
        {
            // Clearing first tells the driver the old contents are not needed; a software rasteriser would
            // otherwise read every tile back before drawing over it. Drawn layer by layer, never from the kept
            // background: what is saved is the frame as drawn whole.
            _device.Clear(XnaColor.Black);
            _canvas.Damage = null;
            DrawFrame(null, floor: false);
        }

        _canvas.Damage = null;
        _device.SetRenderTarget(null);
        _targetCurrent = true;
    }

    /// <summary>
    /// Draws the whole prepared frame straight into the window's back buffer at <paramref name="area"/>, at
    /// any scale: a viewport over the area and a scale in the batch, which saves the full-canvas copy of the
    /// target. The target no longer matches the screen afterwards.
    /// </summary>
    public void RenderDirect(XnaRectangle area)
    {
        var full = _device.Viewport;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
        _canvas.Surface = area;
        DrawFrame(null);
        _device.Viewport = full;
        _targetCurrent = false;
    }

    /// <summary>
    /// Redraws only the damaged rectangles of the prepared frame straight into the window's back buffer at
    /// <paramref name="area"/>, which must still hold the frame last shown there (a back buffer that is
    /// copied from, never swapped); each rectangle's window pixels go to <paramref name="damaged"/>.
    /// </summary>
    public void RenderDamageDirect(XnaRectangle area, List<XnaRectangle> damaged)
    {
        var full = _device.Viewport;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
        _canvas.Surface = area;
        damaged.Clear();
        var rects = Damage.Rects;
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            var canvas = new XnaRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            _canvas.Damage = canvas;
            damaged.Add(_canvas.ToSurface(canvas));
            DrawFrame(r);
        }

        _canvas.Damage = null;
        _device.Viewport = full;
        _targetCurrent = false;
    }

    /// <summary>The prepared frame is on screen: the next one's damage is measured against it.</summary>
    public void Shown() => Damage.Shown();

    /// <summary>Draws the prepared frame; with <paramref name="only"/>, just the items whose bounds reach into it.</summary>
    private void DrawFrame(Rect? only, bool floor = true)
    {
        if (_prepared is not { } world)
        {
            return;
        }

        var cover = CoverIndex;
        var scissor = _canvas.Damage is { } damage ? _canvas.ToSurface(damage) : (XnaRectangle?)null;
        var fromFloor = floor && cover < 0 && _floor.Count > 0 && _floor.IsCurrentFor(_canvas.Surface);
        if (fromFloor && _canvas.Damage is { } part && _floor.IsFlat(part))
        {
            // Inside the panel's plain middle the layer is one colour: a fill, with no texture to read.
            _backdrop.Draw(CanvasWidth, CanvasHeight, _floor.FlatColor, _floor.FlatColor, scissor);
        }
        else if (fromFloor)
        {
            _floor.Copy(_canvas.Surface, scissor);
        }
        else if (cover < 0)
        {
            DrawBackdrop(scissor);
        }

        _canvas.Begin();
        if (cover < 0 && _camera != null)
        {
            _world.Draw(world, _worldItems, _camera, only, Damage, fromFloor ? _floor.Count : 0);
        }

        _ui.Draw(world, _uiItems, Math.Max(0, cover), only, Damage, _worldItems.Count);
        if (!_glyphsWarmed)
        {
            // Once a frame, however many damaged rectangles it is drawn in.
            _glyphsWarmed = true;
            while (world.TextForecast.TryTake(out var text, out var content, out var pops))
            {
                _canvas.Glyphs.Expect(text, text.Bold, content, TextLayout.Quantise(TextForecast.RestingPixels(text)), pops);
            }

            _canvas.Glyphs.Step(_canvas);
            _canvas.Glyphs.Prune(world.FrameCount);
        }

        _canvas.End();
    }

    private void DrawBackdrop(XnaRectangle? scissor)
    {
        var top = _camera?.BackgroundColor ?? DefaultTop;
        var bottom = _camera?.BackgroundColorBottom ?? DefaultBottom;
        _backdrop.Draw(CanvasWidth, CanvasHeight, XnaColors.Opaque(top), XnaColors.Opaque(bottom), scissor);
    }

    public void Dispose()
    {
        _floor.Dispose();
        Target.Dispose();
        _backdrop.Dispose();
        _canvas.Dispose();
        Atlas.Dispose();
    }
}
