/*
 * Runs the real start-up headless and checks where it ends: fresh profile, remembered player,
 * silent database, restart and unreadable profile. StartupRun builds the runtime, content, backend
 * and scenes, then loads the intro scene; tests advance it with StepUntil or Frames and read the
 * outcome from the log, the database and GameServices. Two runs on one folder stand for two
 * launches of the game, and the first must be closed before the second opens.
 */
using Rampart.Game.Common;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Startup;

/// <summary>A whole start-up on a headless runtime: real scenes, the real embedded backend in a temp folder.</summary>
public sealed class StartupRun : IDisposable
{
    public readonly string DataDir;
    public Runtime Runtime { get; private set; } = null!;
    public EmbeddedBackend Backend { get; private set; } = null!;
    /// <summary>
    /// True only when the constructor made up the folder itself; Dispose deletes nothing that a
    /// caller handed in.
    /// </summary>
    private readonly bool _ownsFolder;

    /// <summary>
    /// Pass a folder to let a second run find what the first one stored; the caller then has to
    /// delete it. With unresponsive, the backend starts out giving no answers.
    /// </summary>
    public StartupRun(string? dataDir = null, bool unresponsive = false)
    {
        _ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rampart-startup-" + Guid.NewGuid().ToString("N"));
        Start(unresponsive);
    }

    /// <summary>
    /// The order matters: content, sound, backend and scene registration must be in place before
    /// the intro scene loads, because loading it begins the start-up. The fixed seed makes random
    /// draws repeat from run to run.
    /// </summary>
    private void Start(bool unresponsive)
    {
        Runtime = new Runtime(seed: 5);
        Runtime.Logger.WriteToConsole = false;
        Resources.Library = new ContentLibrary(DataFixture.ContentRoot);
        new AudioSystem(new SilentAudioBackend()).Attach(Runtime);
        Backend = new EmbeddedBackend(new EmbeddedBackendOptions(DataDir), startUnresponsive: unresponsive);
        Runtime.SetService<IOnlineServices>(Backend);
        GameScenes.Register(Runtime);
        Runtime.Scenes.LoadNow(IntroScene.Name);
    }

    public string Scene => Runtime.Scenes.Active.name;

    /// <summary>
    /// Blocks until the database answers, so the backend must be responsive when this is called.
    /// </summary>
    public DataSnapshot Read(string path) => Backend.Database.GetAsync(path).GetAwaiter().GetResult().Value;
    public void Write(string path, string json) => Backend.Database.SetAsync(path, json).GetAwaiter().GetResult();

    public bool StepUntil(Func<bool> condition, float maxRealSeconds = 20f) => Runtime.StepUntil(condition, maxRealSeconds);

    /// <summary>
    /// Advances exactly n frames of 1/60 s whatever the outcome: Frames(120) is two seconds of game
    /// time.
    /// </summary>
    public void Frames(int n) { for (var i = 0; i < n; i++) Runtime.Step(1 / 60f); }

    /// <summary>
    /// Counts the recent log entries containing the text. Each run has its own runtime and logger,
    /// so a second run starts again from zero.
    /// </summary>
    public int LogCount(string text) => Runtime.Logger.Recent().Count(e => e.Message.Contains(text));

    /// <summary>Ends the run as the host does: quit notice, last writes flushed, services closed.</summary>
    public void Quit()
    {
        // The quit notice comes first because it makes the hub save; the flush then gets that
        // write to disk before the backend closes.
        Runtime.NotifyQuit();
        Backend.Flush();
        Backend.Dispose();
        Runtime.Dispose();
    }

    public void Dispose()
    {
        // The backend may already have been closed by the test, which must not keep the runtime
        // and folder from being cleaned up.
        try { Backend.Dispose(); } catch (ObjectDisposedException) { }
        Runtime.Dispose();
        // A file still held open only leaves a temp folder behind; it doesn't fail the test.
        if (_ownsFolder) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

public class StartupTests
{
    [Fact]
    public void A_first_run_signs_in_anonymously_once_builds_a_fresh_profile_and_reaches_the_hub()
    {
        using var run = new StartupRun();
        Assert.True(run.StepUntil(() => run.Scene == CastleScene.Name));
        var data = GameServices.Data!;
        var user = run.Backend.Auth.CurrentUser!;
        Assert.True(user.IsAnonymous);
        Assert.Equal("users/" + user.UserId, data.USER_ID_KEY);
        Assert.Equal(1, data.PlayerLevel);
        Assert.Equal(100, data.CurrentStamina);
        Assert.Equal(1, run.LogCount("User signed in successfully"));
        Assert.Equal(0, run.LogCount("Timeout for connection."));
        Assert.False(FirebaseManager.Instance!.IsWaitingForTimeout);
        // The pictures were packed while the title showed: sprites now share atlas pages.
        Assert.True(PictureAtlases.Ready);
        // Two different characters' pictures returning the same texture object shows that they
        // were packed onto one page.
        Assert.Same(Resources.LoadSprite("CharacterIcon/Arthur/Left_Happy").texture, Resources.LoadSprite("CharacterIcon/Merlin/Right_Worried").texture);
        // The fresh profile reaches the database with the first save.
        Assert.False(run.Read(data.USER_ID_KEY).Exists);
        data.SavePlayerData();
        run.Backend.Flush();
        Assert.True(run.Read(data.USER_ID_KEY).Exists);
    }

    [Fact]
    public async Task Once_the_services_passed_their_check_the_game_s_events_reach_them_and_its_sounds_and_texts_the_managers()
    {
        using var run = new StartupRun();
        Assert.True(run.StepUntil(() => run.Scene == CastleScene.Name));
        Assert.Same(run.Backend.Analytics, GameServices.Analytics);
        Assert.Same(GameServices.Find<AudioManager>(), GameServices.Audio);
        Assert.Same(GameServices.Localization, GameServices.Find<IInterfaceTexts>());
        // Sent through GameServices and read back from the backend, which shows the two are
        // connected; the flush makes the event readable first.
        GameServices.LogEvent("reset_stat");
        run.Backend.Flush();
        var events = (await run.Backend.Analytics.GetLoggedEventsAsync()).Value;
        Assert.Contains(events, e => e.Name == "reset_stat");
    }

    [Fact]
    public void A_second_start_finds_the_remembered_player_and_their_saved_progress()
    {
        // The test owns this folder, since both runs need it and neither would delete it.
        var dir = Path.Combine(Path.GetTempPath(), "rampart-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            string userId;
            // Closed by Quit rather than by a using, because the second run needs the folder while
            // this method is still going on.
            var first = new StartupRun(dir);
            Assert.True(first.StepUntil(() => first.Scene == CastleScene.Name));
            userId = first.Backend.Auth.CurrentUser!.UserId;
            GameServices.Data!.Gold = 1234;
            first.Quit(); // the hub saves at quit

            // Disposed at the end of the try block, so the database is closed before the finally
            // deletes the folder.
            using var second = new StartupRun(dir);
            Assert.True(second.StepUntil(() => second.Scene == CastleScene.Name));
            Assert.Equal(userId, second.Backend.Auth.CurrentUser!.UserId);
            Assert.Equal(1234, GameServices.Data!.Gold);
            // No sign-in is logged because the account was remembered, and the data was read once.
            Assert.Equal(0, second.LogCount("User signed in successfully"));
            Assert.Equal(1, second.LogCount("Could get datas"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_database_that_never_answers_shows_the_panel_after_thirty_seconds_once_and_freezes_time()
    {
        using var run = new StartupRun(unresponsive: true);
        // The watch counts real seconds; here they pass with the frames.
        FirebaseManager.Instance!.RealSeconds = () => Time.unscaledTime;
        // 29 × 60 frames are 29 seconds, just short of the limit; two more seconds cross it.
        run.Frames(29 * 60);
        Assert.Equal(0, run.LogCount("Timeout for connection."));
        run.Frames(2 * 60);
        Assert.Equal(1, run.LogCount("Timeout for connection."));
        var panel = EngineObject.FindObjectOfType<LostConnection>(includeInactive: true)!;
        Assert.True(panel.IsShown);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(LocalizationManager.Instance!.GetTextByLocalizationID(LocalizationID.VerifyConnection), panel._ErrorText!.text);
        Assert.NotEqual("", panel._ErrorText.text);
        // Another minute of frames shows that the timeout is reported once and not again on later
        // frames.
        run.Frames(60 * 60);
        Assert.Equal(1, run.LogCount("Timeout for connection."));
        Assert.Equal(IntroScene.Name, run.Scene);
    }

    // Before any profile is read, the texts follow the system's language: French for any "fr" culture, English otherwise.
    [Theory]
    [InlineData("fr-FR", "Vérifiez votre connexion")]
    [InlineData("fr-CA", "Vérifiez votre connexion")]
    [InlineData("en-US", "Check your connection")]
    [InlineData("de-DE", "Check your connection")]
    public void Before_a_profile_is_read_the_start_up_speaks_the_systems_language(string culture, string expected)
    {
        // The culture is state of the test's thread, so it is put back in the finally even when an
        // assertion fails.
        var before = System.Globalization.CultureInfo.CurrentUICulture;
        System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(culture);
        try
        {
            using var run = new StartupRun(unresponsive: true);
            FirebaseManager.Instance!.RealSeconds = () => Time.unscaledTime;
            // 31 seconds, one past the thirty-second limit, so the panel is up and its text can be
            // read.
            run.Frames(31 * 60);
            var panel = EngineObject.FindObjectOfType<LostConnection>(includeInactive: true)!;
            Assert.True(panel.IsShown);
            Assert.Equal(expected, panel._ErrorText!.text);
        }
        finally { System.Globalization.CultureInfo.CurrentUICulture = before; }
    }

    [Fact]
    public void The_panels_button_restarts_the_start_up_and_it_ends_in_the_hub_with_time_running()
    {
        using var run = new StartupRun();
        // A new player passes through the hub straight into the first battle.
        Assert.True(run.StepUntil(() => run.Scene == GameScene.Name));
        Assert.Equal("1-1-00_E", GameServices.Data!.CurrentQuest!.AssetName);
        // Raises the panel directly instead of waiting for a timeout; this also stops the time,
        // which the restart must set going again.
        FirebaseManager.Instance!.DisplayErrorMessage("lost");
        Assert.Equal(0f, Time.timeScale);
        EngineObject.FindObjectOfType<LostConnection>(includeInactive: true)!.ReloadGame();
        run.Frames(1);
        Assert.Equal(IntroScene.Name, run.Scene);
        Assert.Equal(1f, Time.timeScale);
        // Once for the first start-up and once for the restart, in the same log.
        Assert.Equal(2, run.LogCount("GetFirebaseApp"));
        Assert.True(run.StepUntil(() => run.Scene == CastleScene.Name));
        Assert.Equal(2, run.LogCount("Initialization"));
        Assert.True(run.StepUntil(() => run.Scene == GameScene.Name));
        // A restart that left the old managers alive would show up here as two of a kind.
        Assert.Single(EngineObject.FindObjectsOfType<DataManager>());
        Assert.Single(EngineObject.FindObjectsOfType<FirebaseManager>());
    }

    [Fact]
    public void A_stored_profile_that_cannot_be_read_is_kept_aside_before_a_fresh_one_is_made()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rampart-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new StartupRun(dir);
            Assert.True(first.StepUntil(() => first.Scene == CastleScene.Name));
            var path = GameServices.Data!.USER_ID_KEY;
            // Valid JSON of the wrong shape: a list where a profile object is expected.
            first.Write(path, "[\"not\", \"a profile\"]");
            first.Backend.Flush();
            // Closed without the quit notice, since the hub's save at quit would write a good
            // profile over the broken one.
            first.Backend.Dispose();
            first.Runtime.Dispose();

            using var second = new StartupRun(dir);
            Assert.True(second.StepUntil(() => second.Scene == CastleScene.Name));
            var kept = GameServices.Data!.DamagedProfileKeptAt;
            Assert.NotNull(kept);
            Assert.StartsWith("users_damaged/", kept);
            // Spaces after commas are dropped before comparing, so only the content counts and not
            // how the JSON was laid out.
            Assert.Equal("[\"not\",\"a profile\"]", second.Read(kept!).Json!.Replace(", ", ","));
            Assert.Equal(1, GameServices.Data!.PlayerLevel);
            Assert.Contains(second.Runtime.Logger.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains(kept!));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Quitting_during_the_start_up_saves_nothing()
    {
        using var run = new StartupRun(unresponsive: true);
        run.Frames(10);
        // The quit arrives while the sign-in is still unanswered. The backend is then allowed to
        // answer and flushed, so a late sign-in would be seen by the check for no user.
        run.Runtime.NotifyQuit();
        run.Backend.Unresponsive = false;
        run.Backend.Flush();
        Assert.Null(run.Backend.Auth.CurrentUser);
        Assert.Equal(IntroScene.Name, run.Scene);
    }
}
