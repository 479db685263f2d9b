/*
 * Checks that the embedded online store keeps its data, or fails in a defined way, through
 * reopening, damaged files, an unusable folder, a full disk and closing. A typical test opens a
 * backend on a temporary folder, queues calls on its database, sign-in or analytics, and closes
 * it; several then open a second backend on the same folder to see what reached the disk. The
 * order matters: calls are expected to apply in the order they were made, and the database file is
 * read or changed directly only while no backend in the test is open.
 */
using Microsoft.Data.Sqlite;
using Rampart.Engine.Core;
using Random = System.Random;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;

namespace Rampart.Game.Tests;

public sealed class StoreDurabilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases don't share a folder,
    /// while backends opened one after another inside a test meet the same files.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string DatabaseFile => _folder.File(EmbeddedBackendOptions.DefaultFileName);

    [Fact]
    public async Task Writes_apply_in_call_order_and_are_all_there_after_flush_and_reopen()
    {
        // The loop queues 1200 writes. The 600 to users/u1 overwrite one another, so only the
        // right order leaves 599 there; the 600 under kills have their own keys, so a lost one
        // shows up in the count.
        const int count = 600;
        var tasks = new List<Task<OnlineResult>>();
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            for (var i = 0; i < count; i++)
            {
                tasks.Add(backend.Database.SetAsync("users/u1", $"{{\"Save\":{i}}}"));
                tasks.Add(backend.Database.SetAsync($"kills/k{i}", i.ToString()));
            }
            // Called after the writes without waiting for them, a read sees them all.
            var read = backend.Database.GetAsync("users/u1");
            Assert.True(backend.Flush(Backends.Patience));
            // The tasks are inspected without awaiting them, which works only because Flush
            // returned true first: by then the queued writes must have finished.
            Assert.All(tasks, t => Assert.True(t.IsCompletedSuccessfully && t.Result.Succeeded));
            Assert.Equal($"{{\"Save\":{count - 1}}}", (await read.Soon()).Ok().Json);
        }

        // The first backend is closed here, so what the second one returns has to come from the
        // file.
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            Assert.Equal($"{{\"Save\":{count - 1}}}", (await backend.Database.GetAsync("users/u1").Soon()).Ok().Json);
            // Reading the parent path returns its children as one JSON object, with the numbers
            // that were written as text coming back as JSON numbers.
            var kills = System.Text.Json.Nodes.JsonNode.Parse((await backend.Database.GetAsync("kills").Soon()).Ok().Json!)!.AsObject();
            Assert.Equal(count, kills.Count);
            for (var i = 0; i < count; i++) Assert.Equal(i, (int)kills[$"k{i}"]!);
        }
    }

    [Fact]
    public async Task Dispose_applies_what_was_called_before_it()
    {
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            // The bound is inclusive, so 101 writes are queued and the last holds 100. Nothing
            // awaits them or flushes; leaving the using block is all that can finish them.
            for (var i = 0; i <= 100; i++) _ = backend.Database.SetAsync("users/u1", $"{{\"Save\":{i}}}");
            _ = backend.Auth.SignInAnonymouslyAsync();
        }
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            Assert.Equal("{\"Save\":100}", (await backend.Database.GetAsync("users/u1").Soon()).Ok().Json);
            // The sign-in was queued last and also not awaited, yet the user must be known again
            // after reopening.
            Assert.NotNull(backend.Auth.CurrentUser);
        }
    }

    /// <summary>
    /// The test compares against "garbage" only, so a name added here would run the torn pages
    /// branch unless it gets a branch of its own.
    /// </summary>
    public static TheoryData<string> Damages => ["garbage", "torn pages"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_file_is_kept_aside_and_a_fresh_database_is_made(string damage)
    {
        // The fixed time ends up in the name of the file set aside: 23 December 2026, 02:40:00
        // becomes 20261223-024000.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 2, 40, 0, TimeSpan.Zero));
        if (damage == "garbage")
        {
            var garbage = new byte[50_000];
            new Random(7).NextBytes(garbage);
            File.WriteAllBytes(DatabaseFile, garbage);
        }
        else
        {
            using (var backend = await Backends.OpenAsync(_folder.Path))
            {
                // About 600,000 characters of notes make the file much longer than the stretch
                // overwritten below, so the damage lands inside real content.
                for (var i = 0; i < 300; i++) _ = backend.Database.SetAsync($"users/u{i}", $"{{\"Notes\":\"{new string('x', 2000)}\"}}");
            }
            using var file = new FileStream(DatabaseFile, FileMode.Open, FileAccess.ReadWrite);
            // Skips 12,288 bytes and overwrites the next 81,920, up to 94,208. The start of the
            // file, with SQLite's header, stays intact, so the damage can't be told from the first
            // bytes as it can with garbage. The stream closes at the end of this block, before the
            // file is read again.
            file.Position = 4096 * 3;
            var torn = new byte[4096 * 20];
            new Random(11).NextBytes(torn);
            file.Write(torn);
        }
        // Taken before the backend sees the file, to show later that the damaged copy was moved
        // byte for byte.
        var original = File.ReadAllBytes(DatabaseFile);
        using var runtime = new Rampart.Engine.Core.Runtime(); // its log receives the backend's lines

        StoreRecovery recovery;
        using (var backend = await Backends.OpenAsync(_folder.Path, clock))
        {
            recovery = Assert.IsType<StoreRecovery>(backend.Recovery);
            Assert.Equal(DatabaseFile, recovery.DamagedPath);
            Assert.Equal(_folder.File("rampart.damaged-20261223-024000.db"), recovery.MovedTo);
            Assert.Equal(original, File.ReadAllBytes(recovery.MovedTo));
            Assert.Contains(runtime.Logger.Recent(), e => e.Level == Rampart.Engine.Logging.LogLevel.Warning && e.Message.Contains(recovery.MovedTo));
            // The replacement starts with no signed-in user, and the two calls that follow show
            // that it takes new data.
            Assert.Null(backend.Auth.CurrentUser);
            (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
            (await backend.Database.SetAsync("users/fresh", "{}").Soon()).Ok();
        }

        using (var backend = await Backends.OpenAsync(_folder.Path, clock))
        {
            // The replacement must open as a healthy database; a second recovery here would mean
            // the fresh file was itself taken for damaged.
            Assert.Null(backend.Recovery);
            Assert.Equal("{}", (await backend.Database.GetAsync("users/fresh").Soon()).Ok().Json);
        }
    }

    [Fact]
    public async Task Damage_found_twice_in_the_same_second_keeps_both_files()
    {
        // Both rounds see the same second, so a file name built from the time alone would be the
        // same twice.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 2, 40, 0, TimeSpan.Zero));
        var kept = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            // In round 1 this replaces the fresh database that round 0 made. That backend is
            // already closed, because its using declaration ends with the loop body.
            File.WriteAllText(DatabaseFile, $"not a database, round {round} ".PadRight(2000, '!'));
            using var backend = await Backends.OpenAsync(_folder.Path, clock);
            kept.Add(backend.Recovery!.MovedTo);
        }
        Assert.NotEqual(kept[0], kept[1]);
        Assert.StartsWith("not a database, round 0", File.ReadAllText(kept[0]));
        Assert.StartsWith("not a database, round 1", File.ReadAllText(kept[1]));
    }

    [Fact]
    public async Task A_database_from_a_newer_game_is_left_untouched()
    {
        using (var backend = await Backends.OpenAsync(_folder.Path))
            (await backend.Database.SetAsync("users/u1", "{\"Gold\":1}").Soon()).Ok();
        // With pooling on, the library may keep the file open after the connection is disposed;
        // turning it off releases the file before its bytes are read and a backend opens it.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabaseFile, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            cmd.ExecuteNonQuery();
        }
        // Taken after the version change, so the comparison at the end covers only what the
        // backend does to the file.
        var before = File.ReadAllBytes(DatabaseFile);

        using (var backend = Backends.Create(_folder.Path))
        {
            var check = await backend.CheckDependenciesAsync().Soon();
            Assert.Equal(DependencyStatus.UnavailableUpdateRequired, check.Status);
            Assert.Null(backend.Recovery);
            Assert.Equal(OnlineError.Storage, (await backend.Database.GetAsync("users/u1").Soon()).Error);
            Assert.Equal(OnlineError.Storage, (await backend.Database.SetAsync("users/u1", "{}").Soon()).Error);
        }
        Assert.Equal(before, File.ReadAllBytes(DatabaseFile));
        // The version mismatch must not be handled like damage: no file set aside, no second
        // database, and nothing else left in the folder after closing.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_answers_with_failures()
    {
        // A folder can't be created beneath a plain file, which forces the failure without
        // touching permissions.
        File.WriteAllText(_folder.File("occupied"), "a file where the folder should be");
        using var backend = Backends.Create(Path.Combine(_folder.File("occupied"), "data"));

        // Named for what it is, a folder that can't be written, with the folder for the player to read.
        var check = await backend.CheckDependenciesAsync().Soon();
        Assert.Equal((DependencyStatus.UnavailableNotWritable, Path.Combine(_folder.File("occupied"), "data")), (check.Status, check.Folder));
        Assert.Equal(OnlineError.Storage, (await backend.Auth.SignInAnonymouslyAsync().Soon()).Error);
        Assert.Equal(OnlineError.Storage, (await backend.Database.SetAsync("users/u1", "{}").Soon()).Error);
        // Logging an event gives the test no result to check; it must simply not throw, and Flush
        // must still report true with no usable database.
        backend.Analytics.LogEvent("spell_used", AnalyticsParameter.Of("spell", "MultiShot"));
        Assert.True(backend.Flush(Backends.Patience));
    }

    [Fact]
    public async Task An_unresponsive_database_answers_nothing_until_released()
    {
        // Created before the backends and disposed after them, so its log can be searched for
        // errors from the whole test.
        using var runtime = new Rampart.Engine.Core.Runtime();
        using (var backend = Backends.Create(_folder.Path, startUnresponsive: true))
        {
            var check = backend.CheckDependenciesAsync();
            var write = backend.Database.SetAsync("users/u1", "{\"Gold\":1}");
            // Flush gives up after 300 ms and returns false, while the check and the write stay
            // pending instead of failing.
            Assert.False(backend.Flush(TimeSpan.FromMilliseconds(300)));
            Assert.False(check.IsCompleted);
            Assert.False(write.IsCompleted);

            backend.Unresponsive = false;
            Assert.True((await check.Soon()).IsAvailable);
            (await write.Soon()).Ok();

            // Holding the database again before the write leaves closing as the only thing that
            // can apply it.
            backend.Unresponsive = true;
            _ = backend.Database.SetAsync("users/u1", "{\"Gold\":2}");
        } // closing still applies the write that waited

        using (var backend = await Backends.OpenAsync(_folder.Path))
            Assert.Equal("{\"Gold\":2}", (await backend.Database.GetAsync("users/u1").Soon()).Ok().Json);
        // The flush that gave up left nothing behind that fails later.
        Assert.DoesNotContain(runtime.Logger.Recent(), e => e.Level == Rampart.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public async Task A_closed_backend_answers_with_failures()
    {
        var backend = await Backends.OpenAsync(_folder.Path);
        backend.Dispose();
        // A second Dispose must be harmless.
        backend.Dispose();

        Assert.Equal(DependencyStatus.UnavailableClosed, (await backend.CheckDependenciesAsync().Soon()).Status);
        Assert.Equal(OnlineError.Unavailable, (await backend.Database.SetAsync("users/u1", "{}").Soon()).Error);
        Assert.Equal(OnlineError.Unavailable, (await backend.Auth.SignInAnonymouslyAsync().Soon()).Error);
        backend.Analytics.LogEvent("reset_stat");
        Assert.True(backend.Flush(TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public async Task A_write_the_disk_cannot_take_fails_whole_and_is_reported()
    {
        using var backend = await Backends.OpenAsync(_folder.Path);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // A concurrent queue lets the event be raised from a thread other than the test's.
        backend.StorageFailed += failures.Enqueue;
        const string saved = "{\"Gold\":1,\"Notes\":\"first\"}";
        (await backend.Database.SetAsync("users/u1", saved).Soon()).Ok();
        // The disk is full: the file may not grow by one page.
        (await backend.ExecuteForTests("PRAGMA max_page_count = 1").Soon()).Ok();

        // SQLite doesn't set the page limit below the file's present size, so asking for 1 holds
        // the file where it is, and 200,000 characters can't fit.
        var big = $"{{\"Gold\":2,\"Notes\":\"{new string('x', 200_000)}\"}}";
        var write = await backend.Database.SetAsync("users/u1", big).Soon();
        backend.Analytics.LogEvent("spell_used", AnalyticsParameter.Of("spell", new string('y', 200_000)));
        // Waits until the event has been tried too; it returns no result, so its failure shows
        // only through StorageFailed.
        Assert.True(backend.Flush(Backends.Patience));

        Assert.Equal(OnlineError.Storage, write.Error);
        // One report for the refused write and one for the refused event.
        Assert.Equal(2, failures.Count);
        Assert.Equal(saved, (await backend.Database.GetAsync("users/u1").Soon()).Ok().Json);
    }

    [Fact]
    public async Task A_backup_is_a_working_copy_and_never_overwrites()
    {
        // The test never creates this folder, so the backup has to. The default file name lets a
        // backend opened on the folder find the copy as its database.
        var copyFolder = Path.Combine(_folder.Path, "backup");
        var copy = Path.Combine(copyFolder, EmbeddedBackendOptions.DefaultFileName);
        using (var backend = await Backends.OpenAsync(_folder.Path))
        {
            var user = (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
            // Not awaited: the backup is called afterwards and so must already contain this write.
            _ = backend.Database.SetAsync($"users/{user.UserId}", "{\"Gold\":42}");
            (await backend.BackupToAsync(copy).Soon()).Ok();
            Assert.Equal(OnlineError.InvalidPath, (await backend.BackupToAsync(copy).Soon()).Error);
        }
        using (var restored = await Backends.OpenAsync(copyFolder))
        {
            // The signed-in user travels with the copy, and the user's id leads to the record
            // saved under it.
            var user = Assert.IsType<AuthUser>(restored.Auth.CurrentUser);
            Assert.Equal("{\"Gold\":42}", (await restored.Database.GetAsync($"users/{user.UserId}").Soon()).Ok().Json);
        }
    }
}
