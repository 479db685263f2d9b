using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Hosting;

/// <summary>
/// The desktop window (MonoGame DesktopGL): one runtime step per frame, the frame's draw lists drawn,
/// input queued as it arrives, full screen with F11 and Alt+Enter, screenshots, and the quit notice given
/// once when the window closes or the game quits. Only one can exist per process (one graphics device).
/// </summary>
public sealed class MonoGameHost : Microsoft.Xna.Framework.Game, IHostServices
{
    private readonly Runtime _runtime;
    private readonly HostOptions _options;
    /// <summary>Where the game is drawn in the back buffer: left, top, width, height (the whole buffer unless letterboxed).</summary>
    private (int x, int y, int width, int height) _view = (0, 0, 1, 1);
    private readonly GraphicsDeviceManager _graphics;
    private readonly HostSession _session;
    private readonly Action? _start;
    private GpuDrawer? _drawer;
    private Sdl.PointerTarget? _pointer;
    private bool _sdlWatching, _started, _altHeld, _firstFrameShown, _finishing;
    private string? _playerShot;
    private readonly PlayerScreenshots _screenshots;
    private readonly GamepadReader _gamepad = new();
    private int _frameCap;
    private readonly System.Diagnostics.Stopwatch _frameClock = System.Diagnostics.Stopwatch.StartNew();
    private readonly long _startTicks = Environment.TickCount64;
    private int _windowedWidth, _windowedHeight;
    private MouseState _lastMouse;
    private int _drawFailures;
    private XnaColor[]? _shotPixels;
    private byte[]? _shotBytes;

    /// <summary>Raised when the player changes the window's size or full screen (to keep in the settings).</summary>
    public event Action<DisplayState>? DisplayChanged;

    /// <summary>Exceptions of the frame loop that ended the run, if any.</summary>
    public Exception? Failure { get; private set; }

    public MonoGameHost(Runtime runtime, HostOptions options, Action? start = null)
    {
        _runtime = runtime;
        _options = options;
        _start = start;
        _windowedWidth = Math.Max(HostOptions.MinWidth, options.Width);
        _windowedHeight = Math.Max(HostOptions.MinHeight, options.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            SynchronizeWithVerticalRetrace = options.VSync,
            HardwareModeSwitch = false,
            IsFullScreen = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        _frameCap = Math.Max(0, options.FrameRateCap);
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        runtime.Host = this;
        _session = new HostSession(runtime, options, canScreenshot: true);
        _screenshots = PlayerScreenshots.For(runtime);
        _screenshots.WatchKey(runtime);
        RenderSystem.For(runtime);
    }

    public DisplayState Display => new(_windowedWidth, _windowedHeight, _graphics.IsFullScreen);

    // ---- IHostServices ----

    public bool FullScreen
    {
        get => _graphics.IsFullScreen;
        set => SetFullScreen(value, notify: true);
    }

    public void OpenUrl(string url) => UrlOpener.Open(url);

    public (int width, int height) MonitorSize
    {
        get
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return (mode.Width, mode.Height);
        }
    }

    public void ApplyDisplay(DisplayRequest request)
    {
        _frameCap = Math.Max(0, request.FrameRateCap);
        var vsyncChanged = _graphics.SynchronizeWithVerticalRetrace != request.VSync;
        _graphics.SynchronizeWithVerticalRetrace = request.VSync;
        var w = Math.Max(HostOptions.MinWidth, request.Width);
        var h = Math.Max(HostOptions.MinHeight, request.Height);
        var sizeChanged = w != _windowedWidth || h != _windowedHeight;
        _windowedWidth = w; _windowedHeight = h;
        if (request.FullScreen != _graphics.IsFullScreen) SetFullScreen(request.FullScreen, notify: true);
        else if (!_graphics.IsFullScreen && sizeChanged)
        {
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
            SyncSize();
            DisplayChanged?.Invoke(Display);
        }
        else if (vsyncChanged) _graphics.ApplyChanges();
        Log.Info($"Display: {(request.FullScreen ? "full screen" : $"window {w}x{h}")}, vertical sync {(request.VSync ? "on" : "off")}, {(_frameCap > 0 ? $"at most {_frameCap} frames a second" : "no frame-rate cap")}");
    }

    private void SetFullScreen(bool on, bool notify)
    {
        if (_graphics.IsFullScreen == on) return;
        if (on)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        _graphics.IsFullScreen = on;
        _graphics.ApplyChanges();
        SyncSize();
        Log.Info(on ? $"Full screen {_runtime.ScreenWidth}x{_runtime.ScreenHeight}" : $"Windowed {_windowedWidth}x{_windowedHeight}");
        if (notify) DisplayChanged?.Invoke(Display);
    }

    // ---- start ----

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += OnTextInput;
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        _drawer = new GpuDrawer(GraphicsDevice) { ReleaseFixedPixels = true };
        if (_options.Timings is { } timings) timings.DeviceTextures = () => _drawer?.UploadedTextures() ?? [];
        _pointer = new Sdl.PointerTarget(_runtime.Input);
        if (Sdl.Load())
        {
            Sdl.Watch(_pointer);
            _sdlWatching = true;
            _runtime.SetService<UI.IClipboard>(new SdlClipboard());
        }
        else Log.Warning("Couldn't find SDL's event watch: the mouse is read once a frame");
        // Asked for on the command line: for this run, not a choice to keep.
        if (_options.FullScreen) SetFullScreen(true, notify: false);
        SyncSize();
        SettleSurface();
        var b = Window.ClientBounds;
        Log.Info($"Window {b.Width}x{b.Height} at {b.X},{b.Y}, drawing {_runtime.ScreenWidth}x{_runtime.ScreenHeight} on {GraphicsDevice.Adapter.Description}");
    }

    /// <summary>
    /// The window opens at the platform's first size and takes the size asked for just after; the
    /// drawing surface follows it only once a frame or two have been presented (the first pictures
    /// came out in an 800x480 corner). Two black frames are presented before the game's first one.
    /// </summary>
    private void SettleSurface()
    {
        for (var i = 0; i < 2; i++)
        {
            GraphicsDevice.Clear(XnaColor.Black);
            GraphicsDevice.Present();
        }
    }

    private void SyncSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int bufferWidth = Math.Max(1, pp.BackBufferWidth), bufferHeight = Math.Max(1, pp.BackBufferHeight);
        _view = HostOptions.Letterbox(bufferWidth, bufferHeight, _options.Aspect);
        _runtime.ScreenWidth = _view.width;
        _runtime.ScreenHeight = _view.height;
        if (_pointer != null)
        {
            var client = Window.ClientBounds;
            _pointer.PixelWidth = bufferWidth;
            _pointer.PixelHeight = bufferHeight;
            _pointer.WindowWidth = client.Width > 0 ? client.Width : bufferWidth;
            _pointer.WindowHeight = client.Height > 0 ? client.Height : bufferHeight;
            _pointer.ViewX = _view.x;
            _pointer.ViewY = _view.y;
            _pointer.ViewHeight = _view.height;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (!_graphics.IsFullScreen)
        {
            var w = Math.Max(HostOptions.MinWidth, b.Width);
            var h = Math.Max(HostOptions.MinHeight, b.Height);
            if (w != _graphics.PreferredBackBufferWidth || h != _graphics.PreferredBackBufferHeight)
            {
                _graphics.PreferredBackBufferWidth = w;
                _graphics.PreferredBackBufferHeight = h;
                _graphics.ApplyChanges();
            }
            if (w != _windowedWidth || h != _windowedHeight)
            {
                _windowedWidth = w; _windowedHeight = h;
                DisplayChanged?.Invoke(Display);
            }
        }
        SyncSize();
    }

    // ---- input ----

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        var ch = e.Character;
        if (char.IsControl(ch)) return;
        _runtime.Input.Queue(new InputEvent.Text(ch.ToString()));
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (e.Key is Keys.LeftAlt or Keys.RightAlt) _altHeld = true;
        if (e.Key == Keys.F11 || (e.Key == Keys.Enter && _altHeld))
        {
            SetFullScreen(!_graphics.IsFullScreen, notify: true);
            if (e.Key == Keys.Enter) return; // Alt+Enter is the window's, not a submit
        }

        var code = KeyMap.ToKeyCode(e.Key);
        if (code != KeyCode.None) _runtime.Input.Queue(new InputEvent.KeyDown(code));
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        if (e.Key is Keys.LeftAlt or Keys.RightAlt) _altHeld = false;
        var code = KeyMap.ToKeyCode(e.Key);
        if (code != KeyCode.None) _runtime.Input.Queue(new InputEvent.KeyUp(code));
    }

    /// <summary>Without SDL's event watch: the mouse's changes since the last frame.</summary>
    private void PollMouse()
    {
        var m = Mouse.GetState(Window);
        var p = new System.Numerics.Vector2(m.X - _view.x, _runtime.ScreenHeight - (m.Y - _view.y));
        if (m.X != _lastMouse.X || m.Y != _lastMouse.Y) _runtime.Input.Queue(new InputEvent.PointerMove(p));
        void Button(ButtonState now, ButtonState before, int index)
        {
            if (now == before) return;
            _runtime.Input.Queue(now == ButtonState.Pressed ? new InputEvent.PointerDown(p, index) : new InputEvent.PointerUp(p, index));
        }
        Button(m.LeftButton, _lastMouse.LeftButton, 0);
        Button(m.RightButton, _lastMouse.RightButton, 1);
        Button(m.MiddleButton, _lastMouse.MiddleButton, 2);
        var wheel = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0) _runtime.Input.Queue(new InputEvent.Wheel(wheel / 120f));
        _lastMouse = m;
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        _runtime.NotifyFocus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        _altHeld = false;
        _runtime.NotifyFocus(false);
    }

    // ---- frame ----

    protected override void Update(GameTime gameTime)
    {
        try
        {
            if (!_started)
            {
                _started = true;
                _start?.Invoke();
            }
            if (!_sdlWatching) PollMouse();
            if (IsActive) _gamepad.Poll(_runtime.Input);
            SyncSize();
            var dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
            var stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!_session.Step(dt) && _session.PendingScreenshot == null) FinishRun();
            _stepMs = System.Diagnostics.Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
            if (_screenshots.TakeRequest() && _playerShot == null)
            {
                try { _playerShot = PlayerScreenshots.NextPath(PlayerScreenshots.Folder(), DateTime.Now); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
                {
                    Log.Error($"Couldn't choose where to write the screenshot: {ex.Message}");
                }
            }
        }
        catch (Exception e)
        {
            Failure = e;
            Log.Error($"The frame loop failed: {e}");
            FinishRun();
        }
        base.Update(gameTime);
    }

    private double _stepMs, _drawMs;
    private long _frameStart;

    protected override void Draw(GameTime gameTime)
    {
        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var frame = _runtime.TryGetService<RenderFrame>();
        if (frame == null || _drawer == null) GraphicsDevice.Clear(XnaColor.Black);
        else
        {
            try
            {
                var letterboxed = _view.x != 0 || _view.y != 0;
                var whole = GraphicsDevice.Viewport;
                if (letterboxed)
                {
                    // The bands are black; the game draws in its own rectangle.
                    GraphicsDevice.Clear(XnaColor.Black);
                    GraphicsDevice.Viewport = new Viewport(_view.x, _view.y, _view.width, _view.height);
                }
                _drawer.Draw(frame, _runtime.ScreenWidth, _runtime.ScreenHeight, _view.x, _view.y);
                if (letterboxed) GraphicsDevice.Viewport = whole;
            }
            catch (Exception e)
            {
                // Once, then now and then: a fault that lasts must not fill the log.
                if (_drawFailures++ % 600 == 0) Log.Error($"Drawing the frame failed ({_drawFailures} times so far): {e}");
            }
        }
        base.Draw(gameTime);
        _drawMs = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
    }

    protected override void EndDraw()
    {
        // The back buffer can be read only before it is presented.
        if (_playerShot != null)
        {
            var path = _playerShot;
            _playerShot = null;
            string? error = null;
            try { if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
            if (error == null) error = TakeScreenshot(path, failRun: false);
            if (error != null) Log.Error($"Couldn't write the screenshot {path}: {error}");
            _runtime.Dispatcher.Post(() => _screenshots.Report(path, error));
        }
        var shot = _session.PendingScreenshot;
        if (shot != null)
        {
            _session.ScreenshotTaken();
            TakeScreenshot(shot);
            if (_session.QuitAfterScreenshot && _session.PendingScreenshot == null) _runtime.RequestQuit();
        }
        var presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        base.EndDraw();
        if (_options.Timings is { } timings)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            timings.Step.Add(_stepMs);
            timings.Draw.Add(_drawMs);
            timings.Present.Add(System.Diagnostics.Stopwatch.GetElapsedTime(presentStart, now).TotalMilliseconds);
            timings.Whole.Add(_frameStart == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
            timings.Batches.Add(_drawer?.Batches ?? 0);
            _frameStart = now;
        }
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            var sinceStart = (long)(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info($"First frame shown after {Environment.TickCount64 - _startTicks} ms ({sinceStart} ms since the process started)");
        }
        if (_runtime.QuitRequested && _session.PendingScreenshot == null) FinishRun();
        else if (_frameCap > 0) HoldForFrameCap();
    }

    /// <summary>Waits out what is left of the frame's share of a second under the frame-rate cap.</summary>
    private void HoldForFrameCap()
    {
        var frame = 1.0 / _frameCap;
        var elapsed = _frameClock.Elapsed.TotalSeconds;
        var wait = frame - elapsed;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (_frameClock.Elapsed.TotalSeconds < frame) Thread.SpinWait(50);
        _frameClock.Restart();
    }

    /// <summary>Writes the back buffer as a PNG; the error message, or null when written.</summary>
    private string? TakeScreenshot(string path, bool failRun = true)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            if (_shotPixels == null || _shotBytes == null || _shotPixels.Length != w * h) { _shotPixels = new XnaColor[w * h]; _shotBytes = new byte[w * h * 4]; }
            GraphicsDevice.GetBackBufferData(_shotPixels);
            var bytes = _shotBytes;
            for (int i = 0, j = 0; i < _shotPixels.Length; i++, j += 4)
            {
                var c = _shotPixels[i];
                bytes[j] = c.R; bytes[j + 1] = c.G; bytes[j + 2] = c.B; bytes[j + 3] = 255;
            }
            PngWriter.WriteOpaque(path, w, h, bytes);
            Log.Info($"Screenshot {w}x{h} written to {Path.GetFullPath(path)} at frame {_session.Frame}");
            return null;
        }
        catch (Exception e)
        {
            if (!failRun) return e.Message;
            Log.Error($"Couldn't write the screenshot {path}: {e.Message}");
            Failure ??= e;
            return e.Message;
        }
    }

    private void FinishRun()
    {
        _finishing = true;
        _session.NotifyQuitOnce();
        Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The window's close button in the middle of something the game wants to ask about (a battle):
        // the window stays open and the game asks.
        if (!_finishing && !_runtime.QuitRequested && (_runtime.HoldClose?.Invoke() ?? false))
        {
            Log.Info("The window's close button: the game asks first");
            args.Cancel = true;
            return;
        }
        // Closing the window: the game saves in its quit notice.
        _session.NotifyQuitOnce();
        base.OnExiting(sender, args);
    }

    /// <summary>Frames stepped so far.</summary>
    public int FramesRun => _session.Frame;

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (_sdlWatching) { Sdl.Unwatch(); _sdlWatching = false; }
            _session.Detach();
            _drawer?.Dispose();
            _drawer = null;
        }
        base.Dispose(disposing);
    }
}
