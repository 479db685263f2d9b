/*
 * Starts the built Rampart.dll through dotnet and judges it from outside, by exit code, console
 * text, log, settings, exported profile and screenshots. Runs that need no help while they last go
 * through RunExecutable, which waits for the end and returns a Result. Tests that must act on a
 * living window start the process themselves, wait for a log line that shows it is ready, then
 * send input through XTest and kill whatever is left in a finally block. Each test passes its own
 * data folder where files matter, so profiles, logs and settings do not mix between tests.
 */
using System.Diagnostics;
using SkiaSharp;
using Xunit.Abstractions;

namespace Rampart.Desktop.Tests;

/// <summary>The built executable run as a process of its own, as a player or CI would start it.</summary>
public class ExecutableTests(ITestOutputHelper output)
{
    /// <summary>
    /// Output and Errors hold the whole of each stream, filled only after the process has ended.
    /// </summary>
    private sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// For runs that need no extra environment variables; null stands for none in the overload
    /// below.
    /// </summary>
    private static Result RunExecutable(TimeSpan timeout, params string[] args) => RunExecutable(null, timeout, args);

    private static Result RunExecutable(IReadOnlyDictionary<string, string>? environment, TimeSpan timeout, params string[] args)
    {
        // The tests expect the executable's dll in their own output folder; checking for it first
        // gives a clearer failure than dotnet's exit code would.
        var exe = Path.Combine(AppContext.BaseDirectory, "Rampart.dll");
        Assert.True(File.Exists(exe), $"the executable was not built next to the tests: {exe}");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        // No sound card on CI machines: OpenAL's null device keeps the run quiet and quick.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        // Applied after the default above, so a caller's value for the same variable wins.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        using var p = Process.Start(info)!;
        // Both reads start before the wait: a process that fills a pipe nobody empties would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed so that no child process outlives the failed test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the executable did not end within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        // Result blocks until each stream reaches its end, so no late output is lost.
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("game")]
    [InlineData("demo")]
    public void A_headless_run_of_600_frames_ends_well_and_logs_to_the_data_folder(string scene)
    {
        using var data = new TempFolder();
        var args = new List<string> { "--headless", "--frames", "600", "--seed", "7", "--data-dir", data.Path };
        // The "game" case adds no option: without --demo the executable runs the game itself.
        if (scene == "demo") args.Add("--demo");
        var r = RunExecutable(TimeSpan.FromSeconds(120), args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var log = File.ReadAllText(data.File("log.txt"));
        Assert.Contains("Headless run: 600 frames", log);
        Assert.Contains("seed 7", log);
    }

    [Fact]
    public void A_headless_run_ends_when_its_input_script_says_quit()
    {
        using var data = new TempFolder();
        var script = data.File("quit.txt");
        // A line is a frame number, then a command. The screenshot at frame 25 can't be taken
        // without a window, and must only be logged: the run has to go on to the quit at 40, which
        // is why 40 frames are expected below.
        File.WriteAllText(script, "10 click 960 540\n25 screenshot never.png\n40 quit\n");
        var r = RunExecutable(TimeSpan.FromSeconds(60), "--headless", "--demo", "--input-script", script, "--data-dir", data.Path);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var log = File.ReadAllText(data.File("log.txt"));
        Assert.Contains("Headless run: 40 frames", log);
        Assert.Contains("A screenshot needs the window", log);
    }

    /// <summary>
    /// The cases cover a value that is no number, a window size too small, two options that exclude
    /// each other and an unknown option. All must end in the program's own "rampart:" message, not
    /// in a stack trace.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--windowed", "100x100")]
    [InlineData("--screenshot", "x.png", "--headless")]
    [InlineData("--no-such-option")]
    public void Bad_options_from_the_shell_exit_with_code_2_and_say_why(params string[] args)
    {
        var r = RunExecutable(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("rampart:", r.Errors);
        Assert.DoesNotContain("Unhandled exception", r.Errors);
    }

    [Theory]
    [InlineData("NoSuchQuest", 2)]
    [InlineData("1-1-01_e", 2)]   // names are exact: the difficulty letter is a capital
    [InlineData("1-1-01_E", 0)]
    public void Quest_refuses_a_name_no_quest_has_with_code_2_and_the_list_of_quests(string name, int exitCode)
    {
        using var data = new TempFolder();
        var r = RunExecutable(TimeSpan.FromSeconds(90), "--headless", "--frames", "5", "--data-dir", data.Path, "--quest", name);
        Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        // The accepted name has nothing more to prove: its five frames ended with code 0.
        if (exitCode == 0) return;
        Assert.Contains($"couldn't find the quest '{name}'", r.Errors);
        // The names appear in this order with this separator, so a change to how the list is
        // printed breaks the test.
        Assert.Contains("1-1-01_E, 1-1-01_H", r.Errors);
        // A log file would exist had the game started, so its absence shows that the name is
        // refused first.
        Assert.False(File.Exists(data.File("log.txt")), "the game started before the name was checked");
    }

    [Fact]
    public void Simulate_plays_the_same_battles_at_x1_and_x3_in_a_third_of_the_frames()
    {
        // Quest, number of runs and seed stay the same; speed is the only thing that differs
        // between the two calls.
        Result At(int speed) => RunExecutable(TimeSpan.FromSeconds(120), "--simulate", "1-1-03_E", "--runs", "2", "--seed", "4", "--speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var (normal, fast) = (At(1), At(3));
        Assert.True(normal.ExitCode == 0 && fast.ExitCode == 0, normal.Errors + fast.Errors);
        string[] Lines(Result r) => r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Picks the frame count out of a summary such as "at x3: 305 shown frames". If the wording
        // changes, the group is empty and int.Parse throws, which fails the test.
        static int Frames(string summary) => int.Parse(System.Text.RegularExpressions.Regex.Match(summary, @"at x\d: (\d+) shown frames").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var (a, b) = (Lines(normal), Lines(fast));
        // Two result lines, one for each of the two runs, then the summary.
        Assert.Equal(3, a.Length);
        // Every run's result line is the same; only the frames shown differ.
        Assert.Equal(a[..2], b[..2]);
        Assert.Contains("\"won\":", a[0]);
        Assert.Contains("at x1:", a[2]);
        Assert.Contains("at x3:", b[2]);
        // Integer division sets the lower bound and five frames are allowed for rounding: 900
        // frames at x1 would accept 300 to 305 at x3.
        Assert.InRange(Frames(b[2]), Frames(a[2]) / 3, Frames(a[2]) / 3 + 5);
    }

    /// <summary>tests/scripts/first-hour in the repository above the tests' folder.</summary>
    private static string FirstHourScript(string name)
    {
        // Climbs from the output folder until a folder holds Rampart.slnx, so the depth of the
        // build's folders doesn't matter; dir becomes null if the root of the drive is passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "no Rampart.slnx above " + AppContext.BaseDirectory);
        var path = Path.Combine(dir!.FullName, "tests", "scripts", "first-hour", name);
        Assert.True(File.Exists(path), "missing script " + path);
        return path;
    }

    /// <summary>
    /// A new player's first battle, then the first page straight after it, played by the fixed scripts
    /// of tests/scripts/first-hour: presses at set times where the enemies are drawn then, nothing read
    /// from the game. Both battles must end won, as the profile the next start finds says.
    /// </summary>
    [Fact]
    public void The_first_hour_scripts_win_the_first_battle_and_the_first_page_as_a_player_pressing_on_the_enemies()
    {
        // Both runs and the export share this folder: the second battle starts from the profile
        // the first one left, so the order of the three calls matters.
        using var data = new TempFolder();
        // A cache of its own: with other runs rebuilding the shared atlas at the same moment, the second
        // battle has been seen to end with other stars (a timing left to find; alone it is steady).
        using var cache = new TempFolder();
        var environment = new Dictionary<string, string> { ["RAMPART_CACHE_DIR"] = cache.Path };
        // The seed the scripts were timed on (the bees' stops in the sky follow it).
        string[] common = ["--headless", "--seed", "0", "--data-dir", data.Path];
        var first = RunExecutable(environment, TimeSpan.FromSeconds(120), [.. common, "--input-script", FirstHourScript("00-first-battle.txt")]);
        Assert.True(first.ExitCode == 0, $"first battle: exit {first.ExitCode}\n{first.Errors}");
        var page = RunExecutable(environment, TimeSpan.FromSeconds(120), [.. common, "--quest", "1-1-01_E", "--input-script", FirstHourScript("01-quest-1-1-01_E.txt")]);
        Assert.True(page.ExitCode == 0, $"1-1-01_E: exit {page.ExitCode}\n{page.Errors}");

        // The "-" sends the profile to standard output, which is parsed as JSON below, so anything
        // else printed there would break the parse.
        var export = RunExecutable(TimeSpan.FromSeconds(90), "--data-dir", data.Path, "--export-profile", "-");
        Assert.True(export.ExitCode == 0, $"export: exit {export.ExitCode}\n{export.Errors}");
        // Maps each quest's ID to its stars. ToDictionary throws on a repeated ID, and a quest
        // absent from the profile fails at the lookup below. The profile writes 1-1-01_E as
        // quest-1-1-01-easy.
        var quests = System.Text.Json.Nodes.JsonNode.Parse(export.Output)!["QuestsData"]!.AsArray()
            .ToDictionary(q => (string)q!["ID"]!, q => (int)q!["NumberStarReached"]!);
        output.WriteLine($"stars: first battle {quests["quest-1-1-00-easy"]}, 1-1-01_E {quests["quest-1-1-01-easy"]}");
        Assert.True(quests["quest-1-1-00-easy"] > 0, "the first battle was not won");
        Assert.True(quests["quest-1-1-01-easy"] > 0, "1-1-01_E was not won");
    }

    /// <summary>
    /// The process is started here and not through RunExecutable because input has to be sent while
    /// it runs, each step waiting for the log line that the step before it caused.
    /// </summary>
    [WindowFact(NeedsXTest = true)]
    public void Real_mouse_and_keys_reach_the_game_a_press_and_release_inside_one_frame_included()
    {
        using var data = new TempFolder();
        var exe = Path.Combine(AppContext.BaseDirectory, "Rampart.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--demo", "--windowed", "640x360", "--frames", "3600", "--data-dir", data.Path }) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        // Output arrives on another thread, hence the concurrent collections. Wait takes lines out
        // of this one, while seen keeps them all for the check at the end.
        var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        using var p = Process.Start(info)!;
        var seen = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) { lines.Add(e.Data); seen.Enqueue(e.Data); } };
        p.BeginOutputReadLine();
        // Nobody looks at the error text, but reading it keeps its pipe from filling and stalling
        // the game.
        p.BeginErrorReadLine();
        try
        {
            // Lines that don't match are thrown away, so waits must follow the order in which the
            // game logs: waiting for "Space pressed" before "Typed" could swallow the latter. The
            // 500 ms limit on each take lets the deadline be checked again when the game is
            // silent.
            string Wait(string text, int seconds = 60)
            {
                var until = DateTime.UtcNow.AddSeconds(seconds);
                while (DateTime.UtcNow < until)
                    if (lines.TryTake(out var line, 500) && line.Contains(text)) return line;
                throw new TimeoutException($"the game never said '{text}'");
            }
            // The game logs where its window sits on the screen; either number may be negative, as
            // on a monitor left of the main one.
            var window = System.Text.RegularExpressions.Regex.Match(Wait("Window 640x360 at "), @"at (-?\d+),(-?\d+)");
            Wait("First frame shown");
            // Clicks are given in screen positions, so the window's corner is added: with the
            // window at 100,50 the box is clicked at 485,309.
            int left = int.Parse(window.Groups[1].Value), top = int.Parse(window.Groups[2].Value);
            // The demo's box sits at (1.8, -2.2) in a view 10 units high: 60.1 % across, 72 % down.
            XTest.QuickClick(left + 385, top + 259);
            Assert.Contains("The box was clicked (1)", Wait("The box was clicked", 15));
            // In X11 the wheel is a pair of buttons, 4 for up and 5 for down, and 3 is the right
            // button.
            XTest.Button(4);
            Assert.Contains("Wheel +1", Wait("Wheel", 15));
            XTest.Button(5);
            Assert.Contains("Wheel -1", Wait("Wheel", 15));
            XTest.Button(3);
            Wait("Right button pressed", 15);

            // Keys: characters typed, named keys, and F11 for full screen.
            XTest.Keys("e", "space", "Left", "F11");
            Assert.Contains("Typed 'e'", Wait("Typed", 15));
            Wait("Space pressed", 15);
            Wait("An arrow key pressed", 15);
            Wait("Full screen", 15);
            // Alt+Enter switches back, and its Enter is the window's, not the game's.
            XTest.Chord("Alt_L", "Return");
            Wait("Windowed", 15);

            // A key held while the window loses the focus is let go.
            XTest.Hold("space");
            // The press must be logged before the focus is taken, or there would be no held key to
            // let go.
            Wait("Space pressed", 15);
            XTest.TakeFocusAway();
            Wait("Focus lost", 15);
            Wait("Space released", 15);
            // The game has already let the key go by itself; this releases it on the X server's
            // side, where it would otherwise stay down.
            XTest.Release("space");
            // Checked against seen, as Wait may already have thrown away a line that mentions
            // Return.
            Assert.DoesNotContain(seen, l => l.Contains("Return pressed"));
        }
        finally
        {
            XTest.RestoreFocus();
            // The game is normally still running here, so this kill is also how a passing test
            // ends it.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [WindowFact]
    public void The_sprite_benchmark_draws_both_sides_in_the_window_and_prints_its_figures_as_one_json_line()
    {
        using var data = new TempFolder();
        var shot = data.File("sprites.png");
        // Only our picture's path is given; the bare loop's is expected in the same folder under
        // the name sprites-bare.png.
        var r = RunExecutable(TimeSpan.FromSeconds(180), "--bench", "sprites", "--frames", "8", "--windowed", "640x360", "--screenshot", shot, "--data-dir", data.Path);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Other lines may be printed around the figures, but just one may start with a brace.
        var line = Assert.Single(lines, l => l.StartsWith('{'));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("sprites", root.GetProperty("bench").GetString());
        double ours = root.GetProperty("ours_ms").GetDouble(), bare = root.GetProperty("bare_ms").GetDouble();
        Assert.True(ours > 0 && bare > 0, line);
        // Allows 2 % for figures rounded in the output: 3.0 ms against 1.5 ms accepts a ratio from
        // 1.96 to 2.04.
        Assert.InRange(root.GetProperty("ratio").GetDouble(), ours / bare * 0.98, ours / bare * 1.02);
        Assert.True(root.GetProperty("bytes_per_frame").GetInt64() >= 0, line);
        Assert.Equal(8, root.GetProperty("frames").GetInt32());
        // 2,000 sprites, the rigs' parts and the labels' letters, from one atlas page and the font's.
        Assert.True(root.GetProperty("quads").GetInt32() > 2000, line);
        // Both sides drew the same picture, each at the window's size.
        foreach (var file in new[] { shot, data.File("sprites-bare.png") })
        {
            using var bitmap = SKBitmap.Decode(file);
            Assert.NotNull(bitmap);
            Assert.Equal((640, 360), (bitmap.Width, bitmap.Height));
        }
        using var a = SKBitmap.Decode(shot);
        using var b = SKBitmap.Decode(data.File("sprites-bare.png"));
        // Every fourth pixel in both directions gives 160 x 90 = 14,400 samples. One counts as
        // differing when its red, green and blue differences add up to more than 48, and fewer
        // than 1,800 samples, an eighth, may do so.
        var differing = 0;
        for (var y = 0; y < 360; y += 4)
            for (var x = 0; x < 640; x += 4)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 48) differing++;
            }
        // Small turned sprites are filtered a little differently by the two; a misplaced or missing layer differs by far more.
        output.WriteLine($"{differing} of {160 * 90} sampled pixels differ");
        Assert.True(differing < 160 * 90 / 8, $"{differing} of {160 * 90} sampled pixels differ between our picture and the bare loop's");
    }

    [WindowFact(NeedsXTest = true)]
    public void Closing_the_window_gives_the_game_its_quit_notice_once_and_ends_well()
    {
        using var data = new TempFolder();
        var exe = Path.Combine(AppContext.BaseDirectory, "Rampart.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Neither a frame count nor a script is given, so closing the window is what has to end
        // the run. The size must match the one passed to CloseWindow, which finds the window by
        // it.
        foreach (var a in new[] { exe, "--demo", "--windowed", "656x369", "--data-dir", data.Path }) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var shown = new ManualResetEventSlim();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var p = Process.Start(info)!;
        // Data is null once the stream has ended. The line is queued before the signal is set, so
        // the log is never behind what the test has been told.
        p.OutputDataReceived += (_, e) => { if (e.Data == null) return; log.Enqueue(e.Data); if (e.Data.Contains("First frame shown")) shown.Set(); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(shown.Wait(TimeSpan.FromSeconds(60)), "the window never showed a frame");
            Assert.True(XTest.CloseWindow(656, 369), "couldn't find the game's window");
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end when its window closed");
            // The wait with a time limit can return before the last output lines are delivered;
            // this one also waits for them, so the count of quit notices below is complete.
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            Assert.Single(log, l => l.Contains("The demo got the quit notice"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [WindowFact(NeedsXTest = true)]
    public void A_resized_window_draws_at_its_new_size()
    {
        using var data = new TempFolder();
        var shot = data.File("resized.png");
        var script = data.File("resize.txt");
        // The resize has to take effect before the shot at 2 s, or the picture would still be
        // 640x360; the quit follows 0.2 s later, after the shot.
        File.WriteAllText(script, $"2s screenshot {shot}\n2.2s quit\n");
        var exe = Path.Combine(AppContext.BaseDirectory, "Rampart.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--demo", "--windowed", "640x360", "--input-script", script, "--data-dir", data.Path }) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var shown = new ManualResetEventSlim();
        // Raised on the output thread, hence Interlocked; the test reads it only after the final
        // WaitForExit has seen all the output through.
        var quits = 0;
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("First frame shown") == true) shown.Set();
            if (e.Data?.Contains("The demo got the quit notice") == true) Interlocked.Increment(ref quits);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(shown.Wait(TimeSpan.FromSeconds(60)), "the window never showed a frame");
            // The new size also changes the shape, from 16:9 to 12:5, so a picture merely scaled
            // up would not pass.
            Assert.True(XTest.ResizeWindow(640, 360, 960, 400), "couldn't find the game's window");
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            Assert.Equal(1, quits); // the script's quit, then the window closing: one notice
            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((960, 400), (bitmap.Width, bitmap.Height));
            // The size the user dragged the window to is kept for the next start, so it must be in
            // the file when the process has ended.
            var settings = File.ReadAllText(data.File("settings.json"));
            Assert.Contains("960", settings);
            Assert.Contains("400", settings);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [WindowFact]
    public void The_title_screens_first_frame_fills_the_whole_window()
    {
        using var data = new TempFolder();
        var shot = data.File("first.png");
        var r = RunExecutable(TimeSpan.FromSeconds(120), "--screenshot", shot, "--at-frame", "1", "--windowed", "1280x720", "--data-dir", data.Path);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        // Apart from (4,4), the points sampled below lie outside 800x480, so a picture cut to that
        // size leaves them black. The sum of the three channels runs to 765, and more than 40 is
        // enough for a dark night sky.
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // The night sky reaches every corner: the first picture is not cut to the window's first size (800x480).
        foreach (var (x, y) in new[] { (4, 4), (1275, 4), (1275, 715), (4, 715), (1000, 100) })
        {
            var c = bitmap.GetPixel(x, y);
            Assert.True(c.Red + c.Green + c.Blue > 40, $"the first frame is black at {x},{y}: {c}");
        }
    }

    [WindowTheory]
    [InlineData("demo")]
    [InlineData("game")]
    public void The_window_shows_a_picture_and_writes_it_at_the_frame_asked(string scene)
    {
        using var data = new TempFolder();
        var shot = data.File("shot.png");
        var args = new List<string> { "--screenshot", shot, "--at-frame", "30", "--windowed", "640x360", "--data-dir", data.Path };
        if (scene == "demo") args.Add("--demo");
        var r = RunExecutable(TimeSpan.FromSeconds(120), args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal(640, bitmap.Width);
        Assert.Equal(360, bitmap.Height);
        // Not blank: many colours, and not the black of a picture read after it was shown.
        var colours = new HashSet<uint>();
        var dark = 0;
        for (var y = 0; y < bitmap.Height; y += 4)
            for (var x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add((uint)c);
                if (c.Red + c.Green + c.Blue < 30) dark++;
            }
        // At 640x360 this is 160 x 90 = 14,400, the number of pixels the loops visited, so fewer
        // than 7,200 may be dark.
        var samples = (bitmap.Width / 4) * (bitmap.Height / 4);
        output.WriteLine($"{colours.Count} colours in {samples} samples, {dark} dark");
        Assert.True(colours.Count >= 8, $"the picture looks blank: {colours.Count} colours");
        Assert.True(dark < samples / 2, "the picture is mostly black");

        // The game's own picture has no fixed spots to test; the demo's scene is known.
        if (scene != "demo") return;
        // The world is the right way up and where the camera says: sky above, ground below, the red box
        // at (1.8, -2.2) units, 60 % across and 72 % down the picture.
        var sky = bitmap.GetPixel(320, 150);
        var ground = bitmap.GetPixel(320, 352);
        // The view is 10 units high and about 17.8 wide, centred on zero: 0.5 + 1.8 / 17.8 of 640
        // is about 385, and 0.5 + 2.2 / 10 of 360 is about 259, counted from the top.
        var box = bitmap.GetPixel(385, 259);
        // Colours are compared channel against channel, not with exact values, so shading may
        // vary; a picture upside down would swap sky and ground and fail.
        Assert.True(sky.Blue > sky.Red + 40, $"the sky is {sky}");
        Assert.True(ground.Red > ground.Blue + 40, $"the ground is {ground}");
        Assert.True(box.Red > box.Green + 60 && box.Red > box.Blue + 60, $"the box is {box}");
    }
}
