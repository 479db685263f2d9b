/*
 * Exercises the battle scene's dialogue, its victory panel and its keyboard shortcuts through
 * simulated battles. Each of the three classes has a small factory that builds a `BattleFixture`
 * with a single wave of Blobs and no boss, and some tests build their own when they need another
 * quest or dialogue flags. A test then queues input or calls a component, steps the fixture, and
 * reads the scene, the recorded sounds, the log or the saved data. Steps and waits are part of the
 * scenario: they give typing, panels and end-of-dialogue actions the time to happen.
 */
using Rampart.Game.Tests.Data;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Battle;

public sealed class DialogManagerTests
{
    /// <summary>
    /// The typing speed is written to the profile before the battle comes up, and the dialogue
    /// manager takes it from there.
    /// </summary>
    private static BattleFixture Field(ETypingSpeed speed = ETypingSpeed.Medium) => new(d =>
    {
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! })(d);
        d.ETypingSpeed = speed;
    });

    /// <summary>
    /// Starts a dialogue whose lines alternate: even indexes are spoken by Arthur on the left, odd
    /// ones have no name and sit on the right. The first step comes before the manager is read, the
    /// last two let the first line begin.
    /// </summary>
    private static DialogManager Start(BattleFixture f, params string[] lines)
    {
        f.Step();
        var dialog = f.Battle.DialogManager!;
        dialog.StartTextDisplay(lines.Select((l, i) => new DialogLine(l, i % 2 == 0 ? "Arthur" : "", i % 2 == 0, null)).ToList(), 0, 0);
        f.Step(2);
        return dialog;
    }

    [Fact]
    public void Tags_are_typed_as_one_step_and_markers_never_show()
    {
        using var f = Field();
        var dialog = Start(f, "<I>ab<color=#FF0000FF>c</color>de");
        var seen = new List<string>();
        // Records the text before each step, so no stage of the typing is missed; the finished
        // text is added after the loop, which ends without recording it. The limit of 40 keeps a
        // line that never completes from hanging the test.
        for (var i = 0; i < 40 && dialog.Session.Typewriter.IsTyping; i++) { seen.Add(dialog.ShownText); f.Step(); }
        seen.Add(dialog.ShownText);
        Assert.Equal("ab<color=#FF0000FF>c</color>de", seen[^1]);
        // A text ending in "<c" or "</" would mean that a colour tag was typed letter by letter
        // and flashed on screen as raw markup.
        Assert.DoesNotContain(seen, s => s.Contains("<I>") || s.EndsWith("<c") || s.EndsWith("<co") || s.EndsWith("</"));
        var label = dialog._DialogGroupLeft!.Text!;
        Assert.True(label.italic);
        Assert.True(dialog._DialogGreyBackground!.activeSelf);
    }

    [Fact]
    public void A_press_completes_the_line_then_goes_on_and_the_last_press_runs_the_after_action_once()
    {
        using var f = Field();
        var dialog = Start(f, "<B>First line, long enough to be typing", "Second");
        Assert.True(dialog.Session.Typewriter.IsTyping);
        // Bells are counted from here, so only the one caused by the press matters.
        var bells = f.Audio.Effects.Count(e => e == EAudio.Bells);
        dialog.OnPointerDown();
        Assert.Equal("First line, long enough to be typing", dialog.ShownText);
        Assert.Equal(bells + 1, f.Audio.Effects.Count(e => e == EAudio.Bells));
        // The line is already whole, so this press moves on. The second line has no name and sits
        // on the right, which swaps the groups and drops the grey background.
        dialog.OnPointerDown();
        Assert.Equal(1, dialog.Session.CurrentTextIndex);
        Assert.False(dialog._DialogGroupLeft!.gameObject.activeSelf);
        Assert.True(dialog._DialogGroupRight!.gameObject.activeSelf);
        Assert.False(dialog._DialogGreyBackground!.activeSelf);
        dialog.ActionAfterDialog = ActionAfterDialog.DisplayOutcomeGroup;
        var closed = new List<ActionAfterDialog>();
        dialog.DialogClosed += closed.Add;
        // Leaves "Second" time to finish typing; otherwise the next press would only complete it
        // and the dialogue would stay open.
        f.Seconds(1);
        dialog.OnPointerDown();
        Assert.False(dialog.IsDialogOngoing);
        f.Seconds(3);
        Assert.Equal([ActionAfterDialog.DisplayOutcomeGroup], closed);
        Assert.True(f.Battle._OutcomeGroup!.gameObject.activeSelf);
        Assert.Equal(ActionAfterDialog.Nothing, dialog.ActionAfterDialog);
        // The action was reset to `Nothing` as it ran, so a late press finds nothing to repeat and
        // `closed` keeps its single entry.
        dialog.OnPointerDown();
        f.Seconds(3);
        Assert.Single(closed);
    }

    /// <summary>
    /// Covers both endings, pressing through the lines and calling `FinishText`. At instant speed a
    /// line is never mid-typing, so two presses are enough for two lines.
    /// </summary>
    [Fact]
    public void The_skip_control_shows_during_the_dialogue_and_goes_with_it_whichever_way_it_ends()
    {
        using var f = Field(ETypingSpeed.Instant);
        var dialog = Start(f, "One", "Two");
        Assert.True(dialog._SkipButton!.activeSelf);
        dialog.OnPointerDown();
        dialog.OnPointerDown();
        Assert.False(dialog.IsDialogOngoing);
        Assert.False(dialog._SkipButton.activeSelf);
        dialog.StartTextDisplay([new DialogLine("Again", "Arthur", true, null)], 0, 0);
        f.Step(2);
        Assert.True(dialog._SkipButton.activeSelf);
        dialog.FinishText();
        Assert.False(dialog._SkipButton.activeSelf);
    }

    [Fact]
    public void With_instant_speed_each_line_shows_whole_and_still_plays_the_writing_sound()
    {
        using var f = Field(ETypingSpeed.Instant);
        // The source text holds a backslash followed by an n, as two characters, and the manager
        // must turn them into a real line break.
        var dialog = Start(f, "One\\ntwo", "Three");
        Assert.Equal("One\ntwo", dialog.ShownText);
        dialog.OnPointerDown();
        Assert.Equal("Three", dialog.ShownText);
        Assert.Equal(2, f.Audio.Effects.Count(e => e == EAudio.Writing));
    }

    [Fact]
    public void An_empty_dialogue_ends_at_once_and_runs_its_after_action()
    {
        using var f = Field();
        f.Step();
        var dialog = f.Battle.DialogManager!;
        dialog.ActionAfterDialog = ActionAfterDialog.DisplayOutcomeGroup;
        // No press is ever made here: with no line to press through, the dialogue must close by
        // itself or the battle would stay stuck. The identifier passed along must turn up once in
        // the log.
        dialog.StartTextDisplay([], 0, 0, "1-1-02-DEB");
        f.Seconds(3);
        Assert.False(dialog.IsDialogOngoing);
        Assert.True(f.Battle._OutcomeGroup!.gameObject.activeSelf);
        Assert.Equal(1, f.LogCount("1-1-02-DEB"));
    }

    [Fact]
    public void After_a_dialogue_exactly_the_interface_shown_at_start_comes_back()
    {
        using var f = Field();
        f.Step();
        var dialog = f.Battle.DialogManager!;
        // Both lists are taken before the dialogue hides the interface, and `ToList` fixes them; a
        // lazy query would be evaluated afterwards, on the changed state. Keeping the hidden ones
        // too catches a restore that simply switches everything on.
        var shown = dialog._AllUI.Where(u => u.activeSelf).ToList();
        var hidden = dialog._AllUI.Where(u => !u.activeSelf).ToList();
        dialog.StartTextDisplay([new DialogLine("Hi", "A", true, null)], 0, 0);
        f.Step(2);
        Assert.All(dialog._AllUI, u => Assert.False(u.activeSelf));
        // The first press completes the line if it is still typing and the second closes it. Had
        // the line been complete, the first would close it and the second do nothing.
        dialog.OnPointerDown();
        dialog.OnPointerDown();
        f.Step();
        Assert.All(shown, u => Assert.True(u.activeSelf));
        Assert.All(hidden, u => Assert.False(u.activeSelf));
    }

    /// <summary>
    /// The first two rows cross the ends of the cycle, forward from Instant to Slow and backward
    /// from Slow to Instant; the third is an ordinary step.
    /// </summary>
    [Theory]
    [InlineData(ETypingSpeed.Instant, true, ETypingSpeed.Slow)]
    [InlineData(ETypingSpeed.Slow, false, ETypingSpeed.Instant)]
    [InlineData(ETypingSpeed.Medium, true, ETypingSpeed.Fast)]
    public void Typing_speed_steps_and_wraps_and_the_profile_follows(ETypingSpeed from, bool next, ETypingSpeed to)
    {
        using var f = Field(from);
        f.Step();
        var dialog = f.Battle.DialogManager!;
        dialog.ChangeTypingSpeed(next);
        Assert.Equal(to, dialog.ETypingSpeed);
        Assert.Equal(to, f.Data.ETypingSpeed);
        Assert.False(string.IsNullOrEmpty(dialog._TypingSpeedText!.text));
    }

    [Fact]
    public void A_start_of_battle_dialogue_without_lines_ends_at_once_and_the_battle_starts()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E", q =>
        {
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! };
            q.PlayDialog = true;
            q.DialogStartBattle = true;
        }));
        f.Step();
        // The battle is held back behind the dialogue, with its start stored as the action to run
        // afterwards. A dialogue without lines must still reach that action, or no enemy would
        // ever come.
        Assert.False(f.Battle.CurrentlyPlaying);
        Assert.Equal(ActionAfterDialog.StartBattle, f.Battle.DialogManager!.ActionAfterDialog);
        f.Seconds(4);
        Assert.True(f.Battle.CurrentNumberEnemies > 0);
        Assert.True(f.LogCount("1-1-02-DSB") > 0);
    }

    [Fact]
    public void A_won_quest_with_an_end_dialogue_plays_it_before_the_outcome_panel()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-01_E", q =>
        {
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! };
            q.PlayDialog = true;
            q.DialogBeforeBattle = false;
            q.DialogEndBattle = true;
        }));
        // An enemy has to be on the field before `KillAll`, or there would be nothing to kill.
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        f.Seconds(3);
        var dialog = f.Battle.DialogManager!;
        Assert.True(dialog.IsDialogOngoing);
        Assert.False(f.Battle._OutcomeGroup!.gameObject.activeSelf);
        f.Seconds(1);
        dialog.OnPointerDown();
        dialog.OnPointerDown();
        Assert.False(dialog.IsDialogOngoing);
        f.Seconds(3);
        Assert.True(f.Battle._OutcomeGroup.gameObject.activeSelf);
        Assert.Contains(EAudio.SoldiersShouts, f.Audio.Effects);
    }
}

public sealed class OutcomePanelTests
{
    private static BattleFixture Won(int starsLost, int starObjects = 3) => new(d =>
    {
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! })(d);
        // These are shares of castle health. A hit for half the maximum leaves 0.5, under 0.66 but
        // over 0.33, so two stars; an untouched castle earns three.
        d.GameConfig.PercentageFor2Stars = 0.66f;
        d.GameConfig.PercentageFor1Star = 0.33f;
    });

    /// <summary>
    /// In the last row the panel has only two star objects for three earned stars: two are shown,
    /// yet the save must still record three.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(0, 3, 3)]
    [InlineData(0, 2, 2)]
    public void Stars_show_one_by_one_then_the_instruction_blinks_and_the_quest_is_saved(int breaks, int starObjects, int shown)
    {
        using var f = Won(breaks);
        var outcome = f.Battle._OutcomeGroup!;
        while (outcome._Stars.Count > starObjects) outcome._Stars.RemoveAt(outcome._Stars.Count - 1);
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        // The damage has to come before the last kill, because the victory is what settles the
        // stars.
        if (breaks > 0) f.Castle.IsHit(f.Castle.MaxHealthPoint * 0.5f, "Blob");
        f.KillAll();
        f.Step();
        var won = f.Time;
        var starTimes = new List<float>();
        float? instruction = null;
        var savedAt = -1f;
        for (var i = 0; i < 200; i++)
        {
            f.Step();
            // Adds at most one time per frame, so stars appearing together would be dated apart
            // and the last one late.
            if (outcome.StarsShown > starTimes.Count) starTimes.Add(f.Time - won);
            if (instruction == null && outcome._Instruction!.gameObject.activeSelf) instruction = f.Time - won;
            if (savedAt < 0 && f.Saves.Count > 0) savedAt = f.Time - won;
        }
        Assert.Equal(shown, starTimes.Count);
        // Star number i, from zero, is due 0.5 * (i + 1) seconds after the win: 0.5, 1.0 and 1.5.
        // The margins allow for time moving in whole frames.
        for (var i = 0; i < shown; i++) Assert.InRange(starTimes[i], 0.5f * (i + 1) - 0.03f, 0.5f * (i + 1) + 0.05f);
        Assert.NotNull(instruction);
        Assert.InRange(instruction!.Value, starTimes[^1] + 0.5f - 0.03f, starTimes[^1] + 0.5f + 0.05f);
        // The save must fall in the frame that shows the instruction. With three stars that is
        // about 2.0 seconds after the win, with two about 1.5.
        Assert.Equal(instruction.Value, savedAt, 3);
        Assert.Single(f.Saves);
        Assert.Equal(3 - breaks, f.Data.GetQuestDataWithID(f.Data.CurrentQuest!.ID)!.NumberStarReached);
    }

    [Fact]
    public void A_press_after_the_panel_returns_to_the_hub_and_carries_the_hero_s_progress()
    {
        using var f = Won(0);
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        f.KillAll();
        f.Seconds(3);
        var placed = f.Hero;
        // Changes the hero on the battlefield, not the one in the profile, so the value can only
        // reach the saved data if leaving the battle copies it.
        placed.Experience = 42;
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new System.Numerics.Vector2(500, 500)));
        f.Step();
        Assert.Equal(42, f.Data.GetHeroByEHero(EHero.Sylphe)!.Experience);
        Assert.Equal(1f, f.Runtime.Time.timeScale);
    }
}

public sealed class BattleKeysTests
{
    private static BattleFixture Field(bool dev) => new(d =>
    {
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 3, 0, 100)], Boss = null! })(d);
        // The switch belongs to the running engine and not to the profile, so this relies on the
        // fixture having a current runtime when it calls back.
        if (dev) Rampart.Engine.Core.Runtime.Current!.Switches.Dev = true;
    });

    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(false, 100f, 1)]
    [InlineData(true, 0f, 1)]
    public void Q_casts_the_first_spell_when_affordable_or_always_in_development(bool dev, float magic, int casts)
    {
        using var f = Field(dev);
        f.Step(2);
        // Set after the battle is up, so that its setup cannot overwrite the value, and followed
        // by a step so that the spell's state can catch up before the key arrives.
        f.Hero.Magic.CurrentValue = magic;
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.Q));
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.KeyUp(KeyCode.Q));
        f.Step();
        Assert.Equal(casts, f.Analytics.Count("spell_used"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void N_ends_the_battle_as_won_only_in_development(bool dev, bool won)
    {
        using var f = Field(dev);
        f.Step(2);
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.N));
        f.Step(2);
        Assert.Equal(won, f.Battle.HasWon);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_panel()
    {
        using var f = Field(false);
        f.Step(2);
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.Escape));
        f.Step();
        Assert.True(f.Battle.IsPaused);
        Assert.True(f.Battle._SettingsPanel!.activeSelf);
        // The release is queued ahead of the second press, so that it counts as a new press and
        // not as the key still being held.
        f.Runtime.Input.Queue(new InputEvent.KeyUp(KeyCode.Escape));
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.Escape));
        f.Step();
        Assert.False(f.Battle.IsPaused);
        Assert.False(f.Battle._SettingsPanel.activeSelf);
    }

    [Fact]
    public void Escape_does_nothing_under_the_first_battles_tutorial_frame_and_pauses_once_the_battle_runs()
    {
        using var f = new BattleFixture(d => d.CurrentQuest = DataFixture.Quest(d, "1-1-00_E"));
        var tutorial = (TutorialManager)f.Battle._TutorialManager!;
        // Waits for the tutorial step whose frame covers the field; pressing Escape earlier would
        // test another moment of the tutorial.
        Assert.True(f.StepUntil(() => tutorial.CurrentIndex == 7 && tutorial.gameObject.activeSelf, 10));
        // A whole press and release, each in its own step, so the second use starts with the key
        // up.
        void Escape()
        {
            f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.Escape));
            f.Step();
            f.Runtime.Input.Queue(new InputEvent.KeyUp(KeyCode.Escape));
            f.Step();
        }
        Escape();
        Assert.False(f.Battle.IsPaused);
        Assert.False(f.Battle._SettingsPanel!.activeSelf);
        Assert.True(tutorial.gameObject.activeSelf);
        // The tap on the frame starts the battle; then Esc pauses it.
        tutorial.OnPointerDown(null);
        f.Step();
        Escape();
        Assert.True(f.Battle.IsPaused);
        Assert.True(f.Battle._SettingsPanel.activeSelf);
    }

    /// <summary>
    /// Four characters include the leading digit and the point, so 0.123456 reads "0.12", while
    /// shorter values are not padded. Only the label is cut: the audio must receive the full value.
    /// </summary>
    [Theory]
    [InlineData(0.6f, "0.6")]
    [InlineData(0.123456f, "0.12")]
    [InlineData(1f, "1")]
    public void The_volume_label_keeps_four_characters(float volume, string label)
    {
        using var f = Field(false);
        f.Step();
        f.Battle.SetMasterVolume(volume);
        Assert.Equal(label, f.Battle.MasterVolumeText!.text);
        Assert.Equal(volume, f.Audio.Volume);
    }
}
