/*
 * Tests the hub's tutorial by driving a HubFixture frame by frame and reading the state the hub,
 * its book and its saved data end up in. Most presses go through the Presses helpers, which turn a
 * control or a world position into a screen point and queue a pointer press there, so overlay,
 * raycast locks and colliders take part in the result. Two tests check pure placement arithmetic
 * with no hub at all. The rest either force a step with SetTutorial or prepare gold, levels and
 * recorded parts so that the hub picks the step itself. TutorialManager decides which step
 * follows, while InteractableManager holds the lists of controls that a step locks and its end
 * unlocks.
 */
using System.Numerics;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

/// <summary>Presses on the hub as a player makes them: through the input queue, at a place on the screen.</summary>
internal static class Presses
{
    /// <summary>
    /// Averages two opposite corners: index 0 is the lower left and index 2 the upper right. A
    /// control from (100, 800) to (300, 900) gives (200, 850). The result is used directly as a
    /// screen position, so it suits only rects whose world corners are in screen pixels; things in
    /// the world go through OnWorld.
    /// </summary>
    public static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    /// <summary>
    /// Queues the press and the release with a frame between them, so the hub sees a press that is
    /// held for a frame. The two frames after the release let the reaction run before the caller
    /// asserts. Callers that wait for something slower add f.Seconds themselves.
    /// </summary>
    public static void At(HubFixture f, Vector2 screen)
    {
        f.Runtime.Input.Queue(new InputEvent.PointerDown(screen));
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.PointerUp(screen));
        f.Step(2);
    }

    /// <summary>
    /// Presses the middle of the control whether or not it can answer, which is how the tests show
    /// that a locked button does nothing.
    /// </summary>
    public static void On(HubFixture f, RectTransform rect) => At(f, Centre(rect));

    /// <summary>
    /// Needs a main camera, so the hub scene must be loaded. The depth of the projected point is
    /// dropped, since a pointer has only two coordinates.
    /// </summary>
    public static void OnWorld(HubFixture f, Vector3 world)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        At(f, new Vector2(screen.X, screen.Y));
    }

    /// <summary>A place of the hub's sky where no control lies.</summary>
    public static readonly Vector2 Empty = new(1850, 600);

    /// <summary>
    /// One array serves both rects, so the first Rect must be built before the second
    /// GetWorldCorners call overwrites the corners.
    /// </summary>
    public static (Rect a, Rect b) Screen(RectTransform a, RectTransform b)
    {
        var c = new Vector3[4];
        a.GetWorldCorners(c);
        var ra = Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
        b.GetWorldCorners(c);
        return (ra, Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so rects that merely share an edge do not overlap: with x ranges
    /// 100 to 300 and 300 to 500, the test 300 &lt; 300 fails.
    /// </summary>
    public static bool Overlap(RectTransform a, RectTransform b)
    {
        var (ra, rb) = Screen(a, b);
        return ra.xMin < rb.xMax && rb.xMin < ra.xMax && ra.yMin < rb.yMax && rb.yMin < ra.yMax;
    }
}

/// <summary>
/// Checks the arrow and the ring first as plain arithmetic on a 1920 x 1080 screen, then the
/// arrow's movement in a real hub.
/// </summary>
public class TutorialArrowTests
{
    /// <summary>
    /// Lists the corners in the order the placement code reads them: lower left, upper left, upper
    /// right, lower right. Index 0 therefore holds both minima and index 2 both maxima, as with
    /// GetWorldCorners.
    /// </summary>
    private static Vector3[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)];

    /// <summary>
    /// Columns are the description, the box, isCastle, isSheet, then the expected rotation, x and
    /// y. The arrow stands off the box corner nearest the middle of the screen: for the upper left
    /// box x is 300 + 192 = 492 and y is 800 - 108 = 692. For the sheet row x is 960 + 192 = 1152
    /// and y is 600 - 108 = 492. The last row sets both flags and expects the castle's result,
    /// which fixes their precedence.
    /// </summary>
    public static TheoryData<string, float[], bool, bool, float, float, float> Cases => new()
    {
        // Corners as x0, y0, x1, y1 on a 1920 x 1080 screen; offsets 192 and 108 (a tenth of the screen).
        { "upper left: below right of it", [100, 800, 300, 900], false, false, 150, 492, 692 },
        { "lower left: above right of it", [100, 100, 300, 200], false, false, 210, 492, 308 },
        { "upper right: below left of it", [1500, 800, 1700, 900], false, false, 20, 1308, 692 },
        { "lower right: above left of it", [1500, 100, 1700, 200], false, false, 330, 1308, 308 },
        { "the middle counts as left and low", [860, 490, 1060, 590], false, false, 210, 1252, 698 },
        // The castle and the sheet rows are measured from the middle of the screen.
        { "castle: to its right, pointing left", [200, 100, 500, 700], true, false, 180, 692, 512 },
        { "sheet row: below it, pointing up", [1000, 600, 1600, 730], false, true, 90, 1152, 492 },
        { "castle wins over sheet", [200, 100, 500, 700], true, true, 180, 692, 512 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_arrow_turns_and_sits_by_the_quarter_of_the_screen_its_target_is_in(string what, float[] box, bool isCastle, bool isSheet, float rotation, float x, float y)
    {
        var (r, at) = TutorialManager.ArrowPlacement(Box(box[0], box[1], box[2], box[3]), new Vector2(1920, 1080), 192, 108, isCastle, isSheet);
        // Uses Assert.True rather than Assert.Equal so that a failure names the case and the
        // rotation it got.
        Assert.True(rotation == r, what + ": rotation " + r);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
    }

    // The ring: a little larger than its target (1.2 times plus 28 canvas units), cut to the screen less
    // its margin, so that a wide target along an edge keeps its ring in view.
    [Theory]
    [InlineData("a row in the middle: the whole ring", 800, 500, 1100, 580, 1f, 800 - 44, 500 - 22, 1100 + 44, 580 + 22)]
    [InlineData("at half scale the margin is in canvas units", 800, 500, 1100, 580, 0.5f, 800 - 37, 500 - 15, 1100 + 37, 580 + 15)]
    [InlineData("the header along the top and the left edge: cut to the screen", 0, 990, 1900, 1080, 1f, 6, 967, 1914, 1074)]
    [InlineData("a button in the bottom right corner", 1700, 0, 1920, 140, 1f, 1664, 6, 1914, 168)]
    public void The_ring_stands_around_its_target_and_inside_the_screen(string what, float x0, float y0, float x1, float y1, float canvasScale,
        float left, float bottom, float right, float top)
    {
        // The centre comes back in screen pixels but the size in canvas units, so the size is
        // multiplied by the scale before halving. For the first case the width is 300 * 1.2 + 28 =
        // 388, half of it 194, and the centre 950, which puts the left edge at 756, or 800 - 44.
        // At scale 0.5 the 28 units become 14 pixels, giving 374 and an edge at 763.
        var (centre, size) = TutorialManager.RingAround(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0), canvasScale, new Vector2(1920, 1080));
        var half = size * canvasScale / 2;
        // All four edges are compared in one assertion so that a failure prints the whole ring. In
        // the header case the uncut top would be 1035 + 68 = 1103, and the expected 1074 is the
        // screen height less a margin of 6.
        Assert.True(Math.Abs(centre.X - half.X - left) < 0.01f && Math.Abs(centre.X + half.X - right) < 0.01f
            && Math.Abs(centre.Y - half.Y - bottom) < 0.01f && Math.Abs(centre.Y + half.Y - top) < 0.01f,
            $"{what}: {centre.X - half.X}, {centre.Y - half.Y} to {centre.X + half.X}, {centre.Y + half.Y}");
    }

    /// <summary>
    /// Step 4 serves here because its target lies in the lower right quarter, where the arrow's
    /// rotation is 330.
    /// </summary>
    [Fact]
    public void The_arrow_placed_in_the_hub_bobs_along_its_own_axis_near_its_place()
    {
        using var f = new HubFixture();
        var tutorial = (TutorialManager)f.Hub._TutorialManager!;
        tutorial.gameObject.SetActive(true);
        tutorial.SetTutorial(4, true);
        var arrow = tutorial._Arrow!;
        Assert.Equal(330, arrow.localEulerAngles.Z, 1);
        var start = arrow.position;
        // Keeps the greatest distance seen over 200 frames, because the arrow swings back and its
        // last position alone could lie close to the start.
        var far = 0f;
        for (var i = 0; i < 200; i++)
        {
            f.Step();
            far = MathF.Max(far, Vector3.Distance(start, arrow.position));
        }
        // The lower bound fails an arrow that stands still, the upper one an arrow that drifts
        // away from its place.
        Assert.InRange(far, 10, TutorialOverlay.ArrowTravel * 1.5f);
        // It moves along its axis: down and to the right, and back.
        var d = arrow.position - start;
        // At 330 degrees the arrow's axis is (cos, sin) = (0.866, -0.5). The expression is the
        // offset's component across that axis: an offset of (8.66, -5) gives -4.33 + 4.33 = 0,
        // while the same distance straight across it gives 10 and fails.
        Assert.True(d.Length() < 1 || MathF.Abs(d.X * -0.5f - d.Y * 0.866f) < 2, "off its axis: " + d);
    }
}

/// <summary>
/// Checks single steps: what they contain, what a press or a key does to them, and what they
/// refuse.
/// </summary>
public class TutorialStepTests
{
    /// <summary>
    /// Forces a step without meeting the conditions under which the hub would start it. The object
    /// is activated before SetTutorial, and two frames then run so that the overlay is laid out and
    /// can take a press. The returned manager belongs to the fixture and ends with it.
    /// </summary>
    private static TutorialManager Shown(HubFixture f, int index)
    {
        var tutorial = (TutorialManager)f.Hub._TutorialManager!;
        tutorial.gameObject.SetActive(true);
        tutorial.SetTutorial(index, true);
        f.Step(2);
        return tutorial;
    }

    /// <summary>
    /// The first seven rows are the steps that let a press through to the control below; an empty
    /// place has no control, so the index stays. The next four move on by one. The last two wait
    /// for a tap on the hero or the castle, so a press elsewhere changes nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(19, 19)]
    [InlineData(23, 23)]
    [InlineData(24, 24)]
    [InlineData(25, 25)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(10, 11)]
    [InlineData(16, 17)]
    // Steps that wait for the hero or the castle take the press and stay.
    [InlineData(8, 8)]
    [InlineData(20, 20)]
    public void A_press_on_an_empty_place_goes_through_on_the_seven_steps_of_use_and_moves_the_tap_steps_on(int step, int after)
    {
        using var f = new HubFixture();
        var tutorial = Shown(f, step);
        Presses.At(f, Presses.Empty);
        Assert.Equal(after, tutorial.CurrentIndex);
        Assert.True(tutorial.gameObject.activeSelf);
        // Compares against the step reached, not the one pressed. The overlay catches raycasts
        // exactly when that step is absent from PressThroughSteps: after 2 leads to 3 it must
        // catch them, at 4 it must not.
        Assert.Equal(Array.IndexOf(TutorialManager.PressThroughSteps, after) < 0, tutorial._Overlay!.raycastTarget);
    }

    [Fact]
    public void A_step_beyond_the_list_is_logged_and_empty()
    {
        using var f = new HubFixture();
        var tutorial = (TutorialManager)f.Hub._TutorialManager!;
        // Count is the first index past the end, so this is the smallest index that is too large.
        // The method answers with an empty step and a log entry instead of throwing, and callers
        // get no other sign of the mistake.
        var step = tutorial.GetTutorialStepByIndex(tutorial.TutorialSteps.Count);
        Assert.Null(step.Target);
        Assert.Equal(0, step.TutoLocalizationID);
        Assert.False(step.NextTuto);
        Assert.Equal(Vector2.Zero, step.MinAnchorFrameText);
        Assert.Equal(Vector2.Zero, step.MaxAnchorFrameText);
        Assert.Contains(f.Runtime.Logger.Recent(), e => e.Message == "Tutorial step index was wrong.");
    }

    [Fact]
    public void Every_step_of_the_hub_shows_its_own_text_and_points_at_a_control_or_at_a_sheets_first_row()
    {
        using var f = new HubFixture();
        var tutorial = (TutorialManager)f.Hub._TutorialManager!;
        Assert.Equal(27, tutorial.TutorialSteps.Count);
        for (var i = 0; i < tutorial.TutorialSteps.Count; i++)
        {
            var step = tutorial.TutorialSteps[i];
            // The text ID equals the step's position in the list, so inserting or reordering steps
            // also means renumbering their texts.
            Assert.Equal(i, step.TutoLocalizationID);
            Assert.True(step.MaxAnchorFrameText.X > step.MinAnchorFrameText.X && step.MaxAnchorFrameText.Y > step.MinAnchorFrameText.Y, "frame of step " + i);
            // Steps 5, 24 and 25 point at the first row of a sheet, which is looked up when the
            // step is shown, and step 7 belongs to the battle. These four have no fixed target; a
            // missing target on another step fails here.
            Assert.Equal(i is 5 or 7 or 24 or 25, step.Target == null);
        }
        var shown = Shown(f, 1);
        Assert.Equal(GameServices.Localization!.GetTutoTextByID(1), shown._Text!.text);
        Assert.NotEmpty(shown._Text.text);
        // The frame fills exactly its anchored place.
        Assert.Equal(Vector2.Zero, shown._TextFrame!.offsetMin);
        // The anchors are those of step 1, so this value changes together with that step's text
        // frame.
        Assert.Equal(new Vector2(0.2f, 0.45f), shown._TextFrame.anchorMin);
        Assert.False(Presses.Overlap(shown._TextFrame, shown.TutorialSteps[1].Target!));
    }

    [Fact]
    public void A_press_at_the_battle_step_outside_the_battle_logs_the_wrong_scene_and_does_nothing()
    {
        using var f = new HubFixture();
        var tutorial = Shown(f, 7);
        // Calls the handler directly with no event data. Step 7 is played in the battle scene, so
        // in the hub the handler has to log and leave both the index and the overlay as they were.
        tutorial.OnPointerDown(null);
        Assert.Contains(f.Runtime.Logger.Recent(), e => e.Message == "Wrong scene");
        Assert.Equal(7, tutorial.CurrentIndex);
        Assert.True(tutorial.gameObject.activeSelf);
    }

    /// <summary>
    /// Starts from step 1 so that both outcomes are distinct: the key jumps to 5 in development,
    /// and otherwise the index must still be 1.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 1)]
    public void Key_T_starts_the_development_step_only_in_development(bool dev, int after)
    {
        using var f = new HubFixture(dev: dev);
        var tutorial = Shown(f, 1);
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.T));
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.KeyUp(KeyCode.T));
        f.Step();
        Assert.Equal(after, tutorial.CurrentIndex);
    }

    [Fact]
    public void While_a_step_is_shown_the_close_button_leaves_the_book_open()
    {
        // With no gold the castle's upgrade step does not start, which leaves the hero's step 8
        // free to be chosen. The level is set after the hub has opened, so the choice has to be
        // run again by hand.
        using var f = new HubFixture(d => d.Gold = 0);
        f.Hub.MainHero!.Level = 2;
        f.Hub.LauchTutorialAndDialogs();
        var tutorial = (TutorialManager)f.Hub._TutorialManager!;
        Assert.Equal(8, tutorial.CurrentIndex);
        Presses.OnWorld(f, f.Hub.MainHero.transform.position + new Vector3(0, 0.8f, 0));
        Assert.Equal(9, tutorial.CurrentIndex);
        Assert.True(f.Book.IsOpen);
        // Tries both ways of closing, the close button's handler and the Escape key. Either one
        // closing the book during step 9 would leave the overlay explaining a sheet that is gone.
        f.Buttons.QuitFrontCanvas();
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.Escape));
        f.Step(2);
        Assert.True(f.Book.IsOpen);
        Assert.Equal(9, tutorial.CurrentIndex);
    }
}

/// <summary>
/// Checks the lists of controls in InteractableManager and how locking them treats a control's own
/// state.
/// </summary>
public class TutorialGatingTests
{
    private static InteractableManager Gate(HubFixture f) => (InteractableManager)f.Hub._InteractableManager!;

    [Fact]
    public void The_hub_lists_its_header_buttons_book_tabs_sheet_controls_and_the_castles_tap_zone()
    {
        using var f = new HubFixture();
        var gate = Gate(f);
        // Only a lower bound, so a new hub button does not break the test. The counts of images,
        // colliders and front buttons below are exact and must be updated when such a control is
        // added.
        Assert.True(gate._CanvasButtons.Count >= 10, "hub and header buttons");
        Assert.Contains(gate._BattleButton!, gate._CanvasButtons);
        Assert.Equal(5, gate._CanvasImages.Count);
        Assert.Single(gate._CanvasColliders);
        Assert.True(gate._CanvasColliders[0].CompareTag(Tags.Castle));
        // The front buttons are the bookmarks on three sides of the book plus four further
        // buttons.
        Assert.Equal(f.Book._LeftBookmarks.Count + f.Book._TopBookmarks.Count + f.Book._RightBookmarks.Count + 4, gate._FrontCanvasButtons.Count);
        var heroes = (HeroSheet)f.Book.GetMainUISheet(ESheet.Heroes)!;
        Assert.Contains(heroes._SaveButton!.GetComponent<Image>()!, gate._FrontCanvasImages);
        Assert.Contains(f.Quests._GoToQuestButton!.GetComponent<Image>()!, gate._FrontCanvasImages);
        // With no step running, the listed images must start as raycast targets, or the hub would
        // open with dead controls.
        Assert.All(gate._CanvasImages.Concat(gate._FrontCanvasImages), i => Assert.True(i.raycastTarget));
    }

    /// <summary>
    /// Locking works on the image's raycastTarget here, while interactable keeps saying whether the
    /// gold suffices. If unlocking set interactable to true for this button, a player with no gold
    /// could press the upgrade.
    /// </summary>
    [Fact]
    public void Locking_leaves_a_buttons_own_state_alone_so_unlocking_pays_nothing_the_gold_does_not_cover()
    {
        using var f = new HubFixture(d => d.Gold = 0);
        f.Buttons.OpenSheetGroup(ESheet.Castle);
        f.Step(2);
        var upgrade = ((CastleSheet)f.Book.GetMainUISheet(ESheet.Castle)!)._UpgradeButton!;
        Assert.False(upgrade.interactable);
        Gate(f).SetInteractableObjectTo(false, true);
        Assert.False(upgrade.GetComponent<Image>()!.raycastTarget);
        Gate(f).SetInteractableObjectTo(true, true);
        Assert.True(upgrade.GetComponent<Image>()!.raycastTarget);
        Assert.False(upgrade.interactable);
    }

    /// <summary>
    /// The second argument of SetTutorial decides only about the castle's collider: true disables
    /// it, false leaves it enabled. The buttons are locked in both cases. Steps that wait for a tap
    /// on the castle depend on false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_step_locks_the_castles_tap_zone_only_when_asked_to(bool affectColliders)
    {
        using var f = new HubFixture();
        var tutorial = (TutorialManager)f.Hub._TutorialManager!;
        tutorial.gameObject.SetActive(true);
        tutorial.SetTutorial(3, affectColliders);
        Assert.Equal(!affectColliders, Gate(f)._CanvasColliders[0].enabled);
        Assert.All(Gate(f)._CanvasButtons, b => Assert.False(b.interactable));
        Assert.All(Gate(f)._FrontCanvasButtons, b => Assert.False(b.interactable));
    }
}

/// <summary>
/// Plays whole stretches of the tutorial: which step the hub starts from the saved state, which
/// taps lead on, which parts are recorded and whether everything unlocks afterwards.
/// </summary>
public class HubTutorialTests
{
    private static TutorialManager Tutorial(HubFixture f) => (TutorialManager)f.Hub._TutorialManager!;
    private static InteractableManager Gate(HubFixture f) => (InteractableManager)f.Hub._InteractableManager!;

    /// <summary>Back from the first battle: the introduction, then the fade into step 0.</summary>
    private static HubFixture BackFromTheFirstBattle()
    {
        // Part 7 recorded on a profile that is not a veteran's is what makes the hub open with its
        // introduction. The four seconds cover the fade, and step 0 is shown only after it. The
        // caller owns the fixture and must dispose of it.
        var f = new HubFixture(d => d.AddTutoPartsPlayed(7), veteran: false);
        Assert.True(f.Hub.DialogManager!.IsDialogOngoing);
        f.Hub.DialogManager.FinishText();
        f.Seconds(4f);
        return f;
    }

    [Fact]
    public void A_first_win_saved_without_the_way_back_opens_the_hub_with_its_introduction()
    {
        // The game closed after the first battle's win was saved and before the next save.
        using var f = new HubFixture(d =>
        {
            // Builds the win in a separate profile and carries it over as a stored document, so
            // the hub starts from loaded data. Part 7 is not added by hand, which is the point:
            // the test later finds it in the data although only the quest's stars were set.
            var won = DataFixture.Fresh(new TestClock(DataFixture.Noon));
            var first = won.GetQuestWithVolumeChapterPageAndDifficulty(1, 1, 0, DifficultyQuest.Easy)!;
            won.GetQuestDataWithID(first.ID)!.NumberStarReached = 3;
            Assert.Equal(ProfileLoadOutcome.Applied, d.ApplyStoredDocument(won.ProduceDocument()));
        }, veteran: false);
        // No scene change may be pending: the hub has to stay open instead of sending the player
        // back to the battle.
        Assert.Null(f.Runtime.Scenes.PendingLoad);
        Assert.Contains(7, f.Data.TutoPartsPlayed!);
        Assert.True(f.Hub.DialogManager!.IsDialogOngoing);
        f.Hub.DialogManager.FinishText();
        f.Seconds(4f);
        Assert.Equal(0, Tutorial(f).CurrentIndex);
        Assert.True(Tutorial(f).gameObject.activeSelf);
        Assert.True(f.Hub.MainHero!.gameObject.activeSelf);
    }

    [Fact]
    public void After_the_introduction_step_0_is_shown_over_a_locked_hub()
    {
        using var f = BackFromTheFirstBattle();
        var tutorial = Tutorial(f);
        Assert.True(tutorial.gameObject.activeSelf);
        Assert.Equal(0, tutorial.CurrentIndex);
        Assert.False(f.Hub.DialogManager!.IsDialogOngoing);
        Assert.False(Gate(f).IsInteractable);
        // The introduction is over for good; steps 1 to 6 are recorded when the next battle is won.
        Assert.Contains(0, f.Data.TutoPartsPlayed!);
        Assert.DoesNotContain(1, f.Data.TutoPartsPlayed!);
        Assert.True(f.Hub.MainHero!.gameObject.activeSelf);
        Assert.All(Gate(f)._CanvasButtons, b => Assert.False(b.interactable));
    }

    /// <summary>The hub again, as the battle scene brings it back after <paramref name="quest"/> was lost.</summary>
    private static CastleSceneManager BackFromALostBattle(HubFixture f, string quest = "1-1-01_E")
    {
        // The result must be set before the scene loads, because the new hub reads it while
        // starting. Loading replaces the hub, so the returned manager has to be used instead of
        // objects fetched earlier.
        var lost = f.Data.Quests.First(q => q.AssetName == quest);
        lost.HasWon = false;
        f.Data.CurrentQuest = lost;
        f.Runtime.Scenes.LoadNow(CastleScene.Name);
        f.Step(2);
        return CastleSceneManager.Current!;
    }

    [Fact]
    public void A_lost_battle_after_the_introduction_brings_the_hub_back_open_without_the_introduction()
    {
        using var f = BackFromTheFirstBattle();
        // Tutorial steps 0 to 3 tapped through, then the battle button and the quest: the battle is lost.
        for (var step = 0; step < 4; step++) Presses.At(f, Presses.Empty);
        // Without gold no castle step can take the place of the introduction, so the hub must come
        // back with no step at all. The test below sets enough gold and gets step 20 instead.
        f.Data.Gold = 0;
        var hub = BackFromALostBattle(f);
        f.Seconds(2f);
        Assert.False(hub.DialogManager!.IsDialogOngoing);
        var tutorial = (TutorialManager)hub._TutorialManager!;
        Assert.False(tutorial.gameObject.activeSelf);
        var gate = (InteractableManager)hub._InteractableManager!;
        Assert.True(gate.IsInteractable);
        Assert.All(gate._CanvasButtons, b => Assert.True(b.interactable, b.name + " is locked"));
        // The book opens from the hub's buttons, as after any battle.
        Presses.On(f, (RectTransform)gate._CanvasButtons.First(b => b.name == "OpenSpells").transform);
        Assert.True(hub.MainUIManager!.IsOpen);
        // Lost again: still no introduction.
        hub.ButtonCastleSceneManager!.QuitFrontCanvas();
        hub = BackFromALostBattle(f);
        f.Seconds(2f);
        Assert.False(hub.DialogManager!.IsDialogOngoing);
        Assert.False(((TutorialManager)hub._TutorialManager!).gameObject.activeSelf);
    }

    [Fact]
    public void After_a_lost_battle_with_gold_for_the_castle_the_arrow_leads_to_its_upgrade_and_the_press_on_it_buys_it()
    {
        using var f = BackFromTheFirstBattle();
        var castleCost = Castle.CostToUpgrade(f.Data.GameConfig, 1);
        // Five more than the price, so that exactly one upgrade leaves 5 gold. A second purchase
        // or a wrong price would show in the remainder.
        f.Data.Gold = castleCost + 5;
        var hub = BackFromALostBattle(f);
        var tutorial = (TutorialManager)hub._TutorialManager!;
        Assert.False(hub.DialogManager!.IsDialogOngoing);
        Assert.Equal(20, tutorial.CurrentIndex);
        Presses.OnWorld(f, hub.Castle!.transform.position + new Vector3(1.2f, -2f, 0));
        Assert.Equal(21, tutorial.CurrentIndex);
        var upgrade = (RectTransform)((CastleSheet)hub.MainUIManager!.GetMainUISheet(ESheet.Castle)!)._UpgradeButton!.transform;
        var level = hub.Castle.Level;
        // The one press both buys the upgrade and ends step 21. The press on an empty place in a
        // later test ends the step as well, but buys nothing.
        Presses.On(f, upgrade);
        Assert.Equal(level + 1, hub.Castle.Level);
        Assert.Equal(5, f.Data.Gold);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.True(((InteractableManager)hub._InteractableManager!).IsInteractable);
    }

    [Fact]
    public void Step_4_leaves_only_the_battle_button_then_step_5_points_at_the_first_quest_row_and_step_6_at_the_go_button()
    {
        using var f = BackFromTheFirstBattle();
        var tutorial = Tutorial(f);
        var gate = Gate(f);
        for (var step = 0; step < 4; step++) Presses.At(f, Presses.Empty);
        Assert.Equal(4, tutorial.CurrentIndex);
        // Covers both button lists in one pass: the battle button must be usable and the others
        // locked.
        foreach (var b in gate._CanvasButtons.Concat(gate._FrontCanvasButtons)) Assert.Equal(b == gate._BattleButton, b.interactable);
        Assert.All(gate._CanvasImages.Concat(gate._FrontCanvasImages), i => Assert.False(i.raycastTarget));
        // Presses on anything else do nothing; the battle button opens the quest sheet.
        Presses.On(f, (RectTransform)gate._CanvasButtons.First(b => b.name == "OpenSpells").transform);
        Assert.False(f.Book.IsOpen);
        Presses.On(f, (RectTransform)gate._BattleButton!.transform);
        Assert.True(f.Book.IsOpen);
        // Gives the quest sheet time to open and fill, since step 5 needs the sheet's first row to
        // point at.
        f.Seconds(0.1f);
        Assert.Equal(5, tutorial.CurrentIndex);
        var row = f.Quests.GetFirstRectTransformQuest()!;
        var corners = new Vector3[4];
        row.GetWorldCorners(corners);
        var arrow = tutorial._Arrow!;
        Assert.True(arrow.gameObject.activeInHierarchy);
        Assert.Equal(20, arrow.localEulerAngles.Z, 1);
        // The arrow is already bobbing, so its resting place is read from the movement component
        // and not from its current position. The row lies in the upper right quarter, hence
        // rotation 20 and a place below and to the left of the row's lower left corner.
        var place = arrow.GetComponent<MoveBackAndForth>()!._initialPosition;
        Assert.Equal(corners[0].X - 1920 * TutorialOverlay.ArrowDistance, place.X, 0);
        Assert.Equal(corners[0].Y - 1080 * TutorialOverlay.ArrowDistance, place.Y, 0);
        Assert.False(Presses.Overlap(tutorial._TextFrame!, row));
        // The ring stands around the row: its middle on the row's, a little larger on both sides.
        var ring = tutorial._Highlight!;
        Assert.True(ring.gameObject.activeInHierarchy);
        var around = new Vector3[4];
        ring.GetWorldCorners(around);
        Assert.Equal((corners[0].X + corners[2].X) / 2, (around[0].X + around[2].X) / 2, 0);
        Assert.Equal((corners[0].Y + corners[2].Y) / 2, (around[0].Y + around[2].Y) / 2, 0);
        Assert.True(around[0].X < corners[0].X && around[2].X > corners[2].X && around[0].Y < corners[0].Y && around[2].Y > corners[2].Y);

        Presses.On(f, row);
        Assert.Equal(6, tutorial.CurrentIndex);
        var go = f.Quests._GoToQuestButton!;
        Assert.True(go.GetComponent<Image>()!.raycastTarget);
        // At step 6 only the go button's image takes raycasts, so the player cannot pick another
        // quest or leave the sheet.
        Assert.All(gate._FrontCanvasImages.Where(i => i.gameObject != go.gameObject), i => Assert.False(i.raycastTarget));
        Assert.False(Presses.Overlap(tutorial._TextFrame!, (RectTransform)go.transform));
        // The row just chosen stays in view beside the go button's text.
        Assert.False(Presses.Overlap(tutorial._TextFrame!, row));
        Presses.On(f, (RectTransform)go.transform);
        // The quest's before-battle dialogue, skipped line by line, leads into the battle.
        for (var i = 0; i < 200 && f.Runtime.Scenes.Active.name == CastleScene.Name; i++)
        {
            if (f.Hub && f.Hub.DialogManager!.IsDialogOngoing) f.Hub.DialogManager.FinishText();
            f.Step(5);
        }
        Assert.Equal(GameScene.Name, f.Runtime.Scenes.Active.name);
    }

    [Fact]
    public void Tapping_the_hero_at_step_8_opens_its_sheet_and_the_press_at_step_17_records_parts_8_to_17()
    {
        using var f = new HubFixture(d => d.Gold = 0);
        f.Hub.MainHero!.Level = 2;
        f.Hub.LauchTutorialAndDialogs();
        var tutorial = Tutorial(f);
        Assert.Equal(8, tutorial.CurrentIndex);
        // The castle does not answer at this step.
        Presses.OnWorld(f, f.Hub.Castle!.transform.position + new Vector3(1.2f, -2f, 0));
        Assert.False(f.Book.IsOpen);
        Presses.OnWorld(f, f.Hub.MainHero.transform.position + new Vector3(0, 0.8f, 0));
        Assert.True(f.Book.GetMainUISheet(ESheet.Heroes)!._DescriptionSection!.activeSelf);
        Assert.Equal(9, tutorial.CurrentIndex);
        // Eight presses lead from step 9 to step 17. The press after them ends the sequence.
        for (var step = 9; step < 17; step++) Presses.At(f, Presses.Empty);
        Assert.Equal(17, tutorial.CurrentIndex);
        Presses.At(f, Presses.Empty);
        // Range(0, 18) is 0 to 17. Comparing the whole sorted list also rules out duplicates and
        // parts from 18 on.
        Assert.Equal(Enumerable.Range(0, 18), f.Data.TutoPartsPlayed!.OrderBy(p => p));
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.True(Gate(f).IsInteractable);
        Assert.All(Gate(f)._CanvasButtons, b => Assert.True(b.interactable));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(6, true)]
    public void After_step_21_parts_20_and_21_are_recorded_everything_unlocks_and_step_22_may_follow_at_once(int playerLevel, bool step22Follows)
    {
        // The setup runs before the hub chooses its step, so step 20 is already there on the next
        // lines. AddPlayerLevel adds levels, so the difference is passed: going from level 1 to 6
        // adds 5.
        using var f = new HubFixture(d => { d.Gold = 1_000_000; d.AddPlayerLevel(playerLevel - d.PlayerLevel); });
        var tutorial = Tutorial(f);
        Assert.Equal(20, tutorial.CurrentIndex);
        Assert.True(tutorial.gameObject.activeSelf);
        // Step 20 locks no collider: the castle answers.
        Presses.OnWorld(f, f.Hub.Castle!.transform.position + new Vector3(1.2f, -2f, 0));
        Assert.Equal(21, tutorial.CurrentIndex);
        Assert.True(f.Book.GetMainUISheet(ESheet.Castle)!._DescriptionSection!.activeSelf);
        Presses.At(f, Presses.Empty);
        Assert.Contains(20, f.Data.TutoPartsPlayed!);
        Assert.Contains(21, f.Data.TutoPartsPlayed!);
        Assert.True(Gate(f).IsInteractable);
        Assert.Equal(step22Follows, tutorial.gameObject.activeSelf);
        if (!step22Follows)
        {
            Assert.All(Gate(f)._CanvasButtons.Concat(Gate(f)._FrontCanvasButtons), b => Assert.True(b.interactable));
            Assert.All(Gate(f)._FrontCanvasImages, i => Assert.True(i.raycastTarget));
            Assert.True(Gate(f)._CanvasColliders[0].enabled);
            return;
        }
        // Step 22 points at the castle, so the book closes for it.
        Assert.Equal(22, tutorial.CurrentIndex);
        Assert.False(f.Book.IsOpen);
        Presses.OnWorld(f, f.Hub.Castle.transform.position + new Vector3(1.2f, -2f, 0));
        Assert.Equal(23, tutorial.CurrentIndex);
        // The index method gives the position of a sheet's bookmark in the left list, so the test
        // does not depend on the order of the bookmarks.
        var traps = f.Book._LeftBookmarks[f.Book.GetUpgradeSheetsColorIndex(ESheet.Traps)].GetComponent<Button>()!;
        Assert.True(traps.interactable);
        Assert.All(Gate(f)._FrontCanvasButtons.Where(b => b != traps), b => Assert.False(b.interactable));
        Presses.On(f, (RectTransform)traps.transform);
        f.Seconds(0.1f);
        // The traps lead from 23 straight to 25, because 24 is the step of the spell sheet. This
        // is why 24 is missing from the parts checked at the end.
        Assert.Equal(25, tutorial.CurrentIndex);
        Assert.Equal(90, tutorial._Arrow!.localEulerAngles.Z, 1);
        Presses.On(f, ((TrapSheet)f.Book.GetMainUISheet(ESheet.Traps)!).FirstRow()!);
        foreach (var part in new[] { 22, 23, 25 }) Assert.Contains(part, f.Data.TutoPartsPlayed!);
        Assert.False(tutorial.gameObject.activeSelf);
    }

    [Fact]
    public void The_press_on_the_battle_button_at_step_26_records_the_part_and_opens_the_quests()
    {
        // Making this quest available, with no gold for a castle step, is what lets the hub start
        // step 26 by itself.
        using var f = new HubFixture(d => { d.Gold = 0; DataFixture.MakeAvailable(d, "1-2-01_E"); });
        var tutorial = Tutorial(f);
        Assert.Equal(26, tutorial.CurrentIndex);
        Assert.True(tutorial.gameObject.activeSelf);
        Presses.On(f, (RectTransform)Gate(f)._BattleButton!.transform);
        Assert.Contains(26, f.Data.TutoPartsPlayed!);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.True(f.Book.IsOpen);
        Assert.True(f.Quests.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_tap_on_the_castle_with_no_step_shown_only_opens_its_sheet()
    {
        using var f = new HubFixture(d => d.Gold = 0);
        var tutorial = Tutorial(f);
        Assert.False(tutorial.gameObject.activeSelf);
        Presses.OnWorld(f, f.Hub.Castle!.transform.position + new Vector3(1.2f, -2f, 0));
        Assert.True(f.Book.IsOpen);
        Assert.False(tutorial.gameObject.activeSelf);
        // Opening the sheet outside the tutorial must not lock the book, or the player could not
        // close it again.
        Assert.All(Gate(f)._FrontCanvasButtons, b => Assert.True(b.interactable));
        f.Buttons.QuitFrontCanvas();
        Assert.False(f.Book.IsOpen);
    }

    [Fact]
    public void The_first_opening_of_the_spell_sheet_at_any_level_shows_step_24_and_choosing_a_spell_records_18_19_and_24()
    {
        using var f = new HubFixture(d => d.Gold = 0);
        var tutorial = Tutorial(f);
        f.Buttons.OpenSheetGroup(ESheet.Spells);
        f.Seconds(0.1f);
        Assert.True(tutorial.gameObject.activeSelf);
        Assert.Equal(24, tutorial.CurrentIndex);
        var row = ((SpellSheet)f.Book.GetMainUISheet(ESheet.Spells)!).FirstRow()!;
        Assert.False(Presses.Overlap(tutorial._TextFrame!, row));
        Presses.On(f, row);
        // Choosing the first spell also records 18 and 19, the steps that lead to the spell sheet
        // from the hero. That keeps the level 4 check below from starting a lesson already learnt.
        foreach (var part in new[] { 18, 19, 24 }) Assert.Contains(part, f.Data.TutoPartsPlayed!);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.NotNull(((SpellSheet)f.Book.GetMainUISheet(ESheet.Spells)!).Selected);
        // The hero-level-4 part no longer starts, and the sheet opens without the step.
        f.Buttons.QuitFrontCanvas();
        f.Hub.MainHero!.Level = 4;
        f.Hub.LauchTutorialAndDialogs();
        Assert.False(tutorial.gameObject.activeSelf);
        f.Buttons.OpenSheetGroup(ESheet.Spells);
        f.Seconds(0.1f);
        Assert.False(tutorial.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_spell_that_cannot_be_chosen_yet_keeps_step_24_for_later_and_locks_nothing(bool fromStep19)
    {
        using var f = new HubFixture(d => d.Gold = 0);
        // Puts the first spell out of reach, so step 24 would ask for a press that cannot succeed
        // and would keep the player locked in.
        foreach (var spell in f.Hub.MainHero!.SpellGroups) spell.SpellConfig.UnlockLevel = 99;
        var tutorial = Tutorial(f);
        if (fromStep19)
        {
            f.Hub.MainHero.Level = 4;
            // Range takes a start and a count, so this records parts 8 to 17. With those played,
            // hero level 4 starts step 18.
            f.Data.AddTutoPartsPlayed(Enumerable.Range(8, 10).ToList());
            f.Hub.LauchTutorialAndDialogs();
            Assert.Equal(18, tutorial.CurrentIndex);
            Presses.OnWorld(f, f.Hub.MainHero.transform.position + new Vector3(0, 0.8f, 0));
            Assert.Equal(19, tutorial.CurrentIndex);
            Presses.On(f, (RectTransform)f.Book._LeftBookmarks[f.Book.GetUpgradeSheetsColorIndex(ESheet.Spells)].transform);
        }
        else f.Buttons.OpenSheetGroup(ESheet.Spells);
        f.Seconds(0.1f);
        Assert.True(f.Book.GetMainUISheet(ESheet.Spells)!._SubtitleSection!.activeSelf);
        Assert.False(tutorial.gameObject.activeSelf);
        // Part 18 stays unrecorded even after steps 18 and 19 were walked through, so the lesson
        // can start again once a spell can be chosen.
        Assert.DoesNotContain(18, f.Data.TutoPartsPlayed!);
        Assert.All(Gate(f)._FrontCanvasButtons, b => Assert.True(b.interactable));
        f.Buttons.QuitFrontCanvas();
        Assert.False(f.Book.IsOpen);
    }

    [Theory]
    // Step shown, what is tapped, whether its sheet opens, the step after.
    [InlineData(4, "castle", false, 4)]
    [InlineData(4, "hero", false, 4)]
    [InlineData(8, "castle", false, 8)]
    [InlineData(20, "hero", false, 20)]
    [InlineData(18, "hero", true, 19)]
    [InlineData(22, "castle", true, 23)]
    public void During_the_tutorial_the_hero_and_the_castle_answer_only_at_the_steps_that_ask_for_them(int step, string tapped, bool opens, int after)
    {
        // Records parts 8 to 17, 20 and 21 beforehand, so that a tap cannot set off one of those
        // lessons and blur which step is being tested.
        using var f = new HubFixture(d => { d.Gold = 0; d.AddTutoPartsPlayed(Enumerable.Range(8, 10).Append(20).Append(21).ToList()); });
        var tutorial = Tutorial(f);
        tutorial.gameObject.SetActive(true);
        // Steps 20 and 22 wait for the castle, so its collider stays enabled for them. The hero is
        // not among the listed colliders, so at step 20 it has to be refused by the step itself,
        // and at step 18 it answers although colliders are locked.
        tutorial.SetTutorial(step, step is not (20 or 22));
        f.Step();
        var at = tapped == "hero" ? f.Hub.MainHero!.transform.position + new Vector3(0, 0.8f, 0) : f.Hub.Castle!.transform.position + new Vector3(1.2f, -2f, 0);
        Presses.OnWorld(f, at);
        Assert.Equal(opens, f.Book.IsOpen);
        Assert.Equal(after, tutorial.CurrentIndex);
    }

    /// <summary>
    /// Step 1 moves on at any tap, so reaching 2 shows that the key was handled, and handled once
    /// for a full press and release.
    /// </summary>
    [Fact]
    public void Space_presses_the_overlay_like_a_tap()
    {
        using var f = new HubFixture();
        var tutorial = Tutorial(f);
        tutorial.gameObject.SetActive(true);
        tutorial.SetTutorial(1, true);
        f.Step(2);
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.Space));
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.KeyUp(KeyCode.Space));
        f.Step();
        Assert.Equal(2, tutorial.CurrentIndex);
    }
}
