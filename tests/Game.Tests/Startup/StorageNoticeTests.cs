/*
 * Breaks the storage in several ways and checks the message shown, the state of the game and what
 * ends up stored. The tests build on StartupRun and mostly follow one pattern: prepare or damage a
 * folder, run until the message is up, then act on it and read the database again. LostConnection
 * shows two kinds of message: a panel for a start-up that can't go on, and a notice beside which
 * the game keeps running.
 */
using Rampart.Engine.Core;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Startup;

/// <summary>What the player is told when the storage fails or was damaged, and what they can do about it.</summary>
public sealed class StorageNoticeTests : IDisposable
{
    /// <summary>
    /// Given to the runs from outside, so they leave it in place; Dispose removes it after each
    /// test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rampart-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Looked up at each use, inactive objects included, because a reload can replace the panel and
    /// a hidden one must be found too.
    /// </summary>
    private static LostConnection Panel => EngineObject.FindObjectOfType<LostConnection>(includeInactive: true)!;

    /// <summary>
    /// A new player goes straight from the hub into the first battle, so a check may meet either
    /// scene.
    /// </summary>
    private static bool InPlay(StartupRun run) => run.Scene is CastleScene.Name or GameScene.Name;

    /// <summary>A first run that plays, earns <paramref name="gold"/> and quits: its save is in the database and in the backups.</summary>
    private void PlayAndQuit(int gold)
    {
        var first = new StartupRun(_dir);
        Assert.True(first.StepUntil(() => InPlay(first)));
        GameServices.Data!.Gold = gold;
        first.Quit();
    }

    private static void Sql(StartupRun run, string sql) => run.Backend.ExecuteForTests(sql).GetAwaiter().GetResult();

    /// <summary>Gives the stored profile a gold of the wrong kind; answers with the document as stored.</summary>
    private static string Damage(string dir)
    {
        // Opens the database without a game around it, and closes it on return so that the next
        // run can open the same folder.
        using var backend = new EmbeddedBackend(dir);
        backend.CheckDependenciesAsync().GetAwaiter().GetResult();
        var path = "users/" + backend.Auth.CurrentUser!.UserId;
        var document = backend.Database.GetAsync(path).GetAwaiter().GetResult().Value.Json!;
        // Matches only a gold of exactly 10 followed by a comma, so the caller must have saved 10;
        // the check below fails if nothing was replaced.
        var damaged = document.Replace("\"Gold\":10,", "\"Gold\":\"lots\",");
        Assert.NotEqual(document, damaged);
        backend.Database.SetAsync(path, damaged).GetAwaiter().GetResult();
        return damaged;
    }

    [Fact]
    public void After_a_damaged_database_the_player_is_told_and_the_newest_good_backup_is_restored_at_a_press()
    {
        PlayAndQuit(4321);
        // The file is damaged between two runs.
        var database = Path.Combine(_dir, EmbeddedBackendOptions.DefaultFileName);
        // Overwrites the whole database with one repeated byte, leaving no valid SQLite header.
        File.WriteAllBytes(database, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        // SQLite's side files go too, since a leftover log could bring back pages of the old
        // database. Deleting a file that isn't there does no harm.
        foreach (var journal in new[] { "-wal", "-shm" }) File.Delete(database + journal);

        using var run = new StartupRun(_dir);
        Assert.True(run.StepUntil(() => InPlay(run) && Panel.IsNoticeShown));
        Assert.Contains("Your saved game was damaged", Panel.NoticeText);
        Assert.Contains(run.Backend.Recovery!.MovedTo, Panel.NoticeText);
        Assert.True(Panel._NoticeAction!.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Until the player presses the button the game runs on a fresh profile; the 4321 gold
        // comes back only with the restore.
        Assert.Equal(0, GameServices.Data!.Gold);

        Panel._NoticeAction.onClick.Invoke();
        Assert.True(run.StepUntil(() => InPlay(run) && GameServices.Data!.Gold == 4321));
        Assert.False(Panel.IsNoticeShown);
        run.Backend.Flush();
        Assert.Contains("\"Gold\":4321", run.Read(GameServices.Data!.USER_ID_KEY).Json);
    }

    [Fact]
    public void A_stored_profile_with_values_to_repair_is_kept_aside_as_it_was_before_the_next_save()
    {
        PlayAndQuit(10);
        var original = Damage(_dir);

        using var run = new StartupRun(_dir);
        Assert.True(run.StepUntil(() => InPlay(run) && Panel.IsNoticeShown));
        GameServices.Data!.SavePlayerData();
        run.Backend.Flush();
        var kept = Assert.Single(run.Backend.Backups.List(), b => b.Kind == "kept");
        // Compared after a save has gone through, which shows that the copy holds the damaged text
        // and not the repaired profile.
        Assert.Equal(original, File.ReadAllText(kept.Path));
        Assert.Contains(kept.Path.Length > 0 ? "users_damaged/" : "", GameServices.Data!.DamagedProfileKeptAt);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_named_at_start_up_and_the_button_opens_the_database_again()
    {
        Directory.CreateDirectory(_dir);
        var data = Path.Combine(_dir, "data");
        // A plain file at this path keeps a folder of the same name from being created, which
        // makes the start-up fail.
        File.WriteAllText(data, "a file where the data folder should be");

        using var run = new StartupRun(data);
        Assert.True(run.StepUntil(() => Panel.IsShown));
        Assert.Contains("be written", Panel._ErrorText!.text);
        Assert.Contains(data, Panel._ErrorText.text);
        Assert.DoesNotContain("internet", Panel._ErrorText.text);

        // The player mends the folder and presses the panel's button: the database is opened again.
        File.Delete(data);
        Panel.ReloadGame();
        Assert.True(run.StepUntil(() => InPlay(run)));
        Assert.True(File.Exists(Path.Combine(data, EmbeddedBackendOptions.DefaultFileName)));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_named_the_game_goes_on_and_a_later_try_gets_it_through()
    {
        using var run = new StartupRun(Path.Combine(_dir, "play"));
        Assert.True(run.StepUntil(() => InPlay(run)));
        var firebase = FirebaseManager.Instance!;
        firebase.RealSeconds = () => Time.unscaledTime;
        // SQLite now refuses writes on this connection but still answers reads, so only saving
        // fails.
        Sql(run, "PRAGMA query_only = ON");

        GameServices.Data!.Gold = 777;
        GameServices.Data!.SavePlayerData();
        Assert.True(run.StepUntil(() => Panel.IsNoticeShown));
        Assert.Contains("be written", Panel.NoticeText);
        Assert.Contains("tries again", Panel.NoticeText);
        Assert.False(Panel.IsShown);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(firebase.IsRetryingSaves);

        Sql(run, "PRAGMA query_only = OFF");
        // Half a second more than the retry interval, counted in frames because RealSeconds was
        // tied to game time above.
        run.Frames((int)(FirebaseManager.RetrySeconds * 60) + 30);
        Assert.True(run.StepUntil(() => !Panel.IsNoticeShown));
        Assert.False(firebase.IsRetryingSaves);
        run.Backend.Flush();
        Assert.Contains("\"Gold\":777", run.Read(GameServices.Data!.USER_ID_KEY).Json);
    }

    [Fact]
    public void A_quit_right_after_a_log_in_answer_writes_the_old_account_s_progress_under_the_old_account_only()
    {
        using var run = new StartupRun(Path.Combine(_dir, "switch"));
        Assert.True(run.StepUntil(() => InPlay(run)));
        var data = GameServices.Data!;
        var oldKey = data.USER_ID_KEY;
        data.Gold = 111;
        const string otherProfile = "{\"HeroesData\":[],\"QuestsData\":[],\"CastleData\":{\"Level\":1},\"Gold\":999}";
        run.Write("users/B0ther", otherProfile);

        // The log-in answered with account B; its profile is still being read when the window closes.
        run.Backend.Unresponsive = true;
        // The current user is already B while the key still names the old account; this gap is
        // what the test is about.
        FirebaseManager.Instance!.CurrentUser = new AuthUser("B0ther", "B", null, false, []);
        data.LoadPlayerData(true);
        Assert.Equal(oldKey, data.USER_ID_KEY);
        // The quit saves the 111 gold inside that gap. Had it gone by the current user, B's 999
        // would be overwritten.
        run.Runtime.NotifyQuit();
        run.Backend.Unresponsive = false;
        run.Backend.Flush();

        // B's document must be unchanged to the letter, not merely keep its gold.
        Assert.Equal(otherProfile, run.Read("users/B0ther").Json);
        Assert.Contains("\"Gold\":111", run.Read(oldKey).Json);
    }
}
