namespace Rampart.Engine.Hosting;

/// <summary>
/// Runs a runtime with no window, no GPU and no sound device: a fixed frame time, as fast as it goes,
/// for a number of frames or until the game quits. The draw lists are still built every frame (the
/// render system and the interface run), they are just not shown.
/// </summary>
public sealed class HeadlessHost : IHostServices
{
    private readonly Runtime _runtime;
    private readonly HostOptions _options;

    public HeadlessHost(Runtime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
        runtime.Host = this;
        runtime.ScreenWidth = Math.Max(HostOptions.MinWidth, options.Width);
        runtime.ScreenHeight = Math.Max(HostOptions.MinHeight, options.Height);
        RenderSystem.For(runtime);
    }

    /// <summary>Kept for the game to read back; there is no window to change.</summary>
    public bool FullScreen { get; set; }

    /// <summary>The last display asked for; there is no window to change.</summary>
    public DisplayRequest? Display { get; private set; }

    public void ApplyDisplay(DisplayRequest request) { Display = request; FullScreen = request.FullScreen; }

    /// <summary>A headless run has the screen of its options.</summary>
    public (int width, int height) MonitorSize => (Math.Max(_options.Width, 1920), Math.Max(_options.Height, 1080));

    /// <summary>Frames stepped by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>A headless run opens nothing; the address is only logged.</summary>
    public void OpenUrl(string url)
    {
        if (!UrlOpener.IsWebAddress(url)) { Log.Warning($"Refused to open '{url}': only http and https addresses are opened"); return; }
        Log.Info($"A headless run opens no browser: {url}");
    }

    /// <summary>Calls <paramref name="start"/> (load the first scene), then steps frames until the run ends.</summary>
    public void Run(Action? start = null)
    {
        if (_options.ScreenshotPath != null) Log.Warning("A screenshot needs the window: the headless run writes none");
        var session = new HostSession(_runtime, _options, canScreenshot: false);
        var dt = _options.FixedDeltaTime > 0 ? _options.FixedDeltaTime : 1f / 60f;
        try
        {
            start?.Invoke();
            while (!_runtime.QuitRequested && session.Step(dt)) { }
        }
        finally
        {
            FramesRun = session.Frame;
            session.NotifyQuitOnce();
            session.Detach();
        }
    }
}
