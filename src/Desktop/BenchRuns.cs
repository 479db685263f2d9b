using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Logging;
using Rampart.Game;
using Rampart.Game.Data;
using Rampart.Game.Tools;
using static Rampart.Desktop.Launcher;

namespace Rampart.Desktop;

/// <summary>The benchmarks of <c>--bench</c>, each printing its figures as JSON lines.</summary>
internal static class BenchRuns
{
    /// <summary>Runs the benchmark <paramref name="name"/> (one of <see cref="LaunchOptions.Benches"/>, which the options check).</summary>
    public static int Run(string name, LaunchOptions options)
    {
        switch (name)
        {
            case "battle" when options.Window:
                return WindowedBattleBenchmark(options);
            case "battle":
                var bench = new BattleBenchSettings(Seed: options.Seed == 0 ? 1 : options.Seed);
                Console.WriteLine(BattleBench.Run(bench, TextWriter.Null).ToJson());
                Console.WriteLine(BattleBench.RunContent(bench, null, TextWriter.Null).ToJson());
                return Ok;
            case "scaling":
                Console.WriteLine(BattleBench.Scaling(new BattleBenchSettings(Seed: options.Seed == 0 ? 1 : options.Seed)).ToJson());
                return Ok;
            case "campaign":
                return CampaignMemoryBenchmark(options);
            case "sprites":
                return SpriteBenchmark(options);
            case "startup":
                try { Console.WriteLine(StartupBench.Run()); return Ok; }
                catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
                {
                    Console.Error.WriteLine($"rampart: the start-up benchmark failed: {e.Message}. Without a display, run it under Xvfb: xvfb-run -a dotnet run -c Release --project src/Desktop -- --bench startup");
                    return Failed;
                }
            default:
                Console.Error.WriteLine($"rampart: --bench knows: {string.Join(", ", LaunchOptions.Benches)}; got '{ConsoleText.Clean(name)}'");
                return BadOptions;
        }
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

    /// <summary>
    /// The stress battle in a window: 600 frames of warm-up, then 600 measured, with the display's refresh
    /// not waited for; one JSON line of the frame's median and 99th percentile, its frames a second and
    /// the median of each part (step, draw submission, present), the batches a frame, and the memory held
    /// halfway through (resident; the managed heap and the collector's committed memory; the pictures'
    /// device copies).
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
        // Memory halfway through the measured frames: resident (what the system sees), the managed heap and
        // what the collector holds for it, and the device copies of the pictures (with a software renderer,
        // in this process's memory too).
        long residentBytes = 0, managedBytes = 0, committedBytes = 0, deviceBytes = 0;
        var deviceCount = 0;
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
                var gc = GC.GetGCMemoryInfo();
                managedBytes = gc.HeapSizeBytes;
                committedBytes = gc.TotalCommittedBytes;
                var textures = timings.DeviceTextures?.Invoke() ?? [];
                deviceCount = textures.Count;
                deviceBytes = textures.Sum(t => 4L * t.Width * t.Height);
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
            $"{{\"bench\":\"battle_window\",\"width\":{host.Width},\"height\":{host.Height},\"frames\":{whole.Length},\"fps\":{1000 / Math.Max(0.001, Median(whole)):0.0},\"frame_ms\":{Median(whole):0.00},\"p99_ms\":{p99:0.00},\"step_ms\":{step:0.00},\"draw_ms\":{draw:0.00},\"present_ms\":{present:0.00},\"batches_per_frame\":{batches:0.0},\"rss_mb\":{residentBytes / 1048576.0:0},\"managed_mb\":{managedBytes / 1048576.0:0},\"gc_committed_mb\":{committedBytes / 1048576.0:0},\"device_textures\":{deviceCount},\"device_mb\":{deviceBytes / 1048576.0:0}}}"));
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
}
