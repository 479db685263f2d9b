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
        if (options.ValidateContent) return ValidateContent();
        if (options.Simulate != null) return Simulate(options);
        if (options.SimulateCampaign) return SimulateCampaign(options);
        if (options.Bench == "battle" && options.Window) return WindowedBattleBenchmark(options);
        if (options.Bench == "battle")
        {
            var bench = new BattleBenchSettings(Seed: options.Seed == 0 ? 1 : options.Seed);
            Console.WriteLine(BattleBench.Run(bench, TextWriter.Null).ToJson());
            Console.WriteLine(BattleBench.RunContent(bench, null, TextWriter.Null).ToJson());
            return Ok;
        }
        if (options.Bench == "scaling")
        {
            Console.WriteLine(BattleBench.Scaling(new BattleBenchSettings(Seed: options.Seed == 0 ? 1 : options.Seed)).ToJson());
            return Ok;
        }
        if (options.Bench == "campaign") return CampaignMemoryBenchmark(options);
        if (options.Bench == "sprites") return SpriteBenchmark(options);
        if (options.Bench == "startup")
        {
            try { Console.WriteLine(StartupBench.Run()); return Ok; }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine($"rampart: the start-up benchmark failed: {e.Message}. Without a display, run it under Xvfb: xvfb-run -a dotnet run -c Release --project src/Desktop -- --bench startup");
                return Failed;
            }
        }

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

    private static int ValidateContent()
    {
        var root = ContentRoot.Find();
        if (root == null)
        {
            Console.Error.WriteLine("rampart: couldn't find the content folder next to the executable or above the current folder");
            return Failed;
        }
        var problems = ContentCheckTool.Validate(root.FullPath);
        foreach (var p in problems) Console.WriteLine(p);
        Console.Error.WriteLine(problems.Count == 0 ? $"content: no problem found in {root.FullPath}" : $"content: {problems.Count} problem(s) found in {root.FullPath}");
        return problems.Count == 0 ? Ok : Failed;
    }

    private static int Simulate(LaunchOptions options)
    {
        var root = ContentRoot.Find();
        if (root == null) { Console.Error.WriteLine("rampart: couldn't find the content folder"); return Failed; }
        var settings = new SimulationSettings(options.Simulate!, options.Runs, options.Seed == 0 ? 1 : options.Seed, options.HeroLevel,
            options.CastleLevel, options.TrapLevels.spikes, options.TrapLevels.archers, ContentRoot: root.FullPath, Speed: options.Speed);
        try
        {
            var results = new List<SimulationResult>();
            foreach (var aim in options.Aims ?? [AimProfile.Human])
                results.AddRange(BattleSimulation.Run(settings with { Aim = aim }, Console.Out));
            return results.Count > 0 ? Ok : Failed;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("rampart: " + e.Message);
            return BadOptions;
        }
    }

    private static int SimulateCampaign(LaunchOptions options)
    {
        var root = ContentRoot.Find();
        if (root == null) { Console.Error.WriteLine("rampart: couldn't find the content folder"); return Failed; }
        var settings = new CampaignSettings(options.Difficulties, options.Seeds, options.Seed == 0 ? 1 : options.Seed,
            Chapters: options.Chapters, ContentRoot: root.FullPath, Aims: options.Aims ?? AimProfile.All);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        if (options.Player is { } player)
        {
            CampaignSimulation.RunPlayer(settings, options.Difficulties[0], player, Console.Out, settings.Aimers[0]);
            return Ok;
        }
        CampaignResult result;
        if (options.Jobs <= 1) result = CampaignSimulation.Run(settings, Console.Out, Console.Out);
        else
        {
            // The battles share the process-wide runtime, so the players run in processes of their own.
            var battles = RunPlayersInProcesses(options, settings);
            if (battles == null) return Failed;
            foreach (var b in battles) Console.Out.WriteLine(b.ToJson());
            result = CampaignSimulation.Combine(settings, battles, Console.Out, Console.Out);
        }
        Console.Error.WriteLine($"rampart: {result.Battles.Count} battles in {watch.Elapsed.TotalSeconds:0.0} s");
        return Ok;
    }

    /// <summary>
    /// The Hard road of the campaign played headless by one player in this process, the memory held read
    /// before every battle (after a full collection); one JSON line: the battles, resident and managed
    /// memory early on (median of battles 2 to 6) and at the end (median of the last five), their peak,
    /// and the growth from the one to the other.
    /// </summary>
    private static int CampaignMemoryBenchmark(LaunchOptions options)
    {
        var root = ContentRoot.Find();
        if (root == null) { Console.Error.WriteLine("rampart: couldn't find the content folder"); return Failed; }
        var roads = options.Difficulties.Count == 1 ? options.Difficulties : [DifficultyQuest.Hard];
        var settings = new CampaignSettings(roads, Seeds: 1, Seed: options.Seed == 0 ? 1 : options.Seed,
            Chapters: options.Chapters, ContentRoot: root.FullPath, Aims: [AimProfile.Human], MeasureMemory: true);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var battles = CampaignSimulation.Run(settings, TextWriter.Null).Battles;
        if (battles.Count < 11)
        {
            Console.Error.WriteLine($"rampart: the campaign benchmark needs at least 11 battles, the road gave {battles.Count}");
            return Failed;
        }
        static double Median(IEnumerable<long> values) { var a = values.Order().ToArray(); return a[a.Length / 2] / 1048576.0; }
        double earlyResident = Median(battles.Skip(1).Take(5).Select(b => b.ResidentBytes)), lateResident = Median(battles.TakeLast(5).Select(b => b.ResidentBytes));
        double earlyManaged = Median(battles.Skip(1).Take(5).Select(b => b.ManagedBytes)), lateManaged = Median(battles.TakeLast(5).Select(b => b.ManagedBytes));
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"bench\":\"campaign\",\"road\":\"{roads[0]}\",\"battles\":{battles.Count},\"seconds\":{watch.Elapsed.TotalSeconds:0.0},\"resident_early_mb\":{earlyResident:0},\"resident_late_mb\":{lateResident:0},\"resident_max_mb\":{battles.Max(b => b.ResidentBytes) / 1048576.0:0},\"resident_growth_pct\":{100 * (lateResident / earlyResident - 1):0.0},\"managed_early_mb\":{earlyManaged:0.0},\"managed_late_mb\":{lateManaged:0.0},\"managed_growth_pct\":{100 * (lateManaged / earlyManaged - 1):0.0}}}"));
        return Ok;
    }

    private static List<CampaignBattle>? RunPlayersInProcesses(LaunchOptions options, CampaignSettings settings)
    {
        var self = Environment.ProcessPath;
        if (self == null) { Console.Error.WriteLine("rampart: couldn't find the executable to run the players with"); return null; }
        // Under 'dotnet Rampart.dll' the process is the dotnet host: the program's assembly comes first.
        var prefix = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? new List<string> { typeof(Launcher).Assembly.Location } : new List<string>();
        var work = settings.Aimers.SelectMany(aim => settings.Roads.SelectMany(road => Enumerable.Range(0, Math.Max(1, settings.Seeds)).Select(p => (aim, road, p)))).ToList();
        var battles = new List<CampaignBattle>();
        var failed = false;
        var gate = new object();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, job =>
        {
            var start = new System.Diagnostics.ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix) start.ArgumentList.Add(a);
            foreach (var a in new[] { "--simulate-campaign", "--difficulty", job.road.ToString(), "--player", job.p.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seed", settings.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--aim", job.aim.Name })
                start.ArgumentList.Add(a);
            if (settings.Chapters != int.MaxValue) { start.ArgumentList.Add("--chapters"); start.ArgumentList.Add(settings.Chapters.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
            using var process = System.Diagnostics.Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var mine = new List<CampaignBattle>();
            while (process.StandardOutput.ReadLine() is { } line)
                if (CampaignBattleReader.TryRead(line) is { } b) mine.Add(b);
            process.WaitForExit();
            lock (gate)
            {
                battles.AddRange(mine);
                if (process.ExitCode != 0)
                {
                    failed = true;
                    Console.Error.WriteLine($"rampart: the {job.road} road of player {job.p + 1} aiming {job.aim.Name} failed: {errors.Result.Trim()}");
                }
            }
        });
        return failed ? null : battles;
    }

    /// <summary>
    /// The stress battle in a window: 600 frames of warm-up, then 600 measured, with the display's refresh
    /// not waited for; one JSON line of the frame's median and 99th percentile, its frames a second and
    /// the median of each part (step, draw submission, present), the batches a frame, and the memory held
    /// halfway through (resident, and the managed heap's share of it).
    /// </summary>
    private static int WindowedBattleBenchmark(LaunchOptions options)
    {
        const int warmUp = 600, measured = 600;
        var logger = new Logger { WriteToConsole = false };
        using var runtime = new Runtime(options.Seed == 0 ? 1 : options.Seed, logger);
        var timings = new FrameTimings();
        var host = new HostOptions
        {
            Title = GameInfo.Title + " (battle benchmark)",
            Width = options.Windowed?.width ?? 1280,
            Height = options.Windowed?.height ?? 720,
            Frames = warmUp + measured,
            VSync = false,
            Timings = timings,
            Aspect = 16f / 9f,
        };
        var settings = new BattleBenchSettings(Seed: options.Seed == 0 ? 1 : options.Seed);
        // Memory halfway through the measured frames: resident (what the system sees) and the managed heap.
        long residentBytes = 0, managedBytes = 0;
        var frame = 0;
        void Start()
        {
            // As in the game: pictures loaded on their own (the backgrounds) come from the picture cache.
            Resources.Library.PictureCacheFolder = Path.Combine(CacheFolder.Default, "pictures");
            var stress = BattleBench.StartStress(runtime, settings);
            runtime.AddSystem(FramePhase.EarlyUpdate, stress.TopUp);
            runtime.AddSystem(FramePhase.EarlyUpdate, () =>
            {
                if (++frame != warmUp + measured / 2) return;
                using var self = System.Diagnostics.Process.GetCurrentProcess();
                residentBytes = self.WorkingSet64;
                managedBytes = GC.GetGCMemoryInfo().HeapSizeBytes;
            });
        }
        try
        {
            using var game = new MonoGameHost(runtime, host, Start);
            game.Run();
            if (game.Failure != null) throw new InvalidOperationException(game.Failure.Message, game.Failure);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"rampart: the windowed battle benchmark failed: {e.Message}. Without a display, run it under Xvfb: xvfb-run -a dotnet run -c Release --project src/Desktop -- --bench battle --window");
            return Failed;
        }
        if (timings.Whole.Count <= warmUp + 1)
        {
            Console.Error.WriteLine("rampart: the windowed battle benchmark's window closed before it finished");
            return Failed;
        }
        static double[] Sorted(List<double> values, int from) { var a = values.Skip(from).ToArray(); Array.Sort(a); return a; }
        static double Median(double[] a) => a.Length == 0 ? 0 : a[a.Length / 2];
        var whole = Sorted(timings.Whole, warmUp);
        var p99 = whole[Math.Min(whole.Length - 1, (int)Math.Ceiling(whole.Length * 0.99) - 1)];
        var step = Median(Sorted(timings.Step, warmUp));
        var draw = Median(Sorted(timings.Draw, warmUp));
        var present = Median(Sorted(timings.Present, warmUp));
        var batches = timings.Batches.Skip(warmUp).Average();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"bench\":\"battle_window\",\"width\":{host.Width},\"height\":{host.Height},\"frames\":{whole.Length},\"fps\":{1000 / Math.Max(0.001, Median(whole)):0.0},\"frame_ms\":{Median(whole):0.00},\"p99_ms\":{p99:0.00},\"step_ms\":{step:0.00},\"draw_ms\":{draw:0.00},\"present_ms\":{present:0.00},\"batches_per_frame\":{batches:0.0},\"rss_mb\":{residentBytes / 1048576.0:0},\"managed_mb\":{managedBytes / 1048576.0:0}}}"));
        return Ok;
    }

    private static int SpriteBenchmark(LaunchOptions options)
    {
        var settings = new SpriteBenchSettings
        {
            Frames = options.Frames > 0 ? options.Frames : 600,
            Seed = options.Seed == 0 ? 7 : options.Seed,
            Width = options.Windowed?.width ?? 1280,
            Height = options.Windowed?.height ?? 720,
            ScreenshotPath = options.Screenshot != null ? Path.GetFullPath(options.Screenshot) : null,
        };
        try
        {
            Console.WriteLine(SpriteBench.Run(settings).ToJson());
            return Ok;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"rampart: the sprite benchmark failed: {e.Message}. Without a display, run it under Xvfb: xvfb-run -a dotnet run -c Release --project src/Desktop -- --bench sprites");
            return Failed;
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
