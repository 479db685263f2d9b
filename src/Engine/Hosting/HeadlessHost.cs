using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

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

    /// <summary>The longest a frame waits for the answers of background work (sign-in, saves) before going on.</summary>
    public static readonly TimeSpan AwaitedAnswersLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A headless frame does not follow the clock: before it, the answers the game waits for from other
    /// threads are let in, so a run plays the same frames however fast the machine is (within a limit,
    /// after which the run goes on and says so).
    /// </summary>
    private bool _stoppedWaiting;

    private void WaitForAwaitedAnswers()
    {
        var dispatcher = _runtime.Dispatcher;
        if (_stoppedWaiting || dispatcher.Awaited <= 0) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (dispatcher.Awaited > 0)
        {
            if (watch.Elapsed > AwaitedAnswersLimit)
            {
                Log.Warning($"A headless frame waited {AwaitedAnswersLimit.TotalSeconds:0} s for background work that did not answer: the run goes on without waiting again");
                _stoppedWaiting = true;
                return;
            }
            Thread.Sleep(1);
        }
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
            while (!_runtime.QuitRequested)
            {
                WaitForAwaitedAnswers();
                if (!session.Step(dt)) break;
            }
        }
        finally
        {
            FramesRun = session.Frame;
            session.NotifyQuitOnce();
            session.Detach();
        }
    }
}
