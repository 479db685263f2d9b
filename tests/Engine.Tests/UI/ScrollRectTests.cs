/*
 * Tests ScrollRect: normalized positions, wheel, drag and inertia, clamped and elastic movement,
 * clipping, and presses on clipped rows. Most tests take a ready vertical list from List() and
 * send pointer input through UIKit, while the horizontal test builds its own view. The main
 * measure is content.anchoredPosition: in the vertical list Y is 0 at the top and grows as the
 * list scrolls down, whereas verticalNormalizedPosition runs the other way, from 1 at the top to 0
 * at the bottom.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class ScrollRectTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A 300x300 clipped view at (500, 500) over nine rows of 100: 900 high, 600 of them hidden.</summary>
    private static (UIKit ui, ScrollRect scroll, RectTransform content, List<RectTransform> rows) List(ScrollRect.MovementType movement, int rows = 9)
    {
        var ui = new UIKit();
        var view = ui.Box("view", null, 500, 500, 300, 300);
        ui.Add<Image>(view);
        ui.Add<RectMask2D>(view);
        // Anchor and pivot both sit on the top edge, so anchoredPosition.Y is exactly the height
        // scrolled out of sight above the view.
        var content = ui.Rect("content", view, V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, rows * 100));
        var scroll = ui.Add<ScrollRect>(view);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        var list = new List<RectTransform>();
        for (var i = 0; i < rows; i++)
        {
            var row = ui.Rect($"row{i}", content, V(0, 1), V(1, 1), V(.5f, 1), V(0, -100 * i), V(0, 100));
            ui.Add<Image>(row).color = new Color(i / 9f, 0.5f, 0.5f);
            list.Add(row);
        }
        // Runs one frame, so tests start from a list that has been laid out and drawn. The caller
        // disposes the returned kit.
        ui.Step();
        return (ui, scroll, content, list);
    }

    /// <summary>
    /// Y is (1 - normalized) times the hidden 600, so 0.25 gives 0.75 * 600 = 450.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0.25f, 450f)]
    public void The_vertical_position_runs_from_the_bottom_to_the_top(float normalized, float contentY)
    {
        var (ui, scroll, content, _) = List(ScrollRect.MovementType.Clamped);
        using var _ui = ui;
        scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(contentY, content.anchoredPosition.Y, 3);
        Assert.Equal(normalized, scroll.verticalNormalizedPosition, 4);
    }

    /// <summary>
    /// One notch moves the content by 40, so two notches up from the bottom give 600 - 80 = 520.
    /// Moves past either end stop at 0 or 600.
    /// </summary>
    [Theory]
    // start, wheel notches (+ is up), clamped position after
    [InlineData(1f, 1f, 0f)]       // at the top, scrolling up stays at the top
    [InlineData(1f, -1f, 40f)]     // down by one notch
    [InlineData(0f, -3f, 600f)]    // at the bottom, scrolling down stays
    [InlineData(0f, 2f, 520f)]
    public void The_wheel_scrolls_within_the_content_when_clamped(float start, float notches, float expectedY)
    {
        var (ui, scroll, content, _) = List(ScrollRect.MovementType.Clamped);
        using var _ui = ui;
        scroll.verticalNormalizedPosition = start;
        // The pointer must be over the view for the wheel to reach it.
        ui.Move(V(500, 500));
        ui.Wheel(notches);
        ui.Step(5);
        Assert.Equal(expectedY, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_view_springs_back_after_going_past_the_top()
    {
        var (ui, scroll, content, _) = List(ScrollRect.MovementType.Elastic);
        using var _ui = ui;
        ui.Move(V(500, 500));
        ui.Wheel(2);
        // Checked before the spring has had time to act: an elastic view lets the content pass its
        // end first and brings it back over the following frames.
        Assert.True(content.anchoredPosition.Y < 0);
        ui.Step(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flung_list_glides_on_then_stops_inside_when_clamped()
    {
        var (ui, scroll, content, _) = List(ScrollRect.MovementType.Clamped);
        using var _ui = ui;
        ui.Down(V(500, 450));
        // Moves in steps of 20 rather than one jump, so the drag has a speed to hand on at
        // release. Dragging upward raises the content, so Y grows.
        for (var y = 470; y <= 570; y += 20) ui.Move(V(500, y));
        ui.Up(V(500, 570));
        var released = content.anchoredPosition.Y;
        ui.Step(3);
        Assert.True(content.anchoredPosition.Y > released, "inertia carries it on");
        for (var i = 0; i < 600; i++)
        {
            ui.Step();
            // Checked in each frame, so a brief overshoot fails too, not only a wrong resting
            // place.
            Assert.InRange(content.anchoredPosition.Y, 0f, 600f);
        }
        // The velocity must end at exactly zero, not merely fade towards it.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    /// <summary>
    /// At 0 the view shows rows 0 to 2, and row 3, which only touches the lower edge, isn't drawn.
    /// At 50 rows 0 and 3 are each half visible, which makes four. At 600 rows 6 to 8 remain.
    /// </summary>
    [Theory]
    // content offset, rows drawn (the view's own image is one more quad)
    [InlineData(0f, 3)]
    [InlineData(50f, 4)]
    [InlineData(600f, 3)]
    public void Only_rows_inside_the_viewport_are_drawn_and_they_are_clipped(float offset, int rowsDrawn)
    {
        var (ui, _, content, _) = List(ScrollRect.MovementType.Clamped);
        using var _ui = ui;
        content.anchoredPosition = V(0, offset);
        ui.Step();
        var screen = ui.Screen;
        Assert.Equal(1 + rowsDrawn, screen.Count);
        var clip = screen.Clips[screen[1].Clip];
        // The view's own edges, 500 less and plus 150. Quad 0 is the view's image, so the rows
        // start at quad 1.
        Assert.Equal(new ClipRect(350, 350, 650, 650), clip);
        for (var i = 1; i < screen.Count; i++) Assert.Equal(screen[1].Clip, screen[i].Clip);
    }

    [Fact]
    public void A_hidden_row_under_the_pointer_takes_no_press()
    {
        var (ui, _, _, rows) = List(ScrollRect.MovementType.Clamped);
        using var _ui = ui;
        var clicks = 0;
        rows[3].gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Adds 10 where row 3 adds 1, so the total tells which button was pressed.
        rows[1].gameObject.AddComponent<Button>().onClick.AddListener(() => clicks += 10);
        ui.Step();
        // Row 3 runs from 350 down to 250 with the list at the top, so the press is inside its
        // rectangle but outside the mask.
        ui.Click(V(500, 300)); // row 3 lies here, below the view
        Assert.Equal(0, clicks);
        ui.Click(V(500, 500)); // row 1, in the view
        Assert.Equal(10, clicks);
    }

    [Fact]
    public void A_list_shorter_than_its_view_stays_at_the_top()
    {
        // Two rows are 200 high in a view of 300, so nothing is hidden, and neither the normalized
        // write nor the wheel may leave the list away from its top.
        var (ui, scroll, content, _) = List(ScrollRect.MovementType.Elastic, rows: 2);
        using var _ui = ui;
        scroll.verticalNormalizedPosition = 0f;
        ui.Move(V(500, 500));
        ui.Wheel(-3);
        ui.Step(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -500f)]
    [InlineData(0.5f, -250f)]
    public void The_horizontal_position_runs_from_the_left_to_the_right(float normalized, float contentX)
    {
        using var ui = new UIKit();
        var view = ui.Box("view", null, 500, 500, 300, 300);
        ui.Add<Image>(view);
        // 800 wide in a view of 300 leaves 500 hidden. The pivot is on the left edge, so X runs
        // from 0 to -500 as the position goes from 0 to 1.
        var content = ui.Rect("content", view, V(0, 0), V(0, 1), V(0, .5f), V(0, 0), V(800, 0));
        var scroll = ui.Add<ScrollRect>(view);
        scroll.content = content;
        scroll.vertical = false;
        ui.Step();
        scroll.horizontalNormalizedPosition = normalized;
        Assert.Equal(contentX, content.anchoredPosition.X, 3);
        Assert.Equal(0f, content.anchoredPosition.Y);
    }
}
