/*
 * Checks how the vertical and horizontal layout groups, the content size fitter and the text label
 * place and size rectangles. Most tests start from Column(), change a few group settings, run a
 * frame with ui.Step() so that layout happens, then compare edges in the column's own space. The
 * expected numbers follow from padding, spacing and the share of spare space, so a change to
 * Column() shifts them in several tests.
 */
using System.Numerics;
using Rampart.Engine.Input;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class LayoutTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A 300x400 column with children 50, 30 and 20 high (and 100 wide), padding 7 / 5 / 5 / 5, spacing 10.</summary>
    private static (UIKit ui, VerticalLayoutGroup group, RectTransform column, RectTransform[] children) Column()
    {
        // The caller owns the returned kit and has to dispose it.
        var ui = new UIKit();
        var column = ui.Rect("column", null, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(960, 540), V(300, 400));
        // The anchors are at the canvas centre, so zero centres the column and its own space runs
        // from -150 to 150 across and -200 to 200 up.
        column.anchoredPosition = V(0, 0);
        var group = ui.Add<VerticalLayoutGroup>(column);
        group.padding = new RectOffset(7, 5, 5, 5);
        group.spacing = 10;
        var kids = new[] { 50f, 30f, 20f }.Select((h, i) =>
        {
            var rt = ui.Box($"child{i}", column, 0, 0, 100, h);
            // The preferred height equals the box's own height, so the rows total 100 whether or
            // not the group controls their height.
            ui.Add<LayoutElement>(rt).preferredHeight = h;
            return rt;
        }).ToArray();
        return (ui, group, column, kids);
    }

    /// <summary>
    /// localPosition is where the pivot lies in the parent and rect is measured from that pivot, so
    /// their sum is an edge in parent space, whatever the child's pivot.
    /// </summary>
    private static float Top(RectTransform rt) => rt.localPosition.Y + rt.rect.yMax;
    private static float Left(RectTransform rt) => rt.localPosition.X + rt.rect.xMin;

    /// <summary>
    /// The rows need 50 + 30 + 20 plus two gaps of 10, 120 of the 390 inside the padding, which
    /// leaves 270 spare. Upper puts none of it above the first row (200 - 5 = 195), middle puts
    /// half (195 - 135 = 60) and lower all of it (-75). Across, 288 - 100 leaves 188: the left edge
    /// is -143, -143 + 94 or -143 + 188.
    /// </summary>
    [Theory]
    // alignment, expected top of each child (column's top is +200) and left of the first
    [InlineData(TextAnchor.UpperLeft, 195, 135, 95, -143)]
    [InlineData(TextAnchor.MiddleCenter, 60, 0, -40, -49)]
    [InlineData(TextAnchor.LowerRight, -75, -135, -175, 45)]
    public void Rows_stack_from_the_top_with_padding_and_spacing(TextAnchor alignment, float t0, float t1, float t2, float left)
    {
        var (ui, group, _, kids) = Column();
        // A deconstructed variable can't be declared with using, so a second name for the kit
        // disposes it at the end of the test.
        using var _ui = ui;
        group.childAlignment = alignment;
        // With expansion on, the spare height would be shared among the rows and the alignment
        // would no longer show in their tops.
        group.childForceExpandHeight = false;
        group.childForceExpandWidth = false;
        ui.Step();
        Assert.Equal(new[] { t0, t1, t2 }, kids.Select(Top));
        Assert.Equal(left, Left(kids[0]), 3);
        Assert.Equal(new[] { 50f, 30f, 20f }, kids.Select(k => k.rect.height));
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_spare_height_and_fill_the_width()
    {
        var (ui, group, _, kids) = Column();
        using var _ui = ui;
        group.childControlHeight = true;
        group.childControlWidth = true;
        group.childForceExpandHeight = true;
        group.childForceExpandWidth = true;
        ui.Step();
        // 390 inner height - 20 spacing - 100 preferred = 270 spare, 90 each.
        Assert.Equal(new[] { 140f, 120f, 110f }, kids.Select(k => k.rect.height));
        // 300 less 7 on the left and 5 on the right.
        Assert.All(kids, k => Assert.Equal(288f, k.rect.width));
        Assert.Equal(195f, Top(kids[0]));
    }

    [Fact]
    public void A_fitter_sizes_the_column_to_its_rows_and_follows_a_new_row()
    {
        var (ui, group, column, _) = Column();
        using var _ui = ui;
        group.childForceExpandHeight = false;
        ui.Add<ContentSizeFitter>(column).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Step();
        Assert.Equal(5 + 50 + 10 + 30 + 10 + 20 + 5, column.rect.height);
        var extra = ui.Box("extra", column, 0, 0, 100, 40);
        ui.Add<LayoutElement>(extra).preferredHeight = 40;
        ui.Step();
        // The new row adds its 40 and one more gap of 10; once inactive it must give up both.
        Assert.Equal(130 + 50, column.rect.height);
        extra.gameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(column); // at once, without waiting for the frame's drawing
        Assert.Equal(130, column.rect.height);
    }

    [Fact]
    public void Nothing_is_laid_out_again_while_nothing_changes()
    {
        var (ui, _, _, kids) = Column();
        using var _ui = ui;
        // Lets the first layout settle, so that the versions taken next belong to a column at
        // rest.
        ui.Step(2);
        var versions = kids.Select(k => k.Version).ToArray();
        ui.Step(5);
        Assert.Equal(versions, kids.Select(k => k.Version));
        // The group doesn't control heights here, so the row's own 60 counts and not its preferred
        // 30, which would start the third row at 285 instead of 295. The third row's version must
        // change because it is pushed down.
        kids[1].sizeDelta = new Vector2(100, 60);
        ui.Step();
        Assert.NotEqual(versions[2], kids[2].Version);
        // Spare height 240 shared three ways: cells of 130, 140 and 100; the third starts 5 + 130 + 10 + 140 + 10 down.
        Assert.Equal(200 - 295, Top(kids[2]));
    }

    [FontFact]
    public void Label_rows_take_their_text_height()
    {
        var (ui, group, _, kids) = Column();
        using var _ui = ui;
        // Inactive rows leave the layout, so the label is the column's only row.
        foreach (var k in kids) k.gameObject.SetActive(false);
        group.childControlHeight = true;
        group.childControlWidth = true;
        group.childForceExpandHeight = false;
        // The starting height of 10 fits no text, so the group has to replace it: three lines at
        // size 20 give about 60, two give about 40.
        var label = ui.Box("label", group.transform, 0, 0, 100, 10);
        var text = ui.Add<Text>(label);
        text.fontSize = 20;
        text.text = "Une ligne\nDeux lignes\nTrois lignes";
        ui.Step();
        Assert.Equal(text.preferredHeight, label.rect.height);
        Assert.Equal(60f, label.rect.height, 0);
        text.text = "Une ligne\nDeux lignes";
        ui.Step();
        Assert.Equal(40f, label.rect.height, 0);
    }

    [Fact]
    public void A_row_lines_its_children_up_from_the_left()
    {
        using var ui = new UIKit();
        var row = ui.Box("row", null, 960, 540, 500, 80);
        var group = ui.Add<HorizontalLayoutGroup>(row);
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 20;
        group.childForceExpandWidth = false;
        group.childAlignment = TextAnchor.MiddleLeft;
        var kids = new[] { 100f, 60f, 40f }.Select((w, i) => ui.Box($"c{i}", row, 0, 0, w, 30)).ToArray();
        ui.Step();
        // From the row's left edge at -250: 10 of padding gives -240, then 100 + 20 gives -120 and
        // 60 + 20 gives -40.
        Assert.Equal(new[] { -240f, -120f, -40f }, kids.Select(Left));
        Assert.All(kids, k => Assert.Equal(0f, k.localPosition.Y + k.rect.center.Y, 3));
        Assert.Equal(10 + 100 + 20 + 60 + 20 + 40 + 10, group.preferredWidth);
    }
}
