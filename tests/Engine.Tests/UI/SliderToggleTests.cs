/*
 * Checks the slider, the toggle and the toggle group by sending pointer events through a headless
 * UIKit, as a player's press would arrive. Each test builds its own scene and disposes it. A step
 * has to run once the scene is built, so that the frame loop has laid it out before the pointer
 * arrives; Down, Move, Up and Click then step by themselves. Listeners gather notifications in
 * lists, which is how the tests tell a silent change from an announced one.
 */
using System.Numerics;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class SliderToggleTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A 400-wide slider from x 300 to 700 at y 500, with a fill and a 20-wide handle.</summary>
    private static (UIKit ui, Slider slider, List<float> values) SliderScene(float min, float max, bool whole)
    {
        var ui = new UIKit();
        var rt = ui.Box("slider", null, 500, 500, 400, 30);
        ui.Add<Image>(rt);
        var fillArea = ui.Rect("fill area", rt, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        // Zero size and both X anchors at 0 give the fill no width until the slider moves
        // anchorMax.X.
        var fill = ui.Rect("fill", fillArea, V(0, 0), V(0, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        ui.Add<Image>(fill);
        var handleArea = ui.Rect("handle area", rt, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        var handle = ui.Rect("handle", handleArea, V(0, 0), V(0, 1), V(.5f, .5f), V(0, 0), V(20, 0));
        ui.Add<Image>(handle);
        var slider = ui.Add<Slider>(rt);
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var values = new List<float>();
        // Added after the range is set, so the list holds only what the test itself causes.
        slider.onValueChanged.AddListener(values.Add);
        ui.Step();
        return (ui, slider, values);
    }

    /// <summary>
    /// The track runs from x 300 to 700. A press at 420 is 0.3 of the way, so 3 on 0 to 10; one at
    /// 650 is 0.875 of the way, so 0.75 on -1 to 1. 250 lies left of the track and leaves the
    /// minimum.
    /// </summary>
    [Theory]
    // min, max, whole numbers, press x, expected value
    [InlineData(0f, 1f, false, 400f, 0.25f)]
    [InlineData(0f, 10f, true, 420f, 3f)]
    [InlineData(-1f, 1f, false, 650f, 0.75f)]
    [InlineData(0f, 100f, false, 250f, 0f)]
    public void A_press_on_the_track_sets_the_value_there(float min, float max, bool whole, float x, float expected)
    {
        var (ui, slider, values) = SliderScene(min, max, whole);
        using var _ui = ui;
        ui.Click(V(x, 500));
        Assert.Equal(expected, slider.value, 4);
        Assert.Equal(slider.normalizedValue, slider.fillRect!.anchorMax.X, 4);
        Assert.Equal(slider.normalizedValue, slider.handleRect!.anchorMin.X, 4);
        // A press that ends on the minimum may raise no event, and values[^1] throws on an empty
        // list.
        if (expected != min) Assert.Equal(expected, values[^1], 4);
    }

    [Fact]
    public void Dragging_the_handle_moves_the_value_and_stops_at_the_end()
    {
        var (ui, slider, values) = SliderScene(0, 1, false);
        using var _ui = ui;
        slider.SetValueWithoutNotify(0.5f);
        // Brings the handle to x 500 before the press. It then covers 490 to 510, so 505 lands on
        // it.
        ui.Step();
        Assert.Empty(values);
        ui.Down(V(505, 500)); // on the handle, 5 to the right of its centre: the value does not jump
        Assert.Equal(0.5f, slider.value, 4);
        // 100 pixels along a 400-wide track add 0.25 to the 0.5 held at the press.
        ui.Move(V(605, 500));
        Assert.Equal(0.75f, slider.value, 3);
        ui.Move(V(1000, 500));
        ui.Up(V(1000, 500));
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void A_value_outside_the_range_is_clamped()
    {
        var (ui, slider, _) = SliderScene(0, 10, true);
        using var _ui = ui;
        slider.value = 42;
        Assert.Equal(10, slider.value);
        // The value is already 10, so this proves that NaN is not stored, not whether the old
        // value or the maximum wins.
        slider.value = float.NaN;
        Assert.Equal(10, slider.value);
        slider.value = 2.6f;
        Assert.Equal(3, slider.value);
    }

    [Fact]
    public void A_toggle_switches_on_a_click_and_shows_its_tick()
    {
        using var ui = new UIKit();
        var rt = ui.Box("toggle", null, 500, 500, 40, 40);
        ui.Add<Image>(rt);
        var tick = ui.Box("tick", rt, 20, 20, 30, 30);
        var tickImage = ui.Add<Image>(tick);
        var toggle = ui.Add<Toggle>(rt);
        toggle.graphic = tickImage;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.Equal(0f, tickImage.tint.a);
        ui.Click(V(500, 500));
        Assert.True(toggle.isOn);
        Assert.Equal(1f, tickImage.tint.a);
        ui.Click(V(500, 500));
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { true, false }, seen);
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        using var ui = new UIKit();
        var group = ui.Root.gameObject.AddComponent<ToggleGroup>();
        // ToArray builds the three toggles once; a lazy query would create new ones at each
        // enumeration.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = ui.Box($"t{i}", null, 100 + 100 * i, 100, 40, 40);
            ui.Add<Image>(rt);
            var t = ui.Add<Toggle>(rt);
            t.group = group;
            return t;
        }).ToArray();
        ui.Step();
        ui.Click(V(100, 100));
        ui.Click(V(300, 100));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        ui.Click(V(300, 100)); // the one that is on stays on
        Assert.True(toggles[2].isOn);
    }
}
