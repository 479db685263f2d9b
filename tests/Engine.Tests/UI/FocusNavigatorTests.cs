/*
 * Drives menu focus with simulated keys and gamepad states, then checks which control holds the
 * ring and which button was clicked. Many of the tests build a Screen, whose constructor lays out
 * six buttons and steps the kit, then send input and read Focused and Clicks. Positions are box
 * centres with y growing upward, so the row at 800 lies above the row at 400. The gamepad tests
 * hand GamepadReader.Translate the pad's state before and after a change, and step the runtime
 * before they look at its input.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Rampart.Engine.Hosting;
using Rampart.Engine.UI;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Engine.Tests.UI;

/// <summary>The menus without a mouse: the focus ring, its order, presses, what it cannot reach; the gamepad's input.</summary>
public class FocusNavigatorTests
{
    /// <summary>A grid of buttons (two rows of three) that count their clicks, and a pop-up shade that can cover them.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly UIKit Kit = new();
        public readonly Dictionary<string, int> Clicks = new();
        public readonly Dictionary<string, Button> Buttons = new();
        /// <summary>
        /// Looked up from the runtime at each read, so a setting such as Paused lasts into later
        /// key presses only if For returns the same navigator for the same runtime.
        /// </summary>
        public FocusNavigator Nav => FocusNavigator.For(Kit.Runtime);

        public Screen()
        {
            // F's centre is 5 units above those of D and E. An order taken from exact heights
            // would put F ahead of them, so Tab has to treat near-equal heights as one row.
            foreach (var (name, x, y) in new[] { ("A", 400f, 800f), ("B", 900f, 800f), ("C", 1400f, 800f), ("D", 400f, 400f), ("E", 900f, 400f), ("F", 1400f, 405f) })
            {
                var rt = Kit.Box(name, null, x, y, 300, 120);
                var image = Kit.Add<Image>(rt);
                image.raycastTarget = true;
                var button = Kit.Add<Button>(rt);
                var n = name;
                // A button gets its entry at its first click, so counting the entries shows
                // whether any other button was pressed.
                button.onClick.AddListener(() => Clicks[n] = Clicks.GetValueOrDefault(n) + 1);
                Buttons[name] = button;
            }
            Kit.Step(2);
        }

        public string? Focused => Nav.Focused?.name;
        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void Arrows_move_the_ring_in_the_layout_and_return_presses_the_control_under_it()
    {
        using var s = new Screen();
        Assert.Null(s.Focused);
        // With the middle at (960, 540), E is 60 across and 140 below, B 60 across and 260 above,
        // so E is nearer.
        s.Kit.Key(KeyCode.DownArrow);
        Assert.Equal("E", s.Focused); // the first press: the one nearest the middle
        s.Kit.Key(KeyCode.UpArrow);
        Assert.Equal("B", s.Focused);
        s.Kit.Key(KeyCode.LeftArrow);
        Assert.Equal("A", s.Focused);
        s.Kit.Key(KeyCode.RightArrow);
        s.Kit.Key(KeyCode.DownArrow);
        Assert.Equal("E", s.Focused);
        s.Kit.Key(KeyCode.RightArrow);
        Assert.Equal("F", s.Focused);
        s.Kit.Key(KeyCode.RightArrow); // nothing further right: it stays
        Assert.Equal("F", s.Focused);
        s.Kit.Key(KeyCode.Return);
        s.Kit.Key(KeyCode.Space);
        // Return and Space press once each, hence two clicks; the single entry shows that moving
        // the ring clicks nothing.
        Assert.Equal(2, s.Clicks["F"]);
        Assert.Single(s.Clicks);
    }

    [Fact]
    public void An_arrow_at_the_end_of_a_row_keeps_the_ring_rather_than_jump_to_a_control_far_below()
    {
        using var s = new Screen();
        // A wide button well below the row, its middle a little left of D's.
        var rt = s.Kit.Box("Low", null, 340, 120, 500, 90);
        s.Kit.Add<Image>(rt).raycastTarget = true;
        s.Kit.Add<Button>(rt);
        s.Kit.Step(2);
        s.Kit.Key(KeyCode.DownArrow);
        s.Kit.Key(KeyCode.LeftArrow);
        Assert.Equal("D", s.Focused);
        // Low's middle is 60 left of D's but 280 below it, so it counts as down and not as left.
        s.Kit.Key(KeyCode.LeftArrow);
        Assert.Equal("D", s.Focused);
        s.Kit.Key(KeyCode.DownArrow); // straight down it is reached
        Assert.Equal("Low", s.Focused);
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_shift_tab_walks_back()
    {
        using var s = new Screen();
        var order = new List<string?>();
        // Seven presses over six controls, so the last one shows the wrap back to E.
        for (var i = 0; i < 7; i++) { s.Kit.Key(KeyCode.Tab); order.Add(s.Focused); }
        // The first press takes the middle one; F sits 5 px lower than E but on the same row; after the last comes the first again.
        Assert.Equal(["E", "F", "A", "B", "C", "D", "E"], order);
        s.Kit.Key(KeyCode.Tab, KeyCode.LeftShift);
        Assert.Equal("D", s.Focused);
    }

    [Fact]
    public void What_a_pop_up_covers_or_a_switch_closes_is_never_focused_and_the_mouse_hides_the_ring()
    {
        using var s = new Screen();
        // E would take the first press, so switching it off is what gives the next check its
        // meaning.
        s.Buttons["E"].interactable = false;
        s.Kit.Key(KeyCode.Tab);
        Assert.NotEqual("E", s.Focused);
        Assert.DoesNotContain(s.Buttons["E"].gameObject, s.Nav.Reachable());
        // A shade over the top row (a pop-up): only the bottom row is reachable.
        var shade = s.Kit.Box("Shade", null, 960, 800, 1920, 300);
        s.Kit.Add<Image>(shade).raycastTarget = true;
        s.Kit.Step(2);
        // The shade spans y 650 to 950 and the top buttons 740 to 860, so A, B and C are fully
        // covered. E is absent because it is still switched off.
        Assert.Equal(["D", "F"], s.Nav.Reachable().Select(g => g.name));
        s.Kit.Key(KeyCode.Tab);
        Assert.Contains(s.Focused, new[] { "D", "F" });
        // A click on F's centre both presses F and clears the ring. The count of 1 also shows that
        // Tab moved the focus without pressing.
        s.Kit.Click(new Vector2(1400, 405));
        Assert.Null(s.Focused);
        Assert.Equal(1, s.Clicks["F"]);
    }

    [Fact]
    public void The_ring_goes_back_to_its_control_when_the_pop_up_over_it_closes()
    {
        using var s = new Screen();
        s.Kit.Key(KeyCode.DownArrow);
        s.Kit.Key(KeyCode.UpArrow);
        Assert.Equal("B", s.Focused);
        var shade = s.Kit.Box("Shade", null, 960, 800, 1920, 300);
        s.Kit.Add<Image>(shade).raycastTarget = true;
        s.Kit.Step(2);
        Assert.Null(s.Focused);
        // No key is pressed from here on: stepping alone must bring the ring back, so B has to be
        // remembered while Focused is null.
        shade.gameObject.SetActive(false);
        s.Kit.Step(2);
        Assert.Equal("B", s.Focused);
    }

    [Fact]
    public void The_navigator_waits_while_the_screen_takes_the_arrows_for_itself()
    {
        using var s = new Screen();
        var fighting = true;
        // The delegate captures the local variable, so setting fighting to false later wakes the
        // navigator without assigning Paused again.
        s.Nav.Paused = () => fighting;
        s.Kit.Key(KeyCode.DownArrow);
        s.Kit.Key(KeyCode.Return);
        Assert.Null(s.Focused);
        Assert.Empty(s.Clicks);
        fighting = false;
        s.Kit.Key(KeyCode.DownArrow);
        Assert.Equal("E", s.Focused);
    }

    [Fact]
    public void A_slider_under_the_ring_takes_left_and_right()
    {
        using var kit = new UIKit();
        var rt = kit.Box("Volume", null, 960, 540, 600, 60);
        kit.Add<Image>(rt).raycastTarget = true;
        var slider = kit.Add<Slider>(rt);
        slider.value = 0.5f;
        kit.Step(2);
        // The ring must land on the slider before Right can reach it. The two Rights then add 0.1
        // between them, and Return leaves the value alone.
        kit.Key(KeyCode.DownArrow);
        kit.Key(KeyCode.RightArrow);
        kit.Key(KeyCode.RightArrow);
        Assert.Equal(0.6f, slider.value, 3);
        kit.Key(KeyCode.Return);
        Assert.Equal(0.6f, slider.value, 3);
    }

    /// <summary>
    /// Builds a connected pad with the right stick centred and both triggers released. Pad(0) is
    /// thus a pad at rest, unlike default, which is a pad not connected.
    /// </summary>
    private static GamePadState Pad(Buttons buttons, float stickX = 0, float stickY = 0) =>
        new(new XnaVector2(stickX, stickY), XnaVector2.Zero, 0, 0, buttons);

    [Fact]
    public void A_gamepad_s_state_from_monogame_becomes_keys_its_d_pad_moves_the_ring_and_a_presses()
    {
        using var s = new Screen();
        var input = s.Kit.Runtime.Input;
        var none = Pad(0);
        // Each call takes the state before and the state after, so a call has to start from the
        // state the previous one ended on.
        GamepadReader.Translate(none, Pad(Buttons.DPadDown), input);
        s.Kit.Step();
        Assert.True(input.GetKeyDown(KeyCode.GamepadDPadDown));
        Assert.Equal(InputDevice.Gamepad, input.lastDevice);
        Assert.Equal("E", s.Focused);
        GamepadReader.Translate(Pad(Buttons.DPadDown), none, input);
        GamepadReader.Translate(none, Pad(Buttons.DPadUp), input);
        s.Kit.Step();
        Assert.Equal("B", s.Focused);
        // Up is released and Left pressed in a single change, with no state at rest between them.
        GamepadReader.Translate(Pad(Buttons.DPadUp), Pad(Buttons.DPadLeft), input);
        s.Kit.Step();
        Assert.Equal("A", s.Focused);
        GamepadReader.Translate(Pad(Buttons.DPadLeft), none, input);
        GamepadReader.Translate(none, Pad(Buttons.A), input);
        s.Kit.Step();
        Assert.True(input.GetKey(KeyCode.GamepadA));
        // The pad's A is held as Return too, the key that presses the focused control, so letting
        // go must release both.
        Assert.True(input.GetKey(KeyCode.Return));
        Assert.Equal(1, s.Clicks["A"]);
        GamepadReader.Translate(Pad(Buttons.A), none, input);
        s.Kit.Step();
        Assert.False(input.GetKey(KeyCode.GamepadA));
        Assert.False(input.GetKey(KeyCode.Return));
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched to the full range: 0.1 gives 0, 0.6
    /// gives (0.6 - 0.2) / 0.8 = 0.5, and 1 stays 1. The sign is kept, as -1 shows.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void The_left_stick_is_passed_on_without_its_dead_zone(float x, float y, float expectedX, float expectedY)
    {
        using var rt = new Runtime();
        GamepadReader.Translate(Pad(0), Pad(0, x, y), rt.Input);
        rt.Step(0.02f);
        Assert.Equal(expectedX, rt.Input.leftStick.X, 2);
        Assert.Equal(expectedY, rt.Input.leftStick.Y, 2);
    }

    [Fact]
    public void A_gamepad_unplugged_lets_go_of_everything_it_held()
    {
        using var rt = new Runtime();
        // Start arrives as Escape, so unplugging has to release that mapped key as well as
        // GamepadX and the stick.
        var held = Pad(Buttons.X | Buttons.Start, 1, 0);
        GamepadReader.Translate(Pad(0), held, rt.Input);
        rt.Step(0.02f);
        Assert.True(rt.Input.GetKey(KeyCode.GamepadX));
        Assert.True(rt.Input.GetKey(KeyCode.Escape));
        GamepadReader.Translate(held, default, rt.Input); // default: not connected
        rt.Step(0.02f);
        Assert.False(rt.Input.GetKey(KeyCode.GamepadX));
        Assert.False(rt.Input.GetKey(KeyCode.Escape));
        Assert.Equal(Vector2.Zero, rt.Input.leftStick);
    }
}
