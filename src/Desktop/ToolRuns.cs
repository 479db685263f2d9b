/*
 * Runs three command-line jobs, prints their results and hands back an exit code. Each public
 * method first finds the content folder and returns Failed without one, then builds its settings
 * from the launch options and leaves the work to a tool or simulation class. The campaign can also
 * be spread over child processes: this same program is started again once per player, and the
 * battles read back from the children's output are combined here. Results go to standard output
 * and status or failure messages to standard error, so the output can be piped.
 */
using Rampart.Engine.Content;
using Rampart.Game.Tools;
using static Rampart.Desktop.Launcher;

namespace Rampart.Desktop;

/// <summary>The command-line tools that answer and exit: the content check and the battle and campaign simulations.</summary>
internal static class ToolRuns
{
    public static int ValidateContent()
    {
        var root = ContentRoot.Find();
        if (root == null)
        {
            Console.Error.WriteLine("rampart: couldn't find the content folder next to the executable or above the current folder");
            return Failed;
        }
        // Problems go to standard output one per line, while the summary goes to standard error; a
        // single problem is enough for the Failed code.
        var problems = ContentCheckTool.Validate(root.FullPath);
        foreach (var p in problems) Console.WriteLine(p);
        Console.Error.WriteLine(problems.Count == 0 ? $"content: no problem found in {root.FullPath}" : $"content: {problems.Count} problem(s) found in {root.FullPath}");
        return problems.Count == 0 ? Ok : Failed;
    }

    public static int Simulate(LaunchOptions options, string quest)
    {
        var root = ContentRoot.Find();
        if (root == null) { Console.Error.WriteLine("rampart: couldn't find the content folder"); return Failed; }
        // A seed of 0 is replaced by 1, so leaving it at 0 still gives a fixed seed.
        var settings = new SimulationSettings(quest, options.Runs, options.Seed == 0 ? 1 : options.Seed, options.HeroLevel,
            options.CastleLevel, options.TrapLevels.spikes, options.TrapLevels.archers, ContentRoot: root.FullPath, Speed: options.Speed);
        try
        {
            var results = new List<SimulationResult>();
            // Without chosen aims only the Human profile is played; the campaign falls back to all
            // profiles instead.
            foreach (var aim in options.Aims ?? [AimProfile.Human])
                results.AddRange(BattleSimulation.Run(settings with { Aim = aim }, Console.Out));
            return results.Count > 0 ? Ok : Failed;
        }
        catch (ArgumentException e)
        {
            // Only argument errors become BadOptions; other exceptions pass to the caller.
            Console.Error.WriteLine("rampart: " + e.Message);
            return BadOptions;
        }
    }

    public static int SimulateCampaign(LaunchOptions options)
    {
        var root = ContentRoot.Find();
        if (root == null) { Console.Error.WriteLine("rampart: couldn't find the content folder"); return Failed; }
        var settings = new CampaignSettings(options.Difficulties, options.Seeds, options.Seed == 0 ? 1 : options.Seed,
            Chapters: options.Chapters, ContentRoot: root.FullPath, Aims: options.Aims ?? AimProfile.All);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Tested before Jobs, so a child started for one player plays it here and starts no
        // processes of its own.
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
            // One failed player discards the battles of all of them; the reason has already been
            // written to standard error.
            if (battles == null) return Failed;
            foreach (var b in battles) Console.Out.WriteLine(b.ToJson());
            result = CampaignSimulation.Combine(settings, battles, Console.Out, Console.Out);
        }
        Console.Error.WriteLine($"rampart: {result.Battles.Count} battles in {watch.Elapsed.TotalSeconds:0.0} s");
        return Ok;
    }

    private static List<CampaignBattle>? RunPlayersInProcesses(LaunchOptions options, CampaignSettings settings)
    {
        var self = Environment.ProcessPath;
        if (self == null) { Console.Error.WriteLine("rampart: couldn't find the executable to run the players with"); return null; }
        // Under 'dotnet Rampart.dll' the process is the dotnet host: the program's assembly comes first.
        var prefix = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? new List<string> { typeof(Launcher).Assembly.Location } : new List<string>();
        // One job per aim, road and player: 2 aims, 3 roads and 4 seeds give 24 jobs. A seed count
        // of 0 or less still gives one player.
        var work = settings.Aimers.SelectMany(aim => settings.Roads.SelectMany(road => Enumerable.Range(0, Math.Max(1, settings.Seeds)).Select(p => (aim, road, p)))).ToList();
        var battles = new List<CampaignBattle>();
        var failed = false;
        var gate = new object();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, job =>
        {
            var start = new System.Diagnostics.ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix) start.ArgumentList.Add(a);
            // Player numbers are passed counting from 0, and the seed is the one from the
            // settings, where 0 has already become 1.
            foreach (var a in new[] { "--simulate-campaign", "--difficulty", job.road.ToString(), "--player", job.p.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seed", settings.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--aim", job.aim.Name })
                start.ArgumentList.Add(a);
            if (settings.Chapters != int.MaxValue) { start.ArgumentList.Add("--chapters"); start.ArgumentList.Add(settings.Chapters.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
            using var process = new System.Diagnostics.Process { StartInfo = start };
            process.Start();
            // Read alongside standard output, because a child that fills an unread error pipe
            // would block and the loop below would never end.
            var errors = process.StandardError.ReadToEndAsync();
            var mine = new List<CampaignBattle>();
            // Lines that do not read as a battle are skipped.
            while (process.StandardOutput.ReadLine() is { } line)
                if (CampaignBattleReader.TryRead(line) is { } b) mine.Add(b);
            process.WaitForExit();
            lock (gate)
            {
                // Whole players are added as they finish, so a player's battles stay together but
                // the order of players can differ between runs.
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
}
