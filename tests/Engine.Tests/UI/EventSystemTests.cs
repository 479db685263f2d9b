/*
 * Checks how pointer input becomes events on UI objects: which graphic takes a press, when a press
 * and release make a click, how drags compete with clicks, and how a button's state and tint
 * follow. The tests build a scene in a UIKit, step it once so that it is laid out, then send input
 * through Click, Down, Move and Up or queue raw events and step. Results are read from click
 * counters, a recording handler, the tint, the draw list and the log. A kit belongs to the test
 * that asked for it, which disposes it.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class EventSystemTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// A button of 200 by 100 centred on (500, 500), so it covers x 400 to 600 and y 450 to 550.
    /// The count is kept in an array because the listener and the caller must share it: an int in
    /// the tuple would be a copy that stays 0.
    /// </summary>
    private static (UIKit ui, Button button, int[] clicks) ButtonScene()
    {
        var ui = new UIKit();
        var rt = ui.Box("button", null, 500, 500, 200, 100);
        ui.Add<Image>(rt);
        var button = ui.Add<Button>(rt);
        var clicks = new int[1];
        button.onClick.AddListener(() => clicks[0]++);
        ui.Step();
        return (ui, button, clicks);
    }

    [Theory]
    // overlay receives presses, its group blocks, expected clicks on the button below
    [InlineData(true, true, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    public void An_overlay_blocks_presses_only_when_it_receives_them(bool raycastTarget, bool groupBlocks, int expected)
    {
        var (ui, _, clicks) = ButtonScene();
        using var _ui = ui;
        // Stretched over the whole canvas and added after the button, so it lies on top of it.
        var overlay = ui.Rect("overlay", null, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        var image = ui.Add<Image>(overlay);
        image.color = new Color(0, 0, 0, 0.5f);
        image.raycastTarget = raycastTarget;
        // Either switch alone lets the press through: the image must be a raycast target and its
        // group must block.
        ui.Add<CanvasGroup>(overlay).blocksRaycasts = groupBlocks;
        ui.Step();
        ui.Click(V(500, 500));
        Assert.Equal(expected, clicks[0]);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void Switching_an_overlay_counts_from_the_next_press(bool before, bool after, int expected)
    {
        var (ui, _, clicks) = ButtonScene();
        using var _ui = ui;
        var overlay = ui.Rect("overlay", null, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        var image = ui.Add<Image>(overlay);
        // Fully transparent, and in the first row it must still stop the press: receiving presses
        // does not depend on being visible.
        image.color = Color.clear;
        image.raycastTarget = before;
        ui.Step();
        // Changed after the layout step with no call to Step before the click, so the press has to
        // go by the flag's present value.
        image.raycastTarget = after; // a tutorial step locks or frees the controls
        ui.Click(V(500, 500));
        Assert.Equal(expected, clicks[0]);
    }

    [Theory]
    [InlineData(1, 0, 0)]  // the other canvas is above: it takes the press
    [InlineData(-1, 0, 1)] // below: the button gets it
    public void Canvases_receive_presses_by_sorting_order(int otherOrder, int _, int expected)
    {
        var (ui, _, clicks) = ButtonScene();
        using var _ui = ui;
        // A separate canvas whose cover fills the screen. The button's canvas lies between orders
        // -1 and 1, so the sign alone decides which of the two is asked first.
        var other = new GameObject("other").AddComponent<Canvas>();
        other.sortingOrder = otherOrder;
        var cover = ui.Rect("cover", other.transform, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        ui.Add<Image>(cover);
        ui.Step();
        ui.Click(V(500, 500));
        Assert.Equal(expected, clicks[0]);
    }

    /// <summary>
    /// The third row presses beside the button and releases on it, which must not count. The last
    /// row travels 110 units across the button and still clicks, as nothing there takes the drag.
    /// </summary>
    [Theory]
    // press at, release at, pointer moves between: a click needs both on the button
    [InlineData(500, 500, 500, 500, 1)]
    [InlineData(500, 500, 800, 500, 0)]
    [InlineData(800, 500, 500, 500, 0)]
    [InlineData(450, 480, 560, 520, 1)]
    public void A_click_is_a_press_and_a_release_on_the_button(float dx, float dy, float ux, float uy, int expected)
    {
        var (ui, _, clicks) = ButtonScene();
        using var _ui = ui;
        ui.Down(V(dx, dy));
        // The press alone must not click.
        Assert.Equal(0, clicks[0]);
        ui.Move(V((dx + ux) / 2, (dy + uy) / 2));
        ui.Up(V(ux, uy));
        Assert.Equal(expected, clicks[0]);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_a_click()
    {
        var (ui, _, clicks) = ButtonScene();
        using var _ui = ui;
        // Both events wait in the queue for one step. Code that looked just at the pointer's state
        // at the end of the frame would see it up and miss the click.
        ui.Runtime.Input.Queue(new InputEvent.PointerDown(V(500, 500)));
        ui.Runtime.Input.Queue(new InputEvent.PointerUp(V(500, 500)));
        ui.Step();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        var (ui, _, clicks) = ButtonScene();
        using var _ui = ui;
        ui.Down(V(500, 500));
        // Far outside the button and back again: what counts is where the pointer is at the
        // release, not the path it took.
        ui.Move(V(900, 900));
        ui.Move(V(510, 500));
        ui.Up(V(510, 500));
        Assert.Equal(1, clicks[0]);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void Only_an_interactable_button_clicks(bool interactable, bool groupInteractable, int expected)
    {
        var (ui, button, clicks) = ButtonScene();
        using var _ui = ui;
        // The group sits on the root, above the button, so its switch has to reach the button
        // through its parents.
        var group = ui.Root.gameObject.AddComponent<CanvasGroup>();
        group.interactable = groupInteractable;
        button.interactable = interactable;
        ui.Step(2);
        ui.Click(V(500, 500));
        Assert.Equal(expected, clicks[0]);
        // After the click the pointer still rests on the button, hence Highlighted. When either
        // switch is off the state is Disabled, wherever the pointer is.
        Assert.Equal(expected == 1 ? SelectionState.Highlighted : SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void The_button_tint_fades_through_its_states()
    {
        var (ui, button, _) = ButtonScene();
        using var _ui = ui;
        // The image on the button's own object serves as its target graphic although the scene
        // never assigns it.
        var image = (Image)button.targetGraphic!;
        var colors = button.colors;
        Assert.Equal(colors.normalColor, image.tint);
        ui.Move(V(500, 500));
        // The state changes at once with the event, while the tint needs some frames to follow.
        // That is why the state is checked right after the input and the colour after ten steps.
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        ui.Step(10); // longer than the fade
        Assert.Equal(colors.highlightedColor, image.tint);
        ui.Down(V(500, 500));
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        var midFade = image.tint;
        Assert.NotEqual(colors.pressedColor, midFade); // a short fade, not a jump
        ui.Step(10);
        Assert.Equal(colors.pressedColor, image.tint);
        // Disabled while still held down: the disabled state must win over the press.
        button.interactable = false;
        ui.Step(10);
        Assert.Equal(colors.disabledColor, image.tint);
        // The tint reaches the screen: the quad's colour is the image's colour times the tint.
        Assert.Equal(colors.disabledColor.a, ui.Screen[0].Color.a, 3);
    }

    [Fact]
    public void A_listener_removed_no_longer_runs_and_a_failing_one_does_not_stop_the_others()
    {
        var (ui, button, clicks) = ButtonScene();
        using var _ui = ui;
        var second = 0;
        // A named function and not a lambda, because removing needs an equal delegate. Two
        // delegates made from Second are equal; two lambdas with the same text are not.
        void Second() => second++;
        // Placed between the counting listener and Second, so that Second running shows the
        // exception did not end the round.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(Second);
        ui.Click(V(500, 500));
        Assert.Equal((1, 1), (clicks[0], second));
        button.onClick.RemoveListener(Second);
        ui.Click(V(500, 500));
        Assert.Equal((2, 1), (clicks[0], second));
        button.onClick.RemoveAllListeners();
        ui.Click(V(500, 500));
        // Still 2 after a third click: RemoveAllListeners also took the scene's own counting
        // listener.
        Assert.Equal(2, clicks[0]);
        Assert.Contains(ui.Runtime.Logger.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Theory]
    [InlineData(500, 500, true, true)]
    [InlineData(1500, 900, true, false)]
    [InlineData(500, 500, false, false)]
    public void The_pointer_is_over_the_interface_only_on_a_press_receiver(float x, float y, bool raycastTarget, bool expected)
    {
        var (ui, button, _) = ButtonScene();
        using var _ui = ui;
        // In the last row the pointer is right over the button, but its one graphic takes no
        // presses, so the pointer does not count as over the interface.
        button.targetGraphic!.raycastTarget = raycastTarget;
        ui.Move(V(x, y));
        Assert.Equal(expected, ui.Events.IsPointerOverGameObject());
    }

    /// <summary>
    /// Writes down the events it gets, by name and in order. It has no graphic of its own, so
    /// whatever it hears comes from a graphic below it in the hierarchy.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void Events_go_to_the_handler_above_the_graphic_hit_in_order()
    {
        using var ui = new UIKit();
        var panel = ui.Box("panel", null, 500, 500, 300, 300);
        var rec = ui.Add<Recorder>(panel);
        // Placed in the middle of the panel, so it covers 475 to 525 on both axes. The pointer
        // stays on it from the first move to the release at 520.
        var icon = ui.Box("icon", panel, 150, 150, 50, 50);
        ui.Add<Image>(icon); // only the child receives presses; the parent handles them
        ui.Step();
        ui.Move(V(500, 500));
        ui.Down(V(500, 500));
        ui.Move(V(503, 500));  // under the drag threshold
        ui.Move(V(520, 500));
        ui.Up(V(520, 500));
        ui.Move(V(1500, 900));
        // The move of 3 units leaves no entry, and the one to 20 gives both begin and drag. The
        // click still comes, because the object that was pressed also handles the drag; it falls
        // between up and the end of the drag.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "click", "end", "exit" }, rec.Log);
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_cancels_the_click_of_a_row()
    {
        using var ui = new UIKit();
        var view = ui.Box("view", null, 500, 500, 300, 300);
        ui.Add<Image>(view);
        // Content of 600 in a view of 300 leaves 300 to scroll, so a drag of 40 does not reach the
        // end.
        var content = ui.Rect("content", view, V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 600));
        var scroll = ui.Add<ScrollRect>(view);
        scroll.content = content;
        scroll.horizontal = false;
        var row = ui.Rect("row", content, V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 100));
        ui.Add<Image>(row);
        var clicks = 0;
        ui.Add<Button>(row).onClick.AddListener(() => clicks++);
        ui.Step();
        ui.Down(V(500, 600));
        // The row spans y 550 to 650 at the press and moves up 40 with the content, so the release
        // at 640 is still on it. The click is lost because the scroll view took the drag, not
        // because the pointer left the row.
        ui.Move(V(500, 640));
        var afterDrag = content.anchoredPosition.Y;
        ui.Up(V(500, 640));
        Assert.Equal(40, afterDrag); // the content follows the pointer from the press
        Assert.Equal(0, clicks);
        // The position was read before the release for the exact check; afterwards it is enough
        // that the content did not jump back.
        Assert.True(content.anchoredPosition.Y > 0);
    }

    [Fact]
    public void Buttons_work_and_fade_while_the_game_is_paused()
    {
        var (ui, button, clicks) = ButtonScene();
        using var _ui = ui;
        // With scaled time standing still the fade can only end if it runs on unscaled time. A
        // pause menu depends on this.
        ui.Runtime.Time.timeScale = 0f;
        ui.Move(V(500, 500));
        ui.Step(10);
        Assert.Equal(button.colors.highlightedColor, button.targetGraphic!.tint);
        ui.Click(V(500, 500));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_button_destroyed_by_its_own_click_or_while_pressed_causes_no_trouble()
    {
        var (ui, button, clicks) = ButtonScene();
        using var _ui = ui;
        // Added after the scene's own listener, which therefore counts the click before the object
        // goes.
        button.onClick.AddListener(() => EngineObject.Destroy(button.gameObject));
        ui.Click(V(500, 500));
        ui.Step(2);
        Assert.True(button.gameObject.IsDestroyed);
        Assert.Equal(1, clicks[0]);

        // In the same place as the first button, which has to be gone for good by now.
        var rt = ui.Box("second", null, 500, 500, 200, 100);
        ui.Add<Image>(rt);
        var second = ui.Add<Button>(rt);
        var secondClicks = 0;
        second.onClick.AddListener(() => secondClicks++);
        ui.Step();
        ui.Down(V(500, 500));
        // Destroyed between press and release, while the event system still has it down as the
        // pressed object. The release must neither click nor log an error.
        EngineObject.Destroy(rt.gameObject);
        ui.Step();
        ui.Up(V(500, 500));
        Assert.Equal(0, secondClicks);
        Assert.DoesNotContain(ui.Runtime.Logger.Recent(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_copied_row_has_its_own_listeners_and_its_own_picture()
    {
        using var ui = new UIKit();
        var template = ui.Box("row", null, 300, 300, 200, 80);
        ui.Add<Image>(template).color = Color.red;
        var original = ui.Add<Button>(template);
        var originalClicks = 0;
        original.onClick.AddListener(() => originalClicks++);
        // Copied after the listener was added, so the test can show that listeners are not carried
        // over to the copy.
        var copy = EngineObject.Instantiate(template.gameObject, ui.Root);
        var copyRt = (RectTransform)copy.transform;
        copyRt.anchoredPosition = V(700, 300);
        var copyClicks = 0;
        copy.GetComponent<Button>()!.onClick.AddListener(() => copyClicks++);
        copy.GetComponent<Image>()!.color = Color.blue;
        ui.Step();
        // The copy's button must point at the copy's image. If it kept the template's, hovering
        // over one row would tint the other.
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.targetGraphic);
        ui.Click(V(700, 300));
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        ui.Click(V(300, 300));
        Assert.Equal((1, 1), (originalClicks, copyClicks));
        // Each keeps its own colour (under its own hover tint).
        var quads = Enumerable.Range(0, ui.Screen.Count).Select(i => ui.Screen[i]).ToList();
        // A row 200 wide centred on 300 starts at x 200, and the copy at 700 starts at 600. The
        // tint multiplies the colour, so the test asks for a strong channel and a zero one instead
        // of an exact colour.
        Assert.Contains(quads, q => q.TopLeft.X == 200 && q.Color.r > 0.5f && q.Color.b == 0);
        Assert.Contains(quads, q => q.TopLeft.X == 600 && q.Color.b > 0.5f && q.Color.r == 0);
    }

    /// <summary>
    /// A handler that throws on each press, to see what the rest of the frame's input does after
    /// it.
    /// </summary>
    private sealed class Failing : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_presses_still_arrive()
    {
        var (ui, _, clicks) = ButtonScene();
        using var _ui = ui;
        var bad = ui.Box("bad", null, 1200, 500, 100, 100);
        ui.Add<Image>(bad);
        ui.Add<Failing>(bad);
        ui.Step();
        // All four events are handled in a single step, so the exception from the first must not
        // drop the three behind it.
        ui.Runtime.Input.Queue(new InputEvent.PointerDown(V(1200, 500)));
        ui.Runtime.Input.Queue(new InputEvent.PointerUp(V(1200, 500)));
        ui.Runtime.Input.Queue(new InputEvent.PointerDown(V(500, 500)));
        ui.Runtime.Input.Queue(new InputEvent.PointerUp(V(500, 500)));
        ui.Step();
        Assert.Equal(1, clicks[0]);
        Assert.Contains(ui.Runtime.Logger.Recent(), l => l.Level == LogLevel.Error && l.Message.Contains("handler broke"));
    }
}
