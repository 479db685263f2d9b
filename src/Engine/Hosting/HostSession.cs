using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Hosting;

/// <summary>
/// What both hosts share around the frame loop: the script's host commands, the frame limit, the
/// screenshot asked for by option or script, and the quit notice given exactly once.
/// </summary>
internal sealed class HostSession
{
    private readonly Runtime _runtime;
    private readonly HostOptions _options;
    private readonly bool _canScreenshot;
    private bool _quitNotified;
    private readonly Queue<string> _screenshots = new();

    /// <summary>A frame longer than this is a stall (sleep, a debugger, a dragged window), not play time.</summary>
    public const float StallSeconds = 1f;

    public HostSession(Runtime runtime, HostOptions options, bool canScreenshot)
    {
        _runtime = runtime;
        _options = options;
        _canScreenshot = canScreenshot;
        if (runtime.Script != null) runtime.Script.Command += OnCommand;
    }

    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The run ends after the screenshot of the option is written.</summary>
    public bool QuitAfterScreenshot { get; private set; }

    /// <summary>The next screenshot to take after this frame is drawn, if any.</summary>
    public string? PendingScreenshot => _screenshots.Count > 0 ? _screenshots.Peek() : null;

    public void ScreenshotTaken() { if (_screenshots.Count > 0) _screenshots.Dequeue(); }

    private void OnCommand(string command, string[] args)
    {
        switch (command)
        {
            case "screenshot":
                if (args.Length != 1 || string.IsNullOrWhiteSpace(args[0])) { Log.Warning("The script's screenshot command needs one file name"); return; }
                if (!_canScreenshot) { Log.Warning($"A screenshot needs the window: {args[0]} is not written in a headless run"); return; }
                _screenshots.Enqueue(args[0]);
                break;
            case "quit":
                _runtime.RequestQuit();
                break;
            default:
                Log.Warning($"Couldn't find the script command '{command}'");
                break;
        }
    }

    /// <summary>One frame of the game. Returns false once the run should end.</summary>
    public bool Step(float dt)
    {
        if (dt > StallSeconds)
        {
            // The machine slept or the process was held: the game pauses, and the frame counts as an
            // ordinary one, so nothing (timers, tweens, the script) jumps ahead by the time away.
            Log.Info($"The frame loop stood still for {dt:0.0} s (the machine slept or the window was held): the game is told it paused");
            _runtime.NotifyPause(true);
            dt = Math.Max(1e-4f, _options.FixedDeltaTime);
            _runtime.StepFrame(dt);
            _runtime.NotifyPause(false);
        }
        else _runtime.StepFrame(dt);
        Frame++;
        if (_options.ScreenshotPath != null && Frame == _options.ScreenshotFrame && _canScreenshot)
        {
            _screenshots.Enqueue(_options.ScreenshotPath);
            QuitAfterScreenshot = true;
        }
        if (_options.Frames > 0 && Frame >= _options.Frames && !QuitAfterScreenshot) _runtime.RequestQuit();
        return !_runtime.QuitRequested;
    }

    /// <summary>The application's quit notice (the game saves there), given once whatever ends the run.</summary>
    public void NotifyQuitOnce()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        try { _runtime.NotifyQuit(); }
        catch (Exception e) { Log.Error($"The quit notice failed: {e}"); }
    }

    public void Detach()
    {
        if (_runtime.Script != null) _runtime.Script.Command -= OnCommand;
    }
}
