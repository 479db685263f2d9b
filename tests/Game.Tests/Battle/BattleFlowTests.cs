/*
 * Runs whole battles in simulated time and checks what they leave behind: spawns, stars, gold,
 * saves, analytics events and panel texts. A test passes BattleFixture a callback that edits the
 * game data before the battle is built, then moves the clock with Step, Seconds or StepUntil and
 * reads the battle, castle and data. The order matters: an enemy has to have spawned before
 * KillAll can bring a win, a step has to pass before the win is noticed, and the outcome panel
 * needs a few seconds before stars and save are in place. Blows on the castle are applied directly
 * through IsHit, so damage does not depend on enemies walking up to it.
 */
using System.Numerics;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Game.Battle;
using Rampart.Game.Tools;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Battle;

public sealed class BattleFlowTests
{
    /// <summary>
    /// Builds the data preparation for a veteran profile on quest 1-1-02_E with the given waves.
    /// The callback `more` runs after the wave pool is set, so it can still change the pool; a null
    /// boss list reaches the battle as null.
    /// </summary>
    private static Action<DataManager> Quest(List<Wave> waves, List<Wave>? boss, Action<Quest>? more = null) =>
        BattleFixture.Veteran("1-1-02_E", q =>
        {
            q.WavePool = new WavePool { Waves = waves, Boss = boss! };
            more?.Invoke(q);
        });

    // The pause panel names itself, its two buttons and the typing speed in the player's language.
    [Theory]
    [InlineData(Language.FRANCAIS, new[] { "Paramètres", "Reprendre", "Quitter la bataille", "Vitesse du texte" })]
    [InlineData(Language.ENGLISH, new[] { "Settings", "Resume", "Quit the battle", "Text speed" })]
    public void The_pause_panel_says_what_its_buttons_do(Language language, string[] words)
    {
        using var f = new BattleFixture(data => { BattleFixture.Veteran("1-1-02_E")(data); data.Language = language; });
        var shown = f.Battle._SettingsPanel!.GetComponentsInChildren<Rampart.Engine.UI.Text>(true).Select(t => t.text).ToList();
        foreach (var word in words) Assert.Contains(word, shown);
    }

    [Fact]
    public void Waves_spawn_side_by_side_and_the_boss_follows_two_seconds_after_the_last()
    {
        // The wave arguments read as kind, count, start delay and interval: two Blobs from second
        // 0, 3 seconds apart, and one Mucci at second 10. The waves run in parallel, so the
        // Mucci's delay counts from the start of the battle and not from the last Blob.
        using var f = new BattleFixture(Quest([BattleFixture.Wave(EEnemy.Blob, 2, 0, 3), BattleFixture.Wave(EEnemy.Mucci, 1, 10, 1)],
            [BattleFixture.Wave(EEnemy.Timoon, 1, 1, 1)]));
        var spawned = new List<(EEnemy kind, float time, bool boss)>();
        // Time is noted inside the event, so it is the moment of the spawn itself and not that of
        // the step at which the test looks.
        f.Battle.EnemySpawned += e => spawned.Add((e.EEnemy, f.Time, e is Boss));
        f.StepUntil(() => spawned.Any(s => s.boss), 30);
        Assert.Equal(4, spawned.Count);
        Assert.Equal(EEnemy.Blob, spawned[0].kind);
        Assert.InRange(spawned[0].time, 0, 0.1);
        // The interval of 3 seconds may vary by a fifth either way: 3 × 0.8 = 2.4 and 3 × 1.2 =
        // 3.6, with 0.05 more for the length of a step.
        Assert.InRange(spawned[1].time, 2.4 - 0.05, 3.6 + 0.05);
        var mucci = spawned.Single(s => s.kind == EEnemy.Mucci);
        Assert.InRange(mucci.time, 9.95, 10.1);
        // The boss comes 2 seconds after the last wave enemy plus its own start delay of 1, hence
        // 3.
        Assert.InRange(spawned[3].time - mucci.time, 3 - 0.05, 3 + 0.1);
        // Four enemies have spawned but the total is 2 + 1 = 3: the boss is not counted in it.
        Assert.Equal(3, f.Battle.TotalNumberEnemies);
    }

    [Fact]
    public void Two_bosses_appear_at_the_lowest_and_highest_spawn_heights_in_order()
    {
        using var f = new BattleFixture(Quest([BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)],
            [BattleFixture.Wave(EEnemy.Timoon, 1, 0, 0.5f), BattleFixture.Wave(EEnemy.Craboss, 1, 0, 0.5f)]));
        var heights = new List<float>();
        // The height is taken at the spawn, before the boss can move, and converted to viewport
        // coordinates because the two spawn limits are expressed as shares of the view.
        f.Battle.EnemySpawned += e => { if (e is Boss) heights.Add(f.Battle.MainCamera!.WorldToViewportPoint(e.transform.position).Y); };
        f.StepUntil(() => heights.Count == 2, 20);
        Assert.Equal(f.Battle._MinYSpawnPosition, heights[0], 3);
        Assert.Equal(f.Battle._MaxYSpawnPosition, heights[1], 3);
        Assert.True(heights[0] < heights[1]);
    }
}

public sealed class BattleOutcomeTests
{
    /// <summary>
    /// Prepares a battle with a single Blob and no boss, so one kill wins it. `more` edits the
    /// quest while Veteran sets it up; `data` runs only afterwards, because callers use it to look
    /// up the record of CurrentQuest, which has to be set by then.
    /// </summary>
    private static Action<DataManager> OneBlob(Action<Quest>? more = null, Action<DataManager>? data = null) => d =>
    {
        BattleFixture.Veteran("1-1-02_E", q =>
        {
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! };
            more?.Invoke(q);
        })(d);
        data?.Invoke(d);
    };

    [Fact]
    public void A_win_counts_the_quest_records_the_stars_after_the_panel_and_saves()
    {
        using var f = new BattleFixture(OneBlob());
        var quest = f.Data.CurrentQuest!;
        var record = f.Data.GetQuestDataWithID(quest.ID)!;
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        // KillAll empties the field, but the win is read after a further step, when the battle has
        // had a chance to see that nothing is left.
        f.Step();
        Assert.True(f.Battle.HasWon);
        Assert.True(quest.HasWon);
        Assert.False(f.Battle.CurrentlyPlaying);
        Assert.Equal(1, f.Data.QuestsCompletedDaily);
        Assert.Equal(1, f.Analytics.Count(AnalyticsNames.EventLevelEnd));
        Assert.Equal(quest.AssetName, f.Analytics.Text(AnalyticsNames.EventLevelEnd, AnalyticsNames.ParameterLevelName));
        // At this point the win is counted and logged but not yet saved: the save waits for the
        // stars, so that it contains them.
        Assert.Empty(f.Saves);

        // Half a second of delay, then half a second for each of three stars, and 0.1 of margin:
        // 2.1 seconds in all.
        f.Seconds(0.5f + 3 * 0.5f + 0.1f);
        Assert.Equal(3, record.NumberStarReached);
        Assert.Equal(1, f.Analytics.Count("star_collected_for_quest"));
        Assert.Single(f.Saves);
        Assert.Contains(EAudio.BattleWon, f.Audio.Effects);
    }

    [Fact]
    public void A_win_with_no_more_stars_than_before_logs_nothing_but_still_saves()
    {
        // The record already holds three stars and an untouched castle earns three, so this win
        // brings no improvement to log.
        using var f = new BattleFixture(OneBlob(data: d => d.GetQuestDataWithID(d.CurrentQuest!.ID)!.NumberStarReached = 3));
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        f.Seconds(3);
        Assert.Equal(0, f.Analytics.Count("star_collected_for_quest"));
        Assert.Equal(3, f.Data.GetQuestDataWithID(f.Data.CurrentQuest!.ID)!.NumberStarReached);
        Assert.Single(f.Saves);
    }

    [Fact]
    public void A_loss_is_reported_once_with_its_hitter_and_saves_what_the_battle_earned()
    {
        using var f = new BattleFixture(OneBlob());
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        var gold = f.Data.Gold;
        // The kill pays its gold at once, but no step follows before the castle falls, so the
        // battle has not yet turned the empty field into a win and the loss prevails.
        f.KillAll();
        Assert.True(f.Data.Gold > gold);
        Assert.Empty(f.Saves);
        f.Castle.IsHit(f.Castle.MaxHealthPoint, "Blob");
        // A second blow on the fallen castle must neither report another loss nor replace the
        // hitter: the event below still names the first one, in lower case.
        f.Castle.IsHit(10, "Flywer");
        f.Seconds(3);
        Assert.True(f.Battle.IsLost);
        Assert.False(f.Battle.HasWon);
        Assert.Equal(1, f.Analytics.Count("lost"));
        Assert.Equal("blob", f.Analytics.Text("lost", "hitter"));
        Assert.Equal(1, f.Analytics.Count(AnalyticsNames.EventLevelEnd));
        // One save, with the kill's gold in it: a game closed or killed right after the loss keeps it.
        var saved = Assert.Single(f.Saves);
        Assert.Equal(f.Data.Gold, System.Text.Json.JsonDocument.Parse(saved).RootElement.GetProperty("Gold").GetInt32());
        Assert.True(f.Battle._OutcomeGroup!.gameObject.activeSelf);
        // The loss uses the same panel as a win, so the star count has to be checked as well as
        // its being visible.
        Assert.Equal(0, f.Battle._OutcomeGroup.StarsShown);
        Assert.DoesNotContain(EAudio.BattleWon, f.Audio.Effects);
    }

    // A win is final: blows still in flight break nothing and cost no star, whether they would only
    // break the castle or bring it down.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Blows_landing_after_a_win_change_neither_the_castle_nor_its_stars(float blow)
    {
        // With thresholds at 66% and 33%, the 0.5 blow would leave half the health and cost a star
        // if it counted, and the 2.0 blow would exceed the full health and lose the battle.
        using var f = new BattleFixture(OneBlob(data: d => { d.GameConfig.PercentageFor2Stars = 0.66f; d.GameConfig.PercentageFor1Star = 0.33f; }));
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        f.Step();
        // Read after the win and before the late blow, so the comparison below shows that the blow
        // took nothing.
        var health = f.Castle.CurrentHealthPoint;
        f.Castle.IsHit(f.Castle.MaxHealthPoint * blow, "Flywer");
        f.Seconds(3);
        Assert.True(f.Battle.HasWon);
        Assert.Equal(0, f.Analytics.Count("lost"));
        Assert.Equal(health, f.Castle.CurrentHealthPoint);
        Assert.Equal(0, f.Castle.CurrentCastleSpriteIndex);
        Assert.Equal(3, f.Battle.StarsGained);
        Assert.Equal(3, f.Battle._OutcomeGroup!.StarsShown);
        Assert.Equal(3, f.Data.GetQuestDataWithID(f.Data.CurrentQuest!.ID)!.NumberStarReached);
        Assert.Single(f.Saves);
    }

    [Fact]
    public void Once_the_battle_has_ended_the_waves_spawn_nothing_more()
    {
        // The first Blob is enough to start from: four more, a second apart, and the boss are
        // still due when the castle falls.
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q =>
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 5, 0, 1)], Boss = [BattleFixture.Wave(EEnemy.Timoon, 1, 0, 1)] }));
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.Castle.IsHit(1e6f, "Blob");
        var spawned = f.Battle.CurrentNumberEnemies;
        // Fifteen seconds is well past the time the four remaining Blobs and the boss would have
        // needed, so an unchanged count means that spawning has stopped.
        f.Seconds(15);
        Assert.Equal(spawned, f.Battle.CurrentNumberEnemies);
        Assert.Empty(f.All<Boss>());
    }

    /// <summary>
    /// The thresholds are 0.66 and 0.33. Health at 0.7 stays above both and keeps three stars, 0.5
    /// is below the first and keeps two, 0.2 is below both and keeps one.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 3)]
    [InlineData(0.5f, 2)]
    [InlineData(0.2f, 1)]
    public void Stars_follow_the_castle_breaks(float healthLeft, int stars)
    {
        using var f = new BattleFixture(OneBlob(data: d => { d.GameConfig.PercentageFor2Stars = 0.66f; d.GameConfig.PercentageFor1Star = 0.33f; }));
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        // For 0.2 the blow is 80% of the health. It crosses both thresholds but breaks the castle
        // once, leaving two stars, and the tiny blow that follows takes the second.
        f.Castle.IsHit(f.Castle.MaxHealthPoint * (1 - healthLeft), "Blob");
        // A second blow breaks the castle again only below the next threshold.
        f.Castle.IsHit(0.001f, "Blob");
        f.KillAll();
        f.Seconds(3);
        Assert.Equal(stars, f.Battle.StarsGained);
        Assert.Equal(stars, f.Data.GetQuestDataWithID(f.Data.CurrentQuest!.ID)!.NumberStarReached);
    }

    /// <summary>
    /// A blow costs at most one star, however many thresholds it crosses. From full health, 80%
    /// damage leaves a fifth, under both 0.66 and 0.33: three stars become two, the next point of
    /// damage makes it one, and the one after that changes nothing.
    /// </summary>
    [Fact]
    public void One_blow_from_full_to_a_fifth_breaks_once_and_the_next_blow_breaks_again()
    {
        using var f = new BattleFixture(OneBlob(data: d => { d.GameConfig.PercentageFor2Stars = 0.66f; d.GameConfig.PercentageFor1Star = 0.33f; }));
        f.Step();
        f.Castle.IsHit(f.Castle.MaxHealthPoint * 0.8f, "Blob");
        Assert.Equal(2, f.Castle.StarsGained);
        f.Castle.IsHit(1, "Blob");
        Assert.Equal(1, f.Castle.StarsGained);
        f.Castle.IsHit(1, "Blob");
        Assert.Equal(1, f.Castle.StarsGained);
    }

    [Fact]
    public void The_first_battle_of_a_fresh_profile_waits_on_tutorial_step_seven_with_a_castle_that_cannot_fall()
    {
        // Veteran is left out on purpose: the profile has to stay fresh for the tutorial to start.
        // Turning PlayDialog off removes the quest's opening dialogue, so the battle goes straight
        // to the tutorial step.
        using var f = new BattleFixture(d =>
        {
            var q = DataFixture.Quest(d, "1-1-01_E");
            q.PlayDialog = false;
            d.CurrentQuest = q;
        });
        // Five seconds without a spawn show that the waves are held back by the tutorial and not
        // merely by their start delay.
        f.Seconds(5);
        Assert.Equal(0, f.Battle.CurrentNumberEnemies);
        Assert.False(f.Battle.CurrentlyPlaying);
        var tutorial = (TutorialManager)f.Battle._TutorialManager!;
        Assert.True(tutorial.gameObject.activeSelf);
        Assert.Equal(7, tutorial.CurrentIndex);
        Assert.False(f.Battle._QuitSettingsButton!.interactable);
        Assert.True(f.Castle.IsIndestructible);
        // A castle without a health bar object passes; if there is one, it has to be hidden while
        // the castle is indestructible.
        Assert.False(f.Castle._HealthBar == null ? false : f.Castle._HealthBar.gameObject.activeSelf);

        // A press on the tutorial ends the wait and lets the waves start.
        tutorial.OnPointerDown(null);
        Assert.True(f.StepUntil(() => f.Battle.CurrentNumberEnemies > 0, 5));
        // The protection outlasts the tutorial step: even a blow of 1e30, with enemies already on
        // the field, does not lose this battle.
        f.Castle.IsHit(1e30f, "Blob");
        Assert.False(f.Battle.IsLost);
    }

    [Fact]
    public void Returning_from_the_first_battle_records_tutorial_part_seven_and_a_win_adds_the_hub_parts()
    {
        using var f = new BattleFixture(d =>
        {
            var q = DataFixture.Quest(d, "1-1-01_E");
            q.PlayDialog = false;
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! };
            d.CurrentQuest = q;
        });
        f.Step();
        ((TutorialManager)f.Battle._TutorialManager!).OnPointerDown(null);
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        f.Seconds(3);
        // Part 7 is not recorded while this battle is being played, and the win leaves part 0 out.
        // Compare the next test, where part 7 is recorded beforehand and the win adds parts 0 to
        // 6.
        Assert.DoesNotContain(0, f.Data.TutoPartsPlayed!);
        // It is the return to the castle that records part 7, so it has to come before the last
        // check.
        f.Battle.ReturnToCastleScene();
        Assert.Contains(7, f.Data.TutoPartsPlayed!);
    }

    [Theory]
    [InlineData(new[] { 7 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]      // back from the first battle, the introduction not seen
    [InlineData(new[] { 7, 0 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]   // the introduction seen in the hub, the quest then won
    [InlineData(new[] { 7, 0, 1, 2, 3, 4, 5, 6 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public void A_win_after_the_first_battle_records_the_hub_tutorials_first_parts_whatever_of_them_is_recorded(int[] before, int[] after)
    {
        using var f = new BattleFixture(d =>
        {
            // With part 7 already recorded the battle does not wait for a press, which is why the
            // waves start below without a call to OnPointerDown.
            d.AddTutoPartsPlayed(before.ToList());
            var q = DataFixture.Quest(d, "1-1-01_E");
            q.PlayDialog = false;
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! };
            d.CurrentQuest = q;
        });
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        Assert.True(f.StepUntil(() => f.Battle.HasWon, 5));
        // Sorting makes the order of recording irrelevant, while the comparison still fails on a
        // missing part or on one recorded twice, as could happen in the third case, where all
        // eight are there from the start.
        Assert.Equal(after, f.Data.TutoPartsPlayed!.Order());
    }

    /// <summary>
    /// The panel must react to a press that begins after it is ready. Otherwise the button held for
    /// the last shot would close it before the player has seen it.
    /// </summary>
    [Fact]
    public void The_outcome_panel_waits_for_a_new_press_not_the_button_held_while_aiming()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q =>
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! }));
        f.Step();
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Count == 1, 5));
        // The player aims at the last enemy and keeps the button down while it dies.
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new Vector2(1500, 600)));
        // Queued input is handled during a step, so the press has to be stepped through before the
        // enemy dies to count as already held.
        f.Step();
        f.KillAll();
        Assert.True(f.StepUntil(() => f.Battle._canReturnToCastleScreen, 20));
        f.Seconds(2);
        Assert.True(f.Battle._canReturnToCastleScreen);
        // CastleScene is not registered in this fixture, so an attempt to return would log this
        // message; its absence shows that none was made.
        Assert.Equal(0, f.LogCount("Couldn't find the scene CastleScene"));

        f.Runtime.Input.Queue(new InputEvent.PointerUp(new Vector2(1500, 600)));
        f.Step();
        Assert.True(f.Battle._canReturnToCastleScreen);
        // After the release this is a fresh press, and the flag going down shows that the panel
        // has accepted it and used it up.
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new Vector2(960, 540)));
        f.Step();
        Assert.False(f.Battle._canReturnToCastleScreen);
    }

    [Fact]
    public void Pausing_freezes_spawning_and_the_hero_s_magic()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q =>
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 3, 1, 1)], Boss = null! }));
        // The first Blob is due after one second, so two steps start the battle without spawning
        // anything.
        f.Step(2);
        // Magic is emptied so that any regeneration shows: it has to stay at exactly zero during
        // the pause and rise after it.
        f.Hero.Magic.CurrentValue = 0;
        f.Battle.DisplaySettingsPanel(true);
        Assert.True(f.Battle._SettingsPanel!.activeSelf);
        // Ten seconds would cover all three spawns if the pause let the wave's clock run on.
        f.Seconds(10);
        Assert.Equal(0, f.Battle.CurrentNumberEnemies);
        Assert.Equal(0f, f.Hero.Magic.CurrentValue);
        f.Battle.DisplaySettingsPanel(false);
        // The one-second delay resumes where it stopped, so 1.2 seconds bring the first Blob and
        // not yet the second.
        f.Seconds(1.2f);
        Assert.Equal(1, f.Battle.CurrentNumberEnemies);
        Assert.True(f.Hero.Magic.CurrentValue > 0);
    }

    [Fact]
    public void Losing_the_window_s_focus_pauses_the_battle()
    {
        using var f = new BattleFixture(OneBlob());
        f.Step(2);
        // No step follows: losing focus has to pause at once, with the time scale at zero.
        f.Runtime.NotifyFocus(false);
        Assert.True(f.Battle.IsPaused);
        Assert.Equal(0f, f.Runtime.Time.timeScale);
    }
}

public sealed class TrainingRoomTests
{
    [Theory]
    [InlineData(Language.ENGLISH, true, "You won", "Training: nothing is earned or recorded.")]
    [InlineData(Language.FRANCAIS, true, "Vous avez gagné", "Entraînement\u00a0: rien n’est gagné ni enregistré.")]
    [InlineData(Language.FRANCAIS, false, "Vous avez perdu", "Entraînement\u00a0: rien n’est gagné ni enregistré.")]
    public void A_training_room_pays_nothing_saves_nothing_and_says_so_in_plain_words_of_the_players_language(Language language, bool win, string title, string earnings)
    {
        using var f = new BattleFixture(d => { BattleFixture.Veteran("1-1-02_E")(d); d.Language = language; });
        var battle = f.Battle;
        // The room is configured after the fixture is built but before the first step, in time for
        // the battle to take these waves instead of the quest's. The level 4 Mucci checked below
        // proves which pool was used.
        battle.IsTrainingRoom = true;
        battle.WavePoolTrainingRoom = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Mucci, 1, 0, 1, level: 4)], Boss = null! };
        battle.DifficultyQuestTrainingRoom = DifficultyQuest.Hard;
        battle.HeroesTrainingRoom = f.Data.Heroes;
        f.StepUntil(() => battle.Enemies.Count == 1, 5);
        Assert.Equal(EEnemy.Mucci, battle.Enemies[0].EEnemy);
        Assert.Equal(4, battle.Enemies[0].Level);
        var gold = f.Data.Gold;
        // A win comes from killing the enemy, which would normally pay gold, and a loss is
        // declared directly. Both have to leave the gold as it was.
        if (win) f.KillAll();
        else battle.HasLost("Mucci");
        f.Seconds(3);
        Assert.Equal(win, battle.HasWon);
        Assert.Equal(gold, f.Data.Gold);
        Assert.Empty(f.Saves);
        Assert.Equal(title, battle._OutcomeGroup!._TextOutcome!.text);
        Assert.Equal(earnings, battle._OutcomeGroup._Earnings!.text);
    }
}

public sealed class OutcomeEarningsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_outcome_panel_says_what_the_kills_of_the_battle_paid_won_or_lost(bool win)
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 3, 0, 0.2f, level: 2)], Boss = null! }));
        f.Data.Language = Language.ENGLISH;
        var battle = f.Battle;
        // Gold and experience from before the battle do not count.
        var (gold, experience) = (f.Data.Gold, f.Data.PlayerExperience);
        Assert.True(f.StepUntil(() => battle.Enemies.Count == 3, 5));
        // The losing case kills one of the three Blobs first, so the panel has something to
        // report: what was earned before a loss is kept and shown.
        if (win) f.KillAll();
        else
        {
            battle.Enemies[0].IsHit(1e9f, "Sylphe");
            battle.HasLost("Blob");
        }
        f.Seconds(3);
        var (paid, gained) = (f.Data.Gold - gold, f.Data.PlayerExperience - experience);
        // Guards the comparisons that follow, which would also hold if nothing had been paid and
        // both sides were zero.
        Assert.True(paid > 0 && gained > 0, $"the kills paid {paid} gold and {gained} experience");
        // The battle's own counters have to match the change in the player's data, measured
        // independently from the values taken at the start.
        Assert.Equal((paid, gained), (battle.GoldEarned, battle.ExperienceEarned));
        Assert.True(battle._OutcomeGroup!.gameObject.activeSelf);
        Assert.Equal($"Earned: {paid} gold and {gained} experience", battle._OutcomeGroup._Earnings!.text);
    }
}

public sealed class TrainingRoomRecordsTests
{
    // The training room pays nothing and records nothing: no daily counter moves, and quitting in it saves nothing.
    [Fact]
    public void The_training_room_moves_no_daily_counter_and_quitting_in_it_saves_nothing()
    {
        using var f = new BattleFixture(training: true);
        var battle = f.Battle;
        Assert.True(battle.IsTrainingRoom);
        Assert.True(f.StepUntil(() => battle.Enemies.Count >= 1, 5));
        // Enough magic to cast, so that the daily spell counter would have a reason to move.
        f.Hero.Magic.CurrentValue = 1e6f;
        f.Hero.UseSpell(f.Hero.SpellGroups[0]);
        // One point short of the next level, so that the coming kill raises the hero. The level
        // does go up inside the room; it is the daily counter that must not follow.
        f.Hero.Experience = f.Hero.ExperienceToLevelUp - 1;
        f.KillAll();
        Assert.Equal(2, f.Hero.Level);
        // The kill is repeated inside the condition because further enemies may spawn after each
        // pass, until the battle is won.
        Assert.True(f.StepUntil(() => { f.KillAll(); return battle.HasWon; }, 30));
        f.Seconds(3);
        Assert.Equal((0, 0, 0, 0, 0), (f.Data.QuestsCompletedDaily, f.Data.SpellsUsedDaily, f.Data.HeroLevelGainedDaily, f.Data.EnemiesKilledDaily, f.Data.GoldAmassedDaily));
        // Quitting is simulated by hand, telling the save whether the current scene has a game
        // manager.
        f.Data.SaveOnQuit(f.Data.SceneHasGameManager());
        Assert.Empty(f.Saves);
        // Leaving it records no tutorial part either.
        battle.ReturnToCastleScene();
        Assert.Empty(f.Data.TutoPartsPlayed!);
    }
}

public sealed class BossBarTests
{
    // The large bar shows what a hero's hit left, and goes with the boss: no number of a dead boss stays up.
    [Fact]
    public void The_boss_bar_shows_the_health_left_after_each_hit_and_goes_when_the_boss_dies()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q =>
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = [BattleFixture.Wave(EEnemy.Timoon, 1, 0, 1), BattleFixture.Wave(EEnemy.Timoon, 1, 0, 1)] }));
        var bar = f.Battle.BossHealthBar!;
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Count == 1, 5));
        f.KillAll();
        Assert.True(f.StepUntil(() => f.Battle.Enemies.OfType<Boss>().Count() == 2, 10));
        var bosses = f.Battle.Enemies.OfType<Boss>().ToList();
        var (first, second) = (bosses[0], bosses[1]);
        Assert.NotSame(first, second);
        // Bosses on the field do not bring up the bar; the first hit does.
        Assert.False(bar.gameObject.activeSelf);
        var health = first.Health.Value;
        first.IsHit(10, "Sylphe");
        Assert.True(bar.gameObject.activeSelf);
        // The number is rounded up, so a boss with a fraction of a point left does not read 0:
        // 42.3 health less 10 is 32.3 and shows 33.
        Assert.Equal(((int)MathF.Ceiling(health - 10)).ToString(), bar._BarCurrentNumber!.text);
        first.IsHit(1, "Sylphe");
        Assert.Equal(((int)MathF.Ceiling(health - 11)).ToString(), bar._BarCurrentNumber.text);
        second.IsHit(1, "Sylphe");
        // Both bosses have been hit by now. The death of the first leaves the bar up because the
        // second is alive, and the death of the second takes it down.
        first.IsHit(1e6f, "Sylphe");
        Assert.True(bar.gameObject.activeSelf);
        second.IsHit(1e6f, "Sylphe");
        Assert.False(bar.gameObject.activeSelf);
    }
}

public sealed class FirstBattleTests
{
    [Fact]
    public void A_new_player_is_sent_into_the_first_battle_and_a_returning_one_is_not()
    {
        // The fixture supplies the running engine, whose scene list receives the load, and its
        // veteran data serves as the returning player. The new player is a separate set of data.
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E"));
        var fresh = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        Assert.True(GameSceneManager.SendNewPlayerIntoFirstBattle(fresh));
        Assert.Equal("1-1-00_E", fresh.CurrentQuest!.AssetName);
        // The load is only requested here: it stays pending because no step is run.
        Assert.Equal(GameScene.Name, f.Runtime.Scenes.PendingLoad);
        Assert.False(GameSceneManager.SendNewPlayerIntoFirstBattle(f.Data));
    }
}

public sealed class FirstBattleJourneyTests
{
    [Fact]
    public void A_fresh_profile_plays_its_first_battle_through_the_tutorial_and_comes_back_with_its_stars()
    {
        using var f = new BattleFixture(d => d.CurrentQuest = DataFixture.Quest(d, "1-1-00_E"));
        // The autopilot fights the battle in the player's place, so the win and the experience
        // come from real play and not from KillAll.
        new GameObject("Autopilot").AddComponent<BattleAutopilot>();
        var battle = f.Battle;
        // The quest's start dialogue has no line in the texts: it ends at once and leads to step 7.
        Assert.True(f.StepUntil(() => ((TutorialManager)battle._TutorialManager!).CurrentIndex == 7, 10));
        Assert.Equal(0, battle.CurrentNumberEnemies);
        ((TutorialManager)battle._TutorialManager!).OnPointerDown(null);
        // The limit is generous because the waves of the quest are played in full.
        Assert.True(f.StepUntil(() => battle.HasWon, 240));
        // The save comes after the panel has shown the stars, so waiting for it also ensures that
        // the record below is up to date.
        Assert.True(f.StepUntil(() => f.Saves.Count == 1, 5));
        Assert.Equal(3, f.Data.GetQuestDataWithID(f.Data.CurrentQuest!.ID)!.NumberStarReached);
        // An empty castle scene is registered so that the press on the outcome panel has somewhere
        // to go; without it the load would fail.
        f.Runtime.Scenes.Register(CastleScene.Name, _ => { });
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new System.Numerics.Vector2(900, 500)));
        f.Step();
        Assert.Contains(7, f.Data.TutoPartsPlayed!);
        // The hub's own tutorial (part 0) is still to come.
        Assert.DoesNotContain(0, f.Data.TutoPartsPlayed!);
        Assert.Equal(CastleScene.Name, f.Runtime.Scenes.Active.name);
        // What the hero learned in battle has to reach the stored hero and not just the one on the
        // field.
        Assert.True(f.Data.GetHeroByEHero(EHero.Sylphe)!.Experience > 0);
    }
}
