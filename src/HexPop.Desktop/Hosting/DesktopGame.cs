using HexPop.Desktop.Audio;
using HexPop.Desktop.Graphics;
using HexPop.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// The MonoGame game: one world step per frame with the real frame time, paced by our own frame limiter
/// (or, while nothing changes and nobody plays, by waits for the next input event);
/// the frame's damaged parts redrawn on the kept canvas target and copied into the letterboxed window area
/// when they are small, the whole frame drawn straight into that area otherwise, and nothing drawn when it
/// would look exactly like the frame on screen; input routed to the runtime, focus and quit reported to it.
/// </summary>
internal sealed class DesktopGame : Game
{
    private static readonly Color BarColor = new(0x0B, 0x10, 0x20);

    private readonly World _world;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly string _fontFolder;
    private FrameLimiter? _limiter;
    private readonly IdlePacer? _idle;
    private readonly Func<double> _nextWorkIn;
    private readonly SdlLoopWaker? _waker;
    private long _lastUpdateTicks;

    /// <summary>How far short of the deadline a sleep's catch-up step stops: well past float rounding of game time.</summary>
    private const double CatchUpMargin = 0.002;
    private int _idleWaits;
    private int _requestsSeen;
    private (int Width, int Height)? _windowedSize;
    private WindowExposeWatch? _expose;
    private FrameRenderer? _renderer;
    private SpriteBatch? _present;
    private FontLibrary? _fonts;
    private DesktopInput? _input;
    private DesktopAudioOutput? _audio;
    private SubBufferPresent? _subBuffer;
    private readonly List<Rectangle> _damaged = new(8);
    private bool _backBufferCurrent;
    private bool _copyAllowed;
    private int _wholeFrames;
    private int _partialFrames;
    private int _unchangedFrames;
    private bool _presentByCopy;
    private bool _partialDrawn;
    private int _frames;
    private bool _resizePending;
    private bool _quitSent;
    private bool _screenshotDone;
    private bool _readyLogged;
    private bool _focused = true;
    private bool _redrawNeeded = true;
    private ulong _shownSignature;
    private ulong _preparedSignature;
    private volatile bool _quitRequested;
    private (int X, int Y)? _rememberedPosition;
    private string? _title;

    public DesktopGame(World world, DesktopHostOptions options, string fontFolder)
    {
        _world = world;
        _options = options;
        _fontFolder = fontFolder;
        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = options.VSync,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // MonoGame's fixed time step waits in 1 ms sleeps; our limiter sleeps once to the deadline instead.
        IsFixedTimeStep = false;
        if (options.FramesPerSecond > 0)
        {
            _limiter = new FrameLimiter(options.FramesPerSecond, new SystemFrameClock());
        }

        // Runs that count frames or step fixed time keep their pace; so do runs that draw every frame.
        if (options.Frames == null && options.FixedTimeStep == null && !options.DrawUnchangedFrames)
        {
            _idle = new IdlePacer(WaitForEvent);
            _waker = SdlLoopWaker.Start();
        }

        _nextWorkIn = world.NextWorkIn;

        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += (_, _) =>
        {
            _resizePending = _redrawNeeded = true;
            _copyAllowed = false;
        };
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        Exiting += (_, _) => OnQuit();
    }

    /// <summary>0 on success, 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the loop to close the window at its next frame, as the close button does (any thread).</summary>
    public void RequestQuit()
    {
        _quitRequested = true;
        _waker?.Wake();
    }

    /// <summary>Canvas size the window currently shows it at (for input mapping and tests).</summary>
    public Rectangle CanvasOnWindow { get; private set; }

    protected override void Initialize()
    {
        var (w, h) = InitialSize();
        _graphics.PreferredBackBufferWidth = w;
        _graphics.PreferredBackBufferHeight = h;
        _graphics.IsFullScreen = _options.Fullscreen;
        _graphics.HardwareModeSwitch = false;
        _graphics.ApplyChanges();
        StartupTimeline.Mark("window sized");
        if (!_options.Fullscreen && _rememberedPosition is { } at)
        {
            Window.Position = new Point(at.X, at.Y);
        }

        WindowRequests.ShownSize = (w, h);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        StartupTimeline.Mark("graphics device");
        SizeDrawable();
        StartupTimeline.Mark("drawable sized");
        _fonts = FontLibrary.Take(_fontFolder);
        StartupTimeline.Mark("fonts loaded");
        _renderer = new FrameRenderer(GraphicsDevice, _fonts);
        StartupTimeline.Mark("renderer made");
        _present = new SpriteBatch(GraphicsDevice);
        _subBuffer = SubBufferPresent.TryCreate(RenderSettings.Present(Environment.GetEnvironmentVariable(RenderSettings.PresentVariable)));
        Log.Info(_subBuffer != null
            ? "present: changed rectangles copied from the back buffer (" + _subBuffer.Renderer + ")"
            : "present: swap");
        _expose = WindowExposeWatch.Start();
        _input = new DesktopInput(Window, _world);
        StartupTimeline.Mark("present and input");
        if (_options.IconPath != null)
        {
            WindowIcon.Apply(Window.Handle, _options.IconPath);
        }

        // Requests made before the window existed (the stored settings) are applied with the first frame.
        _requestsSeen = WindowRequests.Version - 1;
        if (_options.Mute)
        {
            AudioSystem.MasterVolume = 0f;
        }
        else
        {
            _audio = DesktopAudioOutput.Create();
            if (!_audio.IsSilent)
            {
                _world.GetSystem<AudioSystem>().Connect(_audio);
            }
        }

        StartupTimeline.Mark("content loaded");
    }

    protected override void UnloadContent()
    {
        if (ReferenceEquals(AudioSystem.Output, _audio))
        {
            AudioSystem.Output = null;
        }

        _audio?.Dispose();
        _expose?.Dispose();
        _renderer?.Dispose();
        _present?.Dispose();
        _fonts?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_quitRequested)
        {
            Exit();
            return;
        }

        _waker?.FrameStarted();
        var rested = _idle?.WaitWhileIdle(_nextWorkIn) == true;
        if (rested)
        {
            _idleWaits++;
            TraceSleep();
        }
        else
        {
            _limiter?.WaitForNextFrame();
        }

        _options.Observer?.FrameStarted();
        if (WindowRequests.Version != _requestsSeen)
        {
            ApplyRequests();
        }

        if (_resizePending)
        {
            _resizePending = false;
            ApplyWindowSize();
        }

        var pp = GraphicsDevice.PresentationParameters;
        CanvasOnWindow = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, FrameRenderer.CanvasWidth, FrameRenderer.CanvasHeight);
        // MonoGame cuts a frame's time at half a second; a sleep's whole length is game time (see StepAfterRest).
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var dt = _options.FixedTimeStep
            ?? (rested && _lastUpdateTicks != 0 ? (float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastUpdateTicks, now).TotalSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds);
        _lastUpdateTicks = now;
        _input?.Poll(CanvasOnWindow, IsActive);
        if (rested)
        {
            // Two steps: the first catches up the time slept short of the deadline, so nothing comes due in it
            // and nothing that starts counts the sleep; the second, on what is left, runs the work that was due
            // and takes input that came during the sleep.
            var catchUp = (float)Math.Clamp(_idle!.LastSleep.DueIn - CatchUpMargin, 0, dt);
            if (catchUp > 0f)
            {
                _world.StepAfterRest(catchUp);
            }

            _world.Step(dt - catchUp);
        }
        else
        {
            _world.Step(dt);
        }

        base.Update(gameTime);
        SkipDrawIfUnchanged();
    }

    /// <summary>
    /// Hashes what the frame would draw; when it equals the frame on screen and nothing may have spoilt the
    /// window, neither draws nor presents (an idle window then costs a world step and a hash per frame).
    /// </summary>
    private void SkipDrawIfUnchanged()
    {
        if (_renderer == null)
        {
            return;
        }

        if (_subBuffer != null && SubBufferPresent.TakeUploadFailed())
        {
            _redrawNeeded = true;
            _copyAllowed = false;
        }

        if (_expose?.TakeExposed() == true)
        {
            _redrawNeeded = true;
        }

        if (_redrawNeeded)
        {
            _renderer.Damage.Invalidate();
        }

        _preparedSignature = _renderer.Prepare(_world);

        if (_redrawNeeded || _options.DrawUnchangedFrames || IsLastFrame() || _preparedSignature != _shownSignature)
        {
            return;
        }

        SuppressDraw();
        _unchangedFrames++;
        EndFrame(false);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer == null || _present == null)
        {
            return;
        }

        _presentByCopy = false;
        _partialDrawn = false;
        if (_renderer.ComposeFloorIfDue(CanvasOnWindow))
        {
            // The switch to the layer's target leaves the back buffer undefined: this frame goes whole.
            _backBufferCurrent = false;
        }

        if (IsLastFrame() && _options.ScreenshotPath != null)
        {
            _renderer.Render();
            Present();
            _backBufferCurrent = false;
        }
        else if (_subBuffer != null)
        {
            DrawForCopy();
        }
        else if (_renderer.DamageIsSmall)
        {
            // Only parts changed: redraw them on the canvas target and copy. A target left behind by a frame
            // drawn straight into the window is drawn whole once, so the frames after it can be partial again.
            _partialDrawn = _renderer.PartialRedrawPays;
            _renderer.Render(onlyDamage: true);
            Present();
        }
        else
        {
            DrawWhole();
        }

        if (_partialDrawn)
        {
            _partialFrames++;
        }
        else
        {
            _wholeFrames++;
        }

        _shownSignature = _preparedSignature;
        _renderer.Shown();
        _redrawNeeded = false;
        base.Draw(gameTime);
        EndFrame(true);
    }

    /// <summary>
    /// The back buffer is kept as the canvas: a frame that changed in places is redrawn there only where it
    /// changed and those rectangles are copied to the window. A frame that changed mostly is drawn whole and
    /// copied whole. Only after a change of size is it swapped (the rasteriser learns the size at a swap);
    /// the contents are unknown then, so the next frame is drawn whole.
    /// </summary>
    private void DrawForCopy()
    {
        if (!_copyAllowed)
        {
            // The rasteriser learns the window's size at a swap; until one at this size, copies could miss.
            DrawWhole();
            _backBufferCurrent = false;
            return;
        }

        if (_renderer!.DamageIsSmall && _backBufferCurrent)
        {
            _renderer.RenderDamageDirect(CanvasOnWindow, _damaged);
            _presentByCopy = _partialDrawn = true;
            return;
        }

        // Large damage, or a back buffer of unknown contents: drawn whole and copied whole. A copy of the whole
        // window costs what a swap does, and unlike a swap it keeps the back buffer, so the next small change
        // is drawn in parts instead of whole once more.
        DrawWhole();
        var pp = GraphicsDevice.PresentationParameters;
        _damaged.Clear();
        _damaged.Add(new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight));
        _presentByCopy = true;
        _backBufferCurrent = true;
    }

    /// <summary>The whole frame straight into the window, bars included, which saves the canvas target's copy.</summary>
    private void DrawWhole()
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(BarColor);
        if (CanvasOnWindow.Width > 0 && CanvasOnWindow.Height > 0)
        {
            _renderer!.RenderDirect(CanvasOnWindow);
        }
    }

    private bool IsLastFrame() => _options.Frames is { } last && _frames + 1 >= last;

    /// <summary>Counts the frame, drawn or skipped, and ends a limited run after its last one.</summary>
    private void EndFrame(bool drawn)
    {
        _frames++;
        _idle?.FrameEnded(drawn, _input?.Events ?? 0, _input?.Holding == true);
        _options.Observer?.FrameEnded(_frames);
        if (_options.Frames is { } limit && _frames >= limit)
        {
            Finish();
        }
    }

    protected override void EndDraw()
    {
        if (_presentByCopy && _subBuffer != null)
        {
            var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
            foreach (var area in _damaged)
            {
                _subBuffer.Copy(area, height);
            }
        }
        else
        {
            base.EndDraw();
            _copyAllowed = !_resizePending && FullSize();
        }

        if (_options.FinishEachFrame)
        {
            GlFinish.Run();
        }

        _options.Observer?.FramePresented();

        if (!_readyLogged && FullSize())
        {
            // Told once the first frame at the window's own size is on screen, not when it was only drawn.
            _readyLogged = true;
            StartupTimeline.Mark("first frame presented");
            StartupTimeline.Write();
            Log.Info("window ready " + (long)(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds + " ms after process start");
            _options.FirstFrameShown?.Invoke();
        }
    }

    /// <summary>
    /// Mesa's software rasteriser sizes the window's drawable when the context is made, while the window
    /// still has the library's default 800 x 480, and learns the new size only at a swap: the first frame
    /// presented would be cut to that size. One swap of nothing before the window is mapped, where it shows
    /// nowhere, sizes it before the first real frame. A window already mapped is left alone: a swap would show.
    /// </summary>
    private void SizeDrawable()
    {
        SdlNative.EnsureLoaded();
        var handle = Window.Handle;
        if ((SdlNative.SDL_GetWindowFlags(handle) & SdlNative.WindowShown) == 0)
        {
            SdlNative.SDL_GL_SwapWindow(handle);
        }
    }

    private static bool WaitForEvent(TimeSpan timeout) =>
        SdlNative.SDL_WaitEventTimeout(IntPtr.Zero, (int)Math.Ceiling(timeout.TotalMilliseconds)) == 1;

    /// <summary>With the input trace on, each sleep is logged with the step that catches up its time and the step that takes what was due or came.</summary>
    private void TraceSleep()
    {
        if (!Runtime.Input.InputTrace.IsOn)
        {
            return;
        }

        var (asked, slept, byEvent, _) = _idle!.LastSleep;
        var next = _world.FrameCount + 1;
        Log.Info("idle: slept " + (long)slept.TotalMilliseconds + " ms of up to " + (long)asked.TotalMilliseconds + " ms, ended by "
            + (byEvent ? "an event" : "its deadline") + "; frame " + next + " catches up, frame " + (next + 1) + " takes what came"
            + " (it waited for " + _world.DescribeNextWork() + ")");
    }

    private bool FullSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        return pp.BackBufferWidth == client.Width && pp.BackBufferHeight == client.Height;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        OnQuit();
        base.OnExiting(sender, args);
    }

    private void Present()
    {
        GraphicsDevice.Clear(BarColor);
        if (CanvasOnWindow.Width <= 0 || CanvasOnWindow.Height <= 0)
        {
            return;
        }

        // At 1:1 every texel lands on one pixel; nearest sampling is exact there and cheaper to rasterise.
        var sampler = CanvasOnWindow.Width == FrameRenderer.CanvasWidth && CanvasOnWindow.Height == FrameRenderer.CanvasHeight ? SamplerState.PointClamp : SamplerState.LinearClamp;
        _present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, sampler, DepthStencilState.None, RasterizerState.CullNone);
        _present.Draw(_renderer!.Target, CanvasOnWindow, Color.White);
        _present.End();
    }

    private void Finish()
    {
        SaveScreenshot(false);
        Exit();
    }

    /// <summary>
    /// Writes the canvas as PNG once per run: after the last frame of a limited run, or when a run without a
    /// limit is closed (the canvas is drawn once more then, as the window may have shown it directly).
    /// </summary>
    private void SaveScreenshot(bool renderFirst)
    {
        if (_screenshotDone || _options.ScreenshotPath is not { } path || _renderer == null)
        {
            return;
        }

        _screenshotDone = true;
        if (renderFirst)
        {
            _renderer.Prepare(_world);
            _renderer.Render();
        }

        // Software GL may still be rasterising the canvas; reading it now would mix in the last frame.
        GlFinish.Run();
        var error = ScreenshotWriter.Save(_renderer.Target, path);
        if (error != null)
        {
            Console.Error.WriteLine("hexpop: cannot write screenshot " + path + ": " + error);
            ExitCode = 1;
        }
    }

    private (int Width, int Height) InitialSize()
    {
        // The window reopens where it was left, also when the command line sets its size.
        var remembered = WindowSizeStore.TryLoad(_options.WindowStatePath, out var sw, out var sh, out var at);
        _rememberedPosition = at;
        if (_options.WindowWidth is { } w && _options.WindowHeight is { } h)
        {
            return (Math.Max(1, w), Math.Max(1, h));
        }

        if (remembered)
        {
            return (sw, sh);
        }

        // Fit the portrait canvas into most of the screen's height.
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var height = FrameRenderer.CanvasHeight;
        if (display.Height > 200 && display.Height * 0.9 < height)
        {
            height = (int)(display.Height * 0.9);
        }

        return (height * FrameRenderer.CanvasWidth / FrameRenderer.CanvasHeight, height);
    }

    private void ApplyWindowSize()
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0 || _graphics.IsFullScreen)
        {
            // Minimised: keep the last back buffer and carry on stepping.
            return;
        }

        if (_graphics.PreferredBackBufferWidth != bounds.Width || _graphics.PreferredBackBufferHeight != bounds.Height)
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }

        WindowRequests.ShownSize = (bounds.Width, bounds.Height);
    }

    /// <summary>Applies what the game asked of the window since the last frame: full screen, size, pacing, title.</summary>
    private void ApplyRequests()
    {
        _requestsSeen = WindowRequests.Version;
        if (_options.FixedTimeStep == null && WindowRequests.FramesPerSecond is { } fps)
        {
            var interval = fps > 0 ? TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps) : TimeSpan.Zero;
            if (fps == 0)
            {
                _limiter = null;
            }
            else if (_limiter == null || _limiter.Interval != interval)
            {
                _limiter = new FrameLimiter(fps, new SystemFrameClock());
            }
        }

        if (WindowRequests.Title is { } title && !string.Equals(_title, title, StringComparison.Ordinal))
        {
            // Straight to SDL as UTF-8: MonoGame's setter leaves the name other programs read unchanged.
            _title = title;
            if (!System.Text.Ascii.IsValid(title))
            {
                TextLocale.UseUtf8();
            }

            SdlNative.EnsureLoaded();
            SdlNative.SDL_SetWindowTitle(Window.Handle, title);
        }

        var changed = false;
        if (WindowRequests.Fullscreen is { } full && full != _graphics.IsFullScreen)
        {
            if (full)
            {
                // Back to this size when full screen is left again.
                var bounds = Window.ClientBounds;
                _windowedSize = (bounds.Width, bounds.Height);
            }
            else if (_windowedSize is { } before)
            {
                _graphics.PreferredBackBufferWidth = before.Width;
                _graphics.PreferredBackBufferHeight = before.Height;
            }

            _graphics.IsFullScreen = full;
            changed = true;
        }

        if (WindowRequests.Size is { } size && !_graphics.IsFullScreen
            && (size.Width != _graphics.PreferredBackBufferWidth || size.Height != _graphics.PreferredBackBufferHeight))
        {
            _graphics.PreferredBackBufferWidth = Math.Max(WindowSizeStore.MinimumSide, size.Width);
            _graphics.PreferredBackBufferHeight = Math.Max(WindowSizeStore.MinimumSide, size.Height);
            changed = true;
        }

        if (changed)
        {
            _graphics.ApplyChanges();
            _resizePending = _redrawNeeded = true;
            WindowRequests.ShownSize = (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        }
    }

    private void SetFocus(bool focused)
    {
        if (_focused == focused)
        {
            return;
        }

        _focused = focused;
        _redrawNeeded = true;
        if (!focused)
        {
            _input?.FocusLost();
        }

        _world.SendApplicationFocus(focused);
    }

    private void OnQuit()
    {
        if (_quitSent)
        {
            return;
        }

        _quitSent = true;
        Log.Info("frames: " + _wholeFrames + " drawn whole, " + _partialFrames + " redrawn in parts, " + _unchangedFrames + " unchanged; "
            + _idleWaits + " idle waits, " + (_idle?.WokenByEvent ?? 0) + " ended by an event; "
            + _world.FrameCount + " world steps, longest sleep " + (long)(_idle?.LongestSlept.TotalMilliseconds ?? 0) + " ms; background layer composed " + _renderer?.FloorCompositions + " times");
        _waker?.Dispose();
        _world.SendApplicationQuit();
        SaveScreenshot(true);
        if (!_graphics.IsFullScreen)
        {
            var bounds = Window.ClientBounds;
            WindowSizeStore.Save(_options.WindowStatePath, bounds.Width, bounds.Height, (Window.Position.X, Window.Position.Y));
        }
    }
}
