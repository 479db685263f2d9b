using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Rampart.Desktop.Tests;

/// <summary>
/// The built executable treated as a player's machine treats it: killed in the middle of its saves,
/// started twice on one folder, run on a full disk. RAMPART_CRASH_KILLS sets how many kills the crash
/// test makes (50 here, 1,000 from tools/crash-test.sh); RAMPART_FULL_DISK_DIR names a small tmpfs.
/// </summary>
public class ReliabilityTests(ITestOutputHelper output)
{
    private static string Exe
    {
        get
        {
            var exe = Path.Combine(AppContext.BaseDirectory, "Rampart.dll");
            Assert.True(File.Exists(exe), $"the executable was not built next to the tests: {exe}");
            return exe;
        }
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        return Process.Start(info)!;
    }

    private sealed record Result(int ExitCode, string Output, string Errors);

    private static Result Run(TimeSpan timeout, params string[] args)
    {
        using var p = Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the executable did not end within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("RAMPART_CRASH_KILLS"), out var n) && n > 0 ? n : 50;

    /// <summary>The gold of the profile the next start finds, through --export-profile (the same opening as the game's).</summary>
    private static int ExportedGold(string dataDir)
    {
        var export = Run(Patience, "--data-dir", dataDir, "--export-profile", "-");
        Assert.True(export.ExitCode == 0, $"the next start could not read the profile (exit {export.ExitCode}): {export.Errors}");
        return (int)JsonNode.Parse(export.Output)!["Gold"]!;
    }

    /// <summary>The next start finds the database but no profile: the kill came before the first save. Its integrity is checked all the same.</summary>
    private static bool NothingSavedYet(string dataDir)
    {
        var export = Run(Patience, "--data-dir", dataDir, "--export-profile", "-");
        if (export.ExitCode == 0) return false;
        Assert.Matches("nothing to export|no saved profile yet", export.Errors);
        Assert.Equal("ok", IntegrityCheck(dataDir));
        return true;
    }

    private static string IntegrityCheck(string dataDir)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, "rampart.db")};Mode=ReadOnly;Pooling=false");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return Convert.ToString(cmd.ExecuteScalar())!;
    }

    [Fact]
    public void Killed_at_random_moments_of_its_saves_the_game_never_loses_a_save_that_was_on_the_disk()
    {
        var kills = Kills;
        const int folders = 5;
        var root = Path.Combine(Path.GetTempPath(), "rampart-crash-" + Guid.NewGuid().ToString("N"));
        var watch = Stopwatch.StartNew();
        var atWrite = 0;
        try
        {
            // Five players' folders killed side by side; each kill's next start checks what the last one left.
            Parallel.For(0, folders, new ParallelOptions { MaxDegreeOfParallelism = folders }, folder =>
            {
                var dataDir = Path.Combine(root, "player" + folder);
                var random = new Random(1000 + folder);
                var acknowledged = 0;
                for (var kill = folder; kill < kills; kill += folders)
                {
                    using var p = Start("--data-dir", dataDir, "--save-loop", "1000000");
                    var last = acknowledged;
                    var lines = 0;
                    // Between a start-up that has not opened the database yet and a long run of saves.
                    var killAfter = TimeSpan.FromMilliseconds(random.Next(50, 1500));
                    var reader = Task.Run(() =>
                    {
                        while (p.StandardOutput.ReadLine() is { } line)
                            if (line.StartsWith("saved ", StringComparison.Ordinal)) { Volatile.Write(ref last, int.Parse(line[6..])); Interlocked.Increment(ref lines); }
                    });
                    _ = p.StandardError.ReadToEndAsync();
                    Thread.Sleep(killAfter);
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                    reader.Wait(Patience);
                    if (lines > 0) Interlocked.Increment(ref atWrite);
                    acknowledged = Math.Max(acknowledged, Volatile.Read(ref last));

                    if (!File.Exists(Path.Combine(dataDir, "rampart.db"))) continue;
                    if (acknowledged == 0 && NothingSavedYet(dataDir)) continue; // killed before the first save of a new player
                    var gold = ExportedGold(dataDir);
                    // Every save that said it was on the disk is there; at most the one being written when killed is more.
                    Assert.InRange(gold, acknowledged, acknowledged + 1);
                    acknowledged = gold;
                    Assert.Equal("ok", IntegrityCheck(dataDir));
                }
                // Every backup the kills left is a whole profile; a half-written one never counts as a backup.
                foreach (var backup in Directory.GetFiles(Path.Combine(dataDir, "backups"), "*.json"))
                    Assert.NotNull(JsonNode.Parse(File.ReadAllText(backup))!["HeroesData"]);
            });
            output.WriteLine($"{kills} kills ({atWrite} in the middle of the saves) in {watch.Elapsed.TotalSeconds:0.0} s: no save lost, integrity ok every time");
            Assert.True(atWrite >= kills / 2, $"only {atWrite} of {kills} kills fell among the saves");

            // The real game starts on a folder left by the kills and plays on.
            var game = Run(Patience, "--headless", "--frames", "300", "--data-dir", Path.Combine(root, "player0"));
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Errors}");
            Assert.DoesNotContain("was damaged", File.ReadAllText(Path.Combine(root, "player0", "log.txt")));
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_the_game_is_running_and_exits_3_touching_nothing()
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run(Patience, "--data-dir", data.Path, "--save-loop", "3").ExitCode);
        var before = ExportedGold(data.Path);
        File.WriteAllText(data.File("other.json"),
            "{\"HeroesData\":[],\"QuestsData\":[],\"CastleData\":{\"Level\":1},\"PlayerLevel\":1,\"Gold\":999}");

        using var first = Start("--headless", "--frames", "100000000", "--data-dir", data.Path);
        try
        {
            // Once the first copy has written its log, it holds the folder.
            var until = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < until && !(File.Exists(data.File("log.txt")) && File.ReadAllText(data.File("log.txt")).Contains("starting: data in")))
                Thread.Sleep(50);

            var second = Run(Patience, "--headless", "--frames", "10", "--data-dir", data.Path);
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("already running with the data folder " + data.Path, second.Errors);

            // An import while the game is open is refused the same way (the game's quit would undo it).
            var import = Run(Patience, "--data-dir", data.Path, "--import-profile", data.File("other.json"));
            Assert.Equal(3, import.ExitCode);
            Assert.Contains("already running", import.Errors);
            Assert.Equal(3, Run(Patience, "--data-dir", data.Path, "--export-profile", "-").ExitCode);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        Assert.Equal(before, ExportedGold(data.Path));
        // With the game closed, the import goes through and stays.
        Assert.Equal(0, Run(Patience, "--data-dir", data.Path, "--import-profile", data.File("other.json")).ExitCode);
        Assert.Equal(999, ExportedGold(data.Path));
    }

    [Fact]
    public async Task A_terminate_signal_ends_the_game_as_a_quit_does_with_its_last_save()
    {
        if (OperatingSystem.IsWindows()) return;
        using var data = new TempFolder();
        using var game = Start("--headless", "--frames", "100000000", "--data-dir", data.Path);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var until = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < until && !(File.Exists(data.File("log.txt")) && File.ReadAllText(data.File("log.txt")).Contains("OnInitialized")))
                Thread.Sleep(50);
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();
            Assert.True(game.WaitForExit(Patience), "the game did not end after SIGTERM");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        await game.WaitForExitAsync();
        var errors = await stderr;
        await stdout;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode} after SIGTERM: {errors}");
        var log = File.ReadAllText(data.File("log.txt"));
        Assert.True(log.Contains("SIGTERM received"), log[^Math.Min(log.Length, 1500)..]);
        Assert.Contains("Stopped", log);
        // The quit's save: the first start's profile is on the disk for the next start.
        ExportedGold(data.Path);
    }

    [Fact]
    public void Two_first_starts_at_once_leave_one_player_and_one_schema()
    {
        using var data = new TempFolder();
        var folder = data.File("fresh");
        using var a = Start("--data-dir", folder, "--save-loop", "20");
        using var b = Start("--data-dir", folder, "--save-loop", "20");
        var outcomes = new[] { a, b }.Select(p =>
        {
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(Patience));
            return (p.ExitCode, Errors: errors.Result);
        }).ToList();
        Assert.Contains(outcomes, o => o.ExitCode == 0);
        Assert.All(outcomes, o => Assert.True(o.ExitCode is 0 or 3, $"exit {o.ExitCode}: {o.Errors}"));
        Assert.DoesNotContain(outcomes, o => o.Errors.Contains("already exists"));
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, "rampart.db")};Mode=ReadOnly;Pooling=false");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM accounts";
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
    }

    [Fact]
    public void On_a_full_disk_the_game_says_so_keeps_running_and_a_backup_can_still_be_taken()
    {
        var tmpfs = Environment.GetEnvironmentVariable("RAMPART_FULL_DISK_DIR");
        if (string.IsNullOrEmpty(tmpfs) || !Directory.Exists(tmpfs))
        {
            output.WriteLine("SKIPPED: no small disk to fill. .ci/run mounts a tmpfs and sets RAMPART_FULL_DISK_DIR when it runs as root.");
            return;
        }
        var dataDir = Path.Combine(tmpfs, "data-" + Guid.NewGuid().ToString("N"));
        var filler = Path.Combine(tmpfs, "filler-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Run(Patience, "--data-dir", dataDir, "--save-loop", "10").ExitCode);
            Fill(filler);

            var saves = Run(Patience, "--data-dir", dataDir, "--save-loop", "10");
            Assert.Equal(1, saves.ExitCode);
            Assert.Contains("disk is full", saves.Errors);

            // The game starts, tells the player, and ends normally: no abort from the log or the last save.
            var game = Run(Patience, "--headless", "--frames", "300", "--data-dir", dataDir);
            Assert.True(game.ExitCode is 0, $"exit {game.ExitCode}\n{game.Errors}");
            Assert.Contains("UnavailableDiskFull", game.Errors);

            // A backup is still taken, to a disk with room.
            var export = Path.Combine(Path.GetTempPath(), "rampart-full-" + Guid.NewGuid().ToString("N") + ".json");
            var taken = Run(Patience, "--data-dir", dataDir, "--export-profile", export);
            Assert.True(taken.ExitCode == 0, taken.Errors);
            Assert.Equal(10, (int)JsonNode.Parse(File.ReadAllText(export))!["Gold"]!);
            File.Delete(export);

            // Room again: the profile is all there.
            File.Delete(filler);
            Assert.Equal(10, ExportedGold(dataDir));
        }
        finally
        {
            try { File.Delete(filler); } catch (IOException) { }
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static void Fill(string path)
    {
        var block = new byte[64 * 1024];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        try { while (true) stream.Write(block); }
        catch (IOException) { /* full */ }
        try { stream.Flush(); } catch (IOException) { }
    }

    // (arguments, what the message says) the command lines that once ended in an unhandled exception
    [Theory]
    [InlineData("--export-profile|", "--export-profile needs a file name")]
    [InlineData("--data-dir|", "--data-dir needs a folder")]
    public void Empty_file_and_folder_names_are_refused_with_exit_2(string args, string message)
    {
        var r = Run(Patience, args.Split('|'));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
        Assert.DoesNotContain("Unhandled exception", r.Errors);
    }

    [Fact]
    public void A_crafted_import_file_s_escape_sequences_never_reach_the_terminal_raw()
    {
        using var data = new TempFolder();
        var file = data.File("evil\u001b]0;owned\u0007.json");
        File.WriteAllText(file, "{\"Gold\":\"\u001b[2J\u001b]0;owned\u0007\"}");
        var r = Run(Patience, "--data-dir", data.Path, "--import-profile", file);
        Assert.Equal(1, r.ExitCode);
        Assert.DoesNotContain('\u001b', r.Errors + r.Output);
        Assert.DoesNotContain('\u0007', r.Errors + r.Output);
        Assert.Contains("\\u001B", r.Errors);
    }

    [Fact]
    public void Backups_are_listed_and_restored_from_the_command_line()
    {
        using var data = new TempFolder();
        Assert.Equal(0, Run(Patience, "--data-dir", data.Path, "--save-loop", "3").ExitCode);
        var list = Run(Patience, "--data-dir", data.Path, "--list-backups");
        Assert.Equal(0, list.ExitCode);
        Assert.Contains("   3  ", list.Output);
        Assert.Contains("saved profile", list.Output);

        var restore = Run(Patience, "--data-dir", data.Path, "--restore-backup", "3");
        Assert.True(restore.ExitCode == 0, restore.Errors);
        Assert.Equal(1, ExportedGold(data.Path));
        Assert.Equal(1, Run(Patience, "--data-dir", data.Path, "--restore-backup", "40").ExitCode);
        if (!OperatingSystem.IsWindows())
        {
            // The database, the log and the backups are the player's alone.
            Assert.Equal(0, Run(Patience, "--headless", "--frames", "10", "--data-dir", data.Path).ExitCode);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(data.File("rampart.db")) & (UnixFileMode)0x1FF);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(data.File("log.txt")) & (UnixFileMode)0x1FF);
        }
    }
}
