/*
 * Plays the tutorial path of a new player from the title screen to the second battle, with no
 * display, by feeding pointer events into the runtime. Play steps the game until a condition holds
 * and calls a helper every half second, SkipDialogue closes running dialogue, and Press clicks a
 * screen point. The single test is one long chain: each stage starts from the state the previous
 * one left, so its order can't be changed.
 */
using System.Numerics;
using Rampart.Game.Common;
using Rampart.Game.Tests.Hub;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Tools;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Startup;

public class HubTutorialJourneyTests
{
    /// <summary>
    /// Press and release go into separate frames, so the input sees a button held and then let go.
    /// The third frame lets whatever the release set off take effect before the caller asserts.
    /// </summary>
    private static void Press(Runtime runtime, Vector2 screen)
    {
        runtime.Input.Queue(new InputEvent.PointerDown(screen));
        runtime.Step(1 / 50f);
        runtime.Input.Queue(new InputEvent.PointerUp(screen));
        runtime.Step(1 / 50f);
        runtime.Step(1 / 50f);
    }

    /// <summary>
    /// Counts game time in frames of 1/50 s, not real time: 20 seconds means at most 1000 steps.
    /// The condition is tested before each step and once more after the last; the helper runs on
    /// frames 0, 25, 50 and so on.
    /// </summary>
    private static bool Play(Runtime runtime, Func<bool> until, float seconds, Action? everyHalfSecond = null)
    {
        for (var i = 0; i < seconds * 50; i++)
        {
            if (until()) return true;
            if (i % 25 == 0) everyHalfSecond?.Invoke();
            runtime.Step(1 / 50f);
        }
        return until();
    }

    /// <summary>
    /// Does nothing while there is no manager or no dialogue, so it can be called at any moment.
    /// </summary>
    private static void SkipDialogue(Runtime runtime) { if (DialogManager.Instance is { IsDialogOngoing: true } d) d.FinishText(); }

    [Fact]
    public void A_new_player_wins_the_first_battle_then_the_hub_plays_the_introduction_and_steps_0_to_6_into_the_next_battle()
    {
        using var run = new StartupRun();
        var rt = run.Runtime;
        // A fresh profile goes from the title through the hub straight into the first battle.
        Assert.True(run.StepUntil(() => run.Scene == GameScene.Name, 30));
        new GameObject("Autopilot").AddComponent<BattleAutopilot>();
        var battle = GameSceneManager.Current!;
        Assert.True(Play(rt, () => battle.TutorialManager is { CurrentIndex: 7 } t && t.gameObject.activeSelf, 20, () => SkipDialogue(rt)));
        Press(rt, new Vector2(960, 540));
        Assert.True(Play(rt, () => battle.HasWon, 300, () => SkipDialogue(rt)));
        // The presses at a fixed point click through whatever still stands between the victory and
        // the hub.
        Assert.True(Play(rt, () => run.Scene == CastleScene.Name, 30, () => { SkipDialogue(rt); Press(rt, new Vector2(900, 500)); }));

        var data = GameServices.Data!;
        Assert.Contains(7, data.TutoPartsPlayed!);
        // Part 0 must still be unplayed here, or the hub would have no introduction left to show.
        Assert.DoesNotContain(0, data.TutoPartsPlayed!);
        var hub = CastleSceneManager.Current!;
        var tutorial = (TutorialManager)hub._TutorialManager!;
        // The introduction, then the black fade into step 0.
        Assert.True(Play(rt, () => hub.DialogManager!.IsDialogOngoing, 5));
        Assert.True(Play(rt, () => tutorial.gameObject.activeSelf && tutorial.CurrentIndex == 0, 30, () => SkipDialogue(rt)));
        // Four presses at the same point take the tutorial from step 0 to 4; checking the index
        // before each press shows that one press moves exactly one step.
        for (var step = 0; step < 4; step++)
        {
            Assert.Equal(step, tutorial.CurrentIndex);
            Press(rt, new Vector2(1850, 600));
        }
        Assert.Equal(4, tutorial.CurrentIndex);
        var gate = (InteractableManager)hub._InteractableManager!;
        Press(rt, Presses.Centre((RectTransform)gate._BattleButton!.transform));
        // Step 5 is given up to a second, or 50 frames, to follow the battle button.
        Assert.True(Play(rt, () => tutorial.CurrentIndex == 5, 1));
        var quests = (QuestSheet)hub.MainUIManager!.GetMainUISheet(ESheet.Quests)!;
        Press(rt, Presses.Centre(quests.GetFirstRectTransformQuest()!));
        Assert.Equal(6, tutorial.CurrentIndex);
        Assert.NotNull(quests.SelectedQuest);
        Press(rt, Presses.Centre((RectTransform)quests._GoToQuestButton!.transform));
        Assert.True(Play(rt, () => run.Scene == GameScene.Name, 30, () => SkipDialogue(rt)));
        Assert.Equal(quests.SelectedQuest!.ID, GameServices.Data!.CurrentQuest!.ID);
        // The introduction is recorded as played; parts 1 to 6 are recorded when this battle is won.
        Assert.Contains(0, GameServices.Data!.TutoPartsPlayed!);
        Assert.DoesNotContain(1, GameServices.Data!.TutoPartsPlayed!);
    }
}
