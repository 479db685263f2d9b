using System.Runtime.InteropServices;
using System.CommandLine;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Online.Remote;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;
using Rampart.Game.Tools;

namespace Rampart.Desktop;

/// <summary>Starts a run from the command line: options, data folder, log, settings, services, scenes, host.</summary>
internal static class Launcher
{
    public const int Ok = 0, Failed = 1, BadOptions = 2, AlreadyRunning = 3;

    public static int Run(string[] args)
    {
        // The engine keeps its derived files in a folder named after the game.
        CacheFolder.AppName = GameInfo.Title;
        var options = LaunchOptions.Parse(args, out var parsed, out var errors);
        if (options == null)
        {
            foreach (var e in errors) Console.Error.WriteLine($"rampart: {e}");
            Console.Error.WriteLine("rampart: see --help for the options");
            return BadOptions;
        }
        // --help and --version are answered by the parser; a plain run has no action of its own.
        if (parsed.Action != null) return parsed.Invoke();

        string dataDir;
        try { dataDir = Path.GetFullPath(options.DataDir ?? EmbeddedBackendOptions.DefaultDataFolder()); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            Console.Error.WriteLine($"rampart: --data-dir '{ConsoleText.Clean(options.DataDir ?? "")}' is not a folder name: {e.Message}");
            return BadOptions;
        }

        // A quest to play straight away must be one there is, before any window opens.
        if (options.Quest != null)
        {
            var content = ContentRoot.Find();
            if (content == null) { Console.Error.WriteLine("rampart: couldn't find the content folder"); return Failed; }
            if (GameContent.Load(content.FullPath).UnknownQuest(options.Quest) is { } unknown)
            {
                Console.Error.WriteLine("rampart: --quest " + unknown);
                return BadOptions;
            }
        }

        // Tools that answer and exit, without a window or the player's data.
        if (options.ValidateContent) return ToolRuns.ValidateContent();
        if (options.Simulate is { } quest) return ToolRuns.Simulate(options, quest);
        if (options.SimulateCampaign) return ToolRuns.SimulateCampaign(options);
        if (options.Bench is { } bench) return BenchRuns.Run(bench, options);

        // The profile tools take the data folder's lock themselves, as the game does below.
        if (options.ExportProfile != null) return Report(ProfileTransfer.Export(dataDir, options.ExportProfile));
        if (options.ImportProfile != null) return Report(ProfileTransfer.Import(dataDir, options.ImportProfile));
        if (options.ListBackups) return Report(ProfileTransfer.ListBackups(dataDir, Console.Out));
        if (options.RestoreBackup is { } number) return Report(ProfileTransfer.RestoreBackup(dataDir, number));
        if (options.SaveLoop is { } saves) return Report(ProfileTransfer.SaveLoop(dataDir, saves, Console.Out));

        // One game per data folder: the run holds the folder's lock until the process ends.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var heldElsewhere, out var lockProblem);
        if (folderLock == null)
        {
            Console.Error.WriteLine("rampart: " + lockProblem);
            if (!options.Headless && heldElsewhere) MessageWindow.Show(GameInfo.Title, lockProblem);
            return heldElsewhere ? AlreadyRunning : BadOptions;
        }

        ScriptedInput? script = null;
        if (options.InputScript != null)
        {
            try { script = ScriptedInput.Load(options.InputScript); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"rampart: couldn't read the input script: {e.Message}");
                return BadOptions;
            }
        }

        var logger = new Logger();
        try { logger.OpenFile(Path.Combine(dataDir, "log.txt")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"rampart: the log file can't be written ({e.Message}); logging to the console only"); }

        using var runtime = new Runtime(options.Seed, logger);
        runtime.DataPath = dataDir;
        // Pictures loaded before the atlas is ready come from the picture cache after the first start.
        Resources.Library.PictureCacheFolder = Path.Combine(CacheFolder.Default, "pictures");
        runtime.Script = script;
        runtime.Switches.Dev = options.Dev;
        if (options.Font != null) runtime.Switches.FontPath = Path.GetFullPath(options.Font);
        Log.Info($"{GameInfo.Title} starting: data in {dataDir}{(options.Headless ? ", headless" : "")}{(options.Dev ? ", development inputs" : "")}, seed {options.Seed}");

        var settings = GameSettings.Load(dataDir);
        runtime.SetService(settings);
        settings.ApplyToInterface(runtime);
        var server = ChooseServer(options, settings, dataDir);
        var host = new HostOptions
        {
            Title = GameInfo.Title,
            Width = options.Windowed?.width ?? settings.WindowWidth,
            Height = options.Windowed?.height ?? settings.WindowHeight,
            FullScreen = options.FullScreen || (options.Windowed == null && settings.FullScreen),
            VSync = settings.VSync,
            FrameRateCap = settings.FrameRateCap,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot != null ? Path.GetFullPath(options.Screenshot) : null,
            ScreenshotFrame = options.AtFrame,
            // Laid out for 16:9: other window shapes get bands rather than a cropped castle.
            Aspect = 16f / 9f,
        };

        try { Engine.UI.Font.GetDefault(runtime); }
        catch (Engine.UI.FontNotFoundException e)
        {
            Log.Error(e.Message);
            return Failed;
        }

        var audio = AudioSystem.CreateForHost(options.Headless).Attach(runtime);
        Action start;
        var isGame = !options.Demo;
        if (options.Demo)
        {
            Demo.DemoScene.Register(runtime);
            start = () => runtime.Scenes.LoadNow(Demo.DemoScene.Name);
        }
        else
        {
            var first = GameStartup.Configure(runtime, new GameRunOptions { DataDir = dataDir, Headless = options.Headless, Gallery = options.Gallery, Server = server, Quest = options.Quest, Training = options.Training });
            start = () => runtime.Scenes.LoadNow(first);
        }

        // Ctrl+C ends the run the usual way, with the quit notice and the last save.
        ConsoleCancelEventHandler cancel = (_, e) => { e.Cancel = true; runtime.Dispatcher.Post(runtime.RequestQuit); };
        Console.CancelKeyPress += cancel;
        // So does a shutdown of the desktop session or a plain `kill` (SIGTERM): without this the process
        // ended on the spot and everything played since the last win was lost.
        using var terminate = QuitOn(PosixSignal.SIGTERM, runtime);
        try
        {
            return options.Headless ? RunHeadless(runtime, host, start) : RunWindow(runtime, host, start, settings, dataDir);
        }
        catch (Exception e)
        {
            Log.Error($"The run failed: {e}");
            return Failed;
        }
        finally
        {
            Console.CancelKeyPress -= cancel;
            if (isGame) GameStartup.Shutdown(runtime);
            audio.Dispose();
            Log.Info("Stopped");
            logger.Dispose();
        }
    }

    /// <summary>Turns the signal into the game's own quit (the quit notice, the last save); null where the system cannot catch it.</summary>
    private static PosixSignalRegistration? QuitOn(PosixSignal signal, Runtime runtime)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                // On the game's own thread, where the log and the quit live.
                runtime.Dispatcher.Post(() =>
                {
                    Log.Info($"{signal} received: the game quits and saves");
                    runtime.RequestQuit();
                });
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private static int Report(ProfileTransfer.Outcome outcome)
    {
        // Messages may quote a file's name or contents: no control character reaches the terminal raw.
        if (outcome.Message.Length > 0) (outcome.Ok ? Console.Out : Console.Error).WriteLine(ConsoleText.Clean(outcome.Message));
        return outcome.Ok ? Ok : outcome.AlreadyRunning ? AlreadyRunning : Failed;
    }

    private static int RunHeadless(Runtime runtime, HostOptions options, Action start)
    {
        var host = new HeadlessHost(runtime, options);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.Run(start);
        Log.Info($"Headless run: {host.FramesRun} frames in {watch.Elapsed.TotalSeconds:0.00} s");
        return Ok;
    }

    /// <summary>
    /// The game server of this run: the one given with --server (then remembered in settings.json, or
    /// forgotten with --server none), else the remembered one; null keeps everything in the data folder.
    /// </summary>
    private static Uri? ChooseServer(LaunchOptions options, GameSettings settings, string dataDir)
    {
        if (options.Server != null)
        {
            var none = options.Server.Equals(LaunchOptions.NoServer, StringComparison.OrdinalIgnoreCase);
            var chosen = none ? null : RemoteBackendOptions.ParseServer(options.Server, out _)?.AbsoluteUri;
            if (settings.Server != chosen)
            {
                settings.Server = chosen;
                settings.Save(dataDir);
            }
        }
        if (settings.Server == null) return null;
        var uri = RemoteBackendOptions.ParseServer(settings.Server, out var problem);
        if (uri == null) Log.Warning($"The game server remembered in settings.json is not usable ({problem}); keeping everything in the data folder.");
        else Log.Info($"Accounts and progress on the game server {uri} (this computer keeps a copy in {dataDir})");
        return uri;
    }

    private static int RunWindow(Runtime runtime, HostOptions options, Action start, GameSettings settings, string dataDir)
    {
        MonoGameHost host;
        try { host = new MonoGameHost(runtime, options, start); }
        catch (Exception e)
        {
            Log.Error($"Couldn't open the window ({e.GetType().Name}: {e.Message}). Without a display, run with --headless, or under Xvfb: xvfb-run -a dotnet run --project src/Desktop");
            return Failed;
        }
        using (host)
        {
            // Full screen is kept at once; a size is kept when the run ends (a drag resizes many times).
            var changed = false;
            host.DisplayChanged += d =>
            {
                var toggled = d.FullScreen != settings.FullScreen;
                settings.WindowWidth = d.WindowedWidth;
                settings.WindowHeight = d.WindowedHeight;
                settings.FullScreen = d.FullScreen;
                changed = true;
                if (toggled) { settings.Save(dataDir); changed = false; }
            };
            // A change on the settings panel's desktop page shows at once. Only what changed is applied:
            // a window sized on the command line keeps its size while, say, the vertical sync changes.
            var applied = settings.Display;
            settings.Changed += s =>
            {
                var want = s.Display;
                if (want == applied) return;
                var now = host.Display;
                var sameSize = want.Width == applied.Width && want.Height == applied.Height;
                var request = want with
                {
                    Width = sameSize ? now.WindowedWidth : want.Width,
                    Height = sameSize ? now.WindowedHeight : want.Height,
                    FullScreen = want.FullScreen == applied.FullScreen ? now.FullScreen : want.FullScreen,
                };
                applied = want;
                host.ApplyDisplay(request);
            };
            try { host.Run(); }
            catch (Exception e)
            {
                Log.Error($"The window failed ({e.GetType().Name}: {e.Message}). Without a display, run with --headless, or under Xvfb: xvfb-run -a dotnet run --project src/Desktop");
                return Failed;
            }
            finally { if (changed) settings.Save(dataDir); }
            if (host.Failure != null) return Failed;
            if (options.ScreenshotPath != null && !File.Exists(options.ScreenshotPath))
            {
                Log.Error($"The screenshot {options.ScreenshotPath} was not written (the run ended after {host.FramesRun} frames, before frame {options.ScreenshotFrame})");
                return Failed;
            }
            return Ok;
        }
    }
}
