/*
 * Runs headless battles and checks how many steps a frame takes, when the battle pauses, and what
 * the player is asked before leaving or closing the window. Each test builds its own
 * BattleFixture, which loads the scene in its constructor, then steps it, acts through keys,
 * buttons or runtime hooks, and reads the state back from the battle and the runtime. Settings are
 * registered as a service after the scene is built and before the first step. The last class
 * checks the screenshot notice on the same fixture.
 */
using Rampart.Engine.Input;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;
using Rampart.Game.Tests.Data;

namespace Rampart.Game.Tests.Battle;

/// <summary>The battle's speed, the question before leaving it, and the pause kept while the player is away.</summary>
public sealed class BattleDesktopTests
{
    /// <summary>
    /// One wave of level 1 blobs, the first due after 1 second and the others 1 second apart, so
    /// three are out after about 3 seconds. With no boss waves, killing the blobs is enough to win.
    /// </summary>
    private static Action<DataManager> Blobs(int count = 3) => BattleFixture.Veteran("1-1-02_E", q =>
        q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, count, 1, 1)], Boss = null! });

    /// <summary>
    /// Key down and key up get a step each, so the battle sees a whole press; one call advances it
    /// by two steps of 1/50 second.
    /// </summary>
    private static void Press(BattleFixture f, KeyCode key)
    {
        f.Runtime.Input.Queue(new InputEvent.KeyDown(key));
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.KeyUp(key));
        f.Step();
    }

    [Fact]
    public void The_speed_key_cycles_x1_x2_x3_keeps_the_choice_and_runs_only_while_the_battle_is_fought()
    {
        using var folder = new TempFolder();
        using var f = new BattleFixture(Blobs());
        // The temporary folder receives the saved choice, so the test can read it back without
        // touching a player's settings.
        var settings = new GameSettings { Folder = folder.Path };
        f.Runtime.SetService(settings);
        f.Step(2);
        Assert.Equal(1, f.Runtime.StepsPerFrame);
        Press(f, KeyCode.F);
        Assert.Equal((2, 2, "x2"), (settings.BattleSpeed, f.Runtime.StepsPerFrame, f.Battle._SpeedText!.text));
        // Loading a second copy from the folder shows that the choice was written to disk, not
        // only held in memory.
        Assert.Equal(2, GameSettings.Load(folder.Path).BattleSpeed);
        f.Battle._SpeedButton!.onClick.Invoke();
        Assert.Equal(3, f.Runtime.StepsPerFrame);

        // Paused: one step a frame (the panel's own movements at their pace), the choice kept.
        f.Battle.DisplaySettingsPanel(true);
        Assert.Equal(1, f.Runtime.StepsPerFrame);
        f.Battle.DisplaySettingsPanel(false);
        Assert.Equal(3, f.Runtime.StepsPerFrame);

        // The outcome plays at x1 from the step the battle is won.
        f.StepUntil(() => f.Battle.CurrentNumberEnemies == 3, 20);
        f.KillAll();
        f.Runtime.StepFrame(BattleFixture.Frame);
        f.StepUntil(() => f.Battle.HasWon, 5);
        Assert.True(f.Battle.HasWon);
        Assert.Equal(1, f.Runtime.StepsPerFrame);
        // The key is dead once the battle is won: if it still cycled, the saved choice would move
        // off 3.
        Press(f, KeyCode.F);
        Assert.Equal(3, settings.BattleSpeed);
        Assert.Equal(1, f.Runtime.StepsPerFrame);
        Press(f, KeyCode.F);
        Assert.Equal(3, settings.BattleSpeed);
    }

    [Fact]
    public void A_start_of_battle_dialogue_plays_at_x1_whatever_the_speed()
    {
        // The change runs after Veteran has turned PlayDialog off, so the dialogue is on again
        // here.
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q => { q.PlayDialog = true; q.DialogStartBattle = true; }));
        // With x3 already chosen, a single step per frame can only come from the dialogue.
        f.Runtime.SetService(new GameSettings { BattleSpeed = 3 });
        f.Step(3);
        Assert.True(f.Battle.DialogManager!.IsDialogOngoing);
        Assert.Equal(1, f.Runtime.StepsPerFrame);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_asks_first_says_what_is_lost_and_stay_goes_back_to_the_panel()
    {
        using var f = new BattleFixture(Blobs());
        f.Step(2);
        f.Battle.DisplaySettingsPanel(true);
        f.Battle._QuitSettingsButton!.onClick.Invoke();
        Assert.True(f.Battle.IsAskingToLeave);
        var cost = f.Data.CurrentQuest!.CostStamina.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(cost, f.Battle._LeaveText!.text);
        Assert.Contains("not count as won", f.Battle._LeaveText.text);
        Assert.False(string.IsNullOrWhiteSpace(f.Battle._LeaveTitle!.text));
        // Esc answers "stay": the pause panel is still there, the battle still paused.
        Press(f, KeyCode.Escape);
        Assert.False(f.Battle.IsAskingToLeave);
        Assert.True(f.Battle.IsPaused);
        // The fixture registers no CastleScene, so an attempt to go there shows up as this log
        // message: none after "stay", exactly one after confirming.
        Assert.Equal(0, f.LogCount("Couldn't find the scene CastleScene"));
        f.Battle.AskToLeaveBattle();
        f.Battle.ConfirmLeave();
        Assert.Equal(1, f.LogCount("Couldn't find the scene CastleScene"));
    }

    [Fact]
    public void The_window_s_close_button_in_a_battle_pauses_and_asks_and_a_second_press_closes()
    {
        using var f = new BattleFixture(Blobs());
        f.Step(2);
        var hold = f.Runtime.HoldClose;
        Assert.NotNull(hold);
        // True holds the window open and raises the question; the same hook answers false on the
        // second press, which lets the window close.
        Assert.True(hold!());
        f.Step();
        Assert.True(f.Battle.IsPaused);
        Assert.True(f.Battle.IsAskingToLeave);
        Assert.Contains("closes", f.Battle._LeaveText!.text);
        Assert.False(f.Runtime.QuitRequested);
        Assert.False(hold());
        // Its confirming button closes the game.
        f.Battle.ConfirmLeave();
        Assert.True(f.Runtime.QuitRequested);
    }

    // A quest that cost no energy (the first battle) does not speak of "0 energy not given back".
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_question_of_a_free_battle_says_nothing_of_energy(bool closesGame)
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q =>
        {
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 3, 1, 1)], Boss = null! };
            q.CostStamina = 0;
        }));
        f.Step(2);
        // Both ways to the question are tried, since its wording differs: "closes" from the
        // window, "The battle" from the pause panel.
        if (closesGame) f.Runtime.HoldClose!();
        else f.Battle.AskToLeaveBattle();
        f.Step();
        var text = f.Battle._LeaveText!.text;
        Assert.Contains("not count as won", text);
        Assert.Contains(closesGame ? "closes" : "The battle", text);
        Assert.DoesNotContain("energy", text);
        Assert.Contains("Gold and experience earned so far are kept", text);
    }

    [Fact]
    public void Once_the_battle_is_over_the_window_closes_without_a_question()
    {
        using var f = new BattleFixture(Blobs(1));
        f.StepUntil(() => f.Battle.CurrentNumberEnemies == 1, 10);
        f.KillAll();
        f.StepUntil(() => f.Battle.HasWon, 5);
        // No hook at all and a hook answering false both count as closing without a question.
        Assert.False(f.Runtime.HoldClose?.Invoke() ?? false);
    }

    [Fact]
    public void The_machine_sleeping_pauses_the_battle_and_it_stays_paused_after()
    {
        using var f = new BattleFixture(Blobs());
        f.Step(2);
        f.Runtime.NotifyPause(true);
        f.Runtime.NotifyPause(false);
        // Ten steps after waking, 0.2 seconds of battle, show that the end of the sleep does not
        // resume play by itself.
        f.Step(10);
        Assert.True(f.Battle.IsPaused);
        Assert.True(f.Battle._SettingsPanel!.activeSelf);
    }
}

public sealed class ScreenNoticeTests
{
    [Fact]
    public void A_screenshot_is_reported_on_screen_with_its_path_for_a_few_seconds()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E"));
        var notice = ScreenNotice.Install(f.Runtime);
        f.Step();
        Engine.Hosting.PlayerScreenshots.For(f.Runtime).Report("/home/p/Pictures/Rampart/rampart-1.png", null);
        Assert.Contains("/home/p/Pictures/Rampart/rampart-1.png", notice.Shown);
        Assert.StartsWith("Screenshot saved", notice.Shown);
        // A non-null error turns the report into a failure, which replaces the earlier notice and
        // names the folder.
        Engine.Hosting.PlayerScreenshots.For(f.Runtime).Report("/nowhere/Rampart/x.png", "denied");
        Assert.Contains("/nowhere/Rampart", notice.Shown);
        // The match stops before the apostrophe, so it holds whichever apostrophe character the
        // text uses.
        Assert.Contains("couldn", notice.Shown);
        // Half a second beyond the display time leaves room for rounding to whole steps.
        f.Seconds(ScreenNotice.ShownSeconds + 0.5f);
        Assert.Null(notice.Shown);
    }
}
