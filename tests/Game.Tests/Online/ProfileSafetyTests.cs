/*
 * Tests the safeguards around saved profiles, from the folder lock and backup files to the limits
 * on user ids and currency. Saves go through an embedded backend on a temporary folder, and the
 * results are then read from outside it: backup files through ProfileBackups, stored bytes through
 * a separate SQLite connection, and whole profiles through ProfileTransfer. The lock test shows
 * that the ProfileTransfer tools refuse to work while the folder is locked. Clocks are fixed and
 * moved by hand, because the age of a backup decides whether it is kept.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Rampart.Game.Data;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Tools;

namespace Rampart.Game.Tests;

/// <summary>What keeps a player's progress: the folder's lock, the copies kept aside byte for byte, the backups.</summary>
public sealed class ProfileSafetyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly DateTimeOffset Start = new(2026, 3, 5, 8, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A small profile that SaveDocument.TryRead accepts. The gold amount works as a label that
    /// tells which save a backup or export came from.
    /// </summary>
    private static string Profile(int gold) =>
        $"{{\"HeroesData\":[],\"QuestsData\":[],\"CastleData\":{{\"Level\":1,\"TrapsData\":[]}},\"Gold\":{gold}}}";

    [Fact]
    public void The_data_folder_lock_is_held_once_and_taken_again_once_released()
    {
        using (var first = DataFolderLock.TryAcquire(_folder.Path, out _, out _))
        {
            Assert.NotNull(first);
            // The second attempt comes from the same process and must be refused all the same,
            // with a reason that names the folder.
            using var second = DataFolderLock.TryAcquire(_folder.Path, out var heldElsewhere, out var reason);
            Assert.Null(second);
            Assert.True(heldElsewhere);
            Assert.Contains("already running with the data folder " + _folder.Path, reason);

            // The profile tools refuse too, and touch nothing.
            File.WriteAllText(_folder.File("import.json"), Profile(5));
            var import = ProfileTransfer.Import(_folder.Path, _folder.File("import.json"));
            Assert.False(import.Ok);
            Assert.True(import.AlreadyRunning);
            // The refused import must not even have created the database file.
            Assert.False(File.Exists(_folder.File(EmbeddedBackendOptions.DefaultFileName)));
            Assert.True(ProfileTransfer.Export(_folder.Path, _folder.File("out.json")).AlreadyRunning);
            Assert.True(ProfileTransfer.RestoreBackup(_folder.Path, 1) is { Ok: false });
        }
        // Leaving the block above disposed the first lock, and that alone must be enough to free
        // the folder.
        using var again = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public async Task Two_openings_of_a_new_database_at_once_both_come_up_on_one_schema()
    {
        // A race may show only in some interleavings, so it is run eight times, each in a folder
        // with no database yet.
        for (var round = 0; round < 8; round++)
        {
            var folder = Path.Combine(_folder.Path, "race" + round);
            using var a = Backends.Create(folder);
            using var b = Backends.Create(folder);
            // Both checks are started before either is awaited, so that they can meet while the
            // schema is being created.
            var checks = await Task.WhenAll(a.CheckDependenciesAsync(), b.CheckDependenciesAsync()).WaitAsync(Backends.Patience);
            Assert.All(checks, c => Assert.True(c.IsAvailable, c.Message));
            (await a.Database.SetAsync("users/u1", Profile(1)).Soon()).Ok();
            (await b.Database.SetAsync("users/u2", Profile(2)).Soon()).Ok();
        }
    }

    // (what is stored, its SQL literal)
    [Theory]
    [InlineData("blob", "CAST($j AS BLOB)")]
    [InlineData("text with NUL", "CAST(CAST($j AS BLOB) || x'00' || randomblob(200000) AS TEXT)")]
    [InlineData("not JSON", "'{\"HeroesData\":[' || $j")]
    public async Task A_stored_profile_that_cannot_be_read_is_copied_aside_byte_for_byte_before_it_is_replaced(string kind, string literal)
    {
        byte[] stored;
        using (var backend = await Backends.OpenAsync(_folder.Path, new FixedClock(Start)))
        {
            (await backend.ExecuteForTests("DELETE FROM documents").Soon()).Ok();
            // Writes to the database directly, since SetAsync refuses text that is not JSON.
            // Pooling is off so that disposing the connection really closes the file.
            using var c = new SqliteConnection($"Data Source={_folder.File(EmbeddedBackendOptions.DefaultFileName)};Pooling=false");
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                // The literal is an SQL expression and has to be part of the statement, while the
                // profile text goes in as $j. In the last case the added prefix opens an object
                // and an array that are not closed, so the result is not JSON.
                cmd.CommandText = $"INSERT INTO documents (path, json, updated_at) VALUES ('users/u1', {literal}, 'now')";
                cmd.Parameters.AddWithValue("$j", Profile(777));
                cmd.ExecuteNonQuery();
                // The cast returns the raw bytes without decoding them, so a NUL or invalid UTF-8
                // comes through unchanged. Reading them back is also the only way to know what
                // randomblob produced.
                cmd.CommandText = "SELECT CAST(json AS BLOB) FROM documents WHERE path = 'users/u1'";
                stored = (byte[])cmd.ExecuteScalar()!;
            }

            // A read never takes it as missing (which would let the first save overwrite it uncopied).
            var read = (await backend.Database.GetAsync("users/u1").Soon()).Ok();
            Assert.True(read.Exists, kind);
            // The blob case holds the bytes of a good profile under the wrong column type, so its
            // text is not expected to be unreadable.
            if (kind != "blob") Assert.False(SaveDocument.TryRead(read.Json!, out _, out _), kind);

            (await backend.Database.SetAsync("users/u1", Profile(1)).Soon()).Ok();
        }

        // The overwrite must leave the old bytes in two places: one backup file of the kind
        // "kept", and a document below users_damaged/u1.
        var kept = Assert.Single(new ProfileBackups(_folder.Path).List(), b => b.Kind == "kept");
        Assert.Equal(stored, File.ReadAllBytes(kept.Path));
        using var check = new SqliteConnection($"Data Source={_folder.File(EmbeddedBackendOptions.DefaultFileName)};Pooling=false");
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "SELECT CAST(json AS BLOB) FROM documents WHERE path LIKE 'users_damaged/u1/%'";
        Assert.Equal(stored, (byte[])q.ExecuteScalar()!);
    }

    [Fact]
    public async Task Every_save_leaves_a_backup_outside_the_database_the_last_ten_and_one_a_day_for_a_week()
    {
        var clock = new FixedClock(Start);
        using (var backend = await Backends.OpenAsync(_folder.Path, clock))
        {
            // Ten days of play, three saves a day, and a save that changes nothing.
            for (var day = 0; day < 10; day++)
                for (var save = 0; save < 3; save++)
                {
                    // Saves fall at 08:00, 09:00 and 10:00, and the gold is the day times ten plus
                    // the save: day 6, save 2 gives 62.
                    clock.Now = Start.AddDays(day).AddHours(save);
                    (await backend.Database.SetAsync("users/u1", Profile(day * 10 + save)).Soon()).Ok();
                }
            (await backend.Database.SetAsync("users/u1", Profile(92)).Soon()).Ok();
        }

        // The repeated save of 92 must add no backup, or 92 would be listed twice.
        var list = new ProfileBackups(_folder.Path, clock).List();
        Assert.All(list, b => Assert.Equal("profile", b.Kind));
        // The last ten saves reach back to 62 on day 6. Days 5, 4 and 3 then give their newest,
        // 52, 42 and 32, which makes seven days with days 6 to 9; days 0 to 2 are gone. An
        // unreadable backup shows up as -1.
        var golds = list.Select(b => SaveDocument.TryRead(File.ReadAllText(b.Path), out var d, out _) ? d.Gold : -1).ToList();
        // Newest first: the last ten saves, then the newest of each earlier day of the last week.
        Assert.Equal([92, 91, 90, 82, 81, 80, 72, 71, 70, 62, 52, 42, 32], golds);
        // Numbers count from 1 at the newest, and RestoreBackup takes the same numbers.
        Assert.Equal(Enumerable.Range(1, golds.Count), list.Select(b => b.Number));
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder.Path, "backups"), "*.tmp"));
        // Unix file modes are not supported on Windows. Elsewhere only the owner may read or write
        // the backup and the database.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(list[0].Path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.File(EmbeddedBackendOptions.DefaultFileName)));
        }
    }

    [Fact]
    public async Task A_backup_is_restored_by_its_number_and_the_profile_it_replaces_is_kept()
    {
        var clock = new FixedClock(Start);
        using (var backend = await Backends.OpenAsync(_folder.Path, clock))
        {
            (await backend.Auth.SignInAnonymouslyAsync().Soon()).Ok();
            var path = "users/" + backend.Auth.CurrentUser!.UserId;
            (await backend.Database.SetAsync(path, Profile(500)).Soon()).Ok();
            // The later time makes the save with 3 gold the newest, so the one with 500 becomes
            // backup 2.
            clock.Now = Start.AddMinutes(5);
            (await backend.Database.SetAsync(path, Profile(3)).Soon()).Ok();
        }
        var listing = new StringWriter();
        Assert.True(ProfileTransfer.ListBackups(_folder.Path, listing).Ok);
        Assert.Contains("   2  2026-03-05 08:00:00 UTC  saved profile", listing.ToString());

        var restored = ProfileTransfer.RestoreBackup(_folder.Path, 2);
        Assert.True(restored.Ok, restored.Message);
        var export = new StringWriter();
        // The name "-" sends the export to the writer passed in and not to a file.
        Assert.True(ProfileTransfer.Export(_folder.Path, "-", export).Ok);
        Assert.Contains("\"Gold\":500", export.ToString());
        var kept = Assert.Single(new ProfileBackups(_folder.Path).List(), b => b.Kind == "kept");
        // Restoring first puts the replaced profile aside with the reason "restore", so a restore
        // can itself be undone.
        Assert.Equal(("restore", Profile(3)), (kept.Why, File.ReadAllText(kept.Path)));

        Assert.Contains("There is no backup 99", ProfileTransfer.RestoreBackup(_folder.Path, 99).Message);
    }

    [Fact]
    public void A_backup_that_is_not_a_profile_is_not_restored_and_stays()
    {
        var backups = new ProfileBackups(_folder.Path, new FixedClock(Start));
        // The part before the NUL is valid JSON on its own, so a reader that stopped there would
        // miss the rest.
        var bad = backups.Keep("u1", "damaged", Encoding.UTF8.GetBytes("{\"Gold\":1}\0rest"));
        var refused = ProfileTransfer.RestoreBackup(_folder.Path, 1);
        Assert.False(refused.Ok);
        Assert.Contains("NUL", refused.Message);
        Assert.True(File.Exists(bad));
    }

    /// <summary>
    /// The database ignores a trailing slash, so an empty id would turn users/ into users, and a
    /// save there would replace the whole branch. A refused id leaves USER_ID_KEY empty.
    /// </summary>
    [Fact]
    public void An_empty_user_id_names_no_profile_so_no_save_can_replace_every_player_s()
    {
        var manager = Data.DataFixture.Fresh(new Data.TestClock(Data.DataFixture.Noon));
        Assert.False(manager.SetUSERIDKEY(""));
        Assert.Equal("", manager.USER_ID_KEY);
        Assert.False(manager.SetUSERIDKEY("../x"));
        Assert.True(manager.SetUSERIDKEY("abc"));
        Assert.Equal("users/abc", manager.USER_ID_KEY);
        Assert.Null(ProfilePath.For(""));
        Assert.False(ProfilePath.TryGetUserId("users", out _));
    }

    /// <summary>
    /// 999,999,990 plus 100 stops at the ceiling of 1,000,000,000. The second sum passes the
    /// largest int, 2,147,483,647, and would turn negative if it wrapped; the last two would fall
    /// below zero and stop there.
    /// </summary>
    [Theory]
    [InlineData(999_999_990, 100, 1_000_000_000)]
    [InlineData(2_147_483_000, 2_000_000, 1_000_000_000)]
    [InlineData(10, -50, 0)]
    [InlineData(10, int.MinValue, 0)]
    public void Currency_arithmetic_saturates_instead_of_wrapping(int amount, int increment, int expected) =>
        Assert.Equal(expected, ProfileLimits.AddCurrency(amount, increment));

    [Fact]
    public void Gold_near_the_ceiling_stays_there_through_three_diamond_exchanges()
    {
        var manager = Data.DataFixture.Fresh(new Data.TestClock(Data.DataFixture.Noon));
        manager.Gold = ProfileLimits.CurrencyCeiling - 100;
        manager.Diamond = 1000;
        // Each exchange must report success even though the gold cannot rise above the ceiling.
        for (var i = 0; i < 3; i++) Assert.True(manager.SpendDiamondForGold());
        Assert.Equal(ProfileLimits.CurrencyCeiling, manager.Gold);
    }
}
