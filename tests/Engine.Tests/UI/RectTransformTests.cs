/*
 * Pins down the arithmetic of RectTransform: how anchors, pivot, anchored position and size give a
 * rectangle, and how offsets, insets, local moves and reparenting are turned back into those
 * values. Further tests carry the result through the canvas scale to screen pixels and, for a
 * world-space canvas, through the camera view. Each test builds its own UIKit, mostly with a
 * 400x200 parent centred at (960, 540). Many read the geometry straight after a write, with no
 * frame between, so it has to be up to date at once; tests that depend on the canvas scale or on
 * drawing call ui.Step() first.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class RectTransformTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    // A 400x200 parent centred on the canvas, so its rectangle is (-200, -100, 400, 200).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2, Vector2, Vector2> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, rect, localPosition, offsetMin, offsetMax
        { "centred", V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(100, 50), new Rect(-50, -25, 100, 50), V(0, 0), V(-50, -25), V(50, 25) },
        { "stretched with margins", V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-20, -10), new Rect(-190, -95, 380, 190), V(0, 0), V(10, 5), V(-10, -5) },
        { "top left corner", V(0, 1), V(0, 1), V(0, 1), V(10, -20), V(100, 50), new Rect(0, -50, 100, 50), V(-190, 80), V(10, -70), V(110, -20) },
        { "top band", V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 80), new Rect(-200, -80, 400, 80), V(0, 100), V(0, -80), V(0, 0) },
        { "bottom right corner", V(1, 0), V(1, 0), V(1, 0), V(-5, 5), V(30, 40), new Rect(-30, 0, 30, 40), V(195, -95), V(-35, 5), V(-5, 45) },
        { "partly stretched", V(.25f, 0), V(.75f, .5f), V(0, 0), V(0, 0), V(10, 0), new Rect(0, 0, 210, 100), V(-100, -100), V(0, 0), V(10, 0) },
    };

    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and rect is measured from the
    /// pivot. For "partly stretched" the anchors span half of 400 and half of 200, so sizeDelta
    /// (10, 0) gives 210 by 100. For "top left corner" the anchor lies at (-200, 100) in the
    /// parent, and the anchored (10, -20) puts the pivot at (-190, 80).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size,
        Rect rect, Vector2 local, Vector2 offMin, Vector2 offMax)
    {
        using var ui = new UIKit();
        var parent = ui.Box("parent", null, 960, 540, 400, 200);
        var rt = ui.Rect(name, parent, aMin, aMax, pivot, pos, size);
        Assert.Equal(rect, rt.rect);
        Assert.Equal(local, new Vector2(rt.localPosition.X, rt.localPosition.Y));
        Assert.Equal(offMin, rt.offsetMin);
        Assert.Equal(offMax, rt.offsetMax);
        // Holds for any anchors, because both offsets are measured from their own anchor and the
        // anchor span drops out.
        Assert.Equal(rt.offsetMax - rt.offsetMin, rt.sizeDelta);
    }

    /// <summary>
    /// The way back from the offsets: size is offsetMax - offsetMin, and the anchored position is
    /// offsetMin plus pivot times size. For "top left corner" that is (110 - 10, -20 + 70) = (100,
    /// 50) and (10, -70 + 50) = (10, -20).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Writing_the_offsets_back_gives_the_same_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size,
        Rect rect, Vector2 local, Vector2 offMin, Vector2 offMax)
    {
        using var ui = new UIKit();
        var parent = ui.Box("parent", null, 960, 540, 400, 200);
        // Starts from a position and size that no placement uses, so the expected values can only
        // come from the two writes below.
        var rt = ui.Rect(name, parent, aMin, aMax, pivot, V(3, 4), V(7, 9));
        rt.offsetMin = offMin;
        // Writing one corner must leave the other where it is; if this moved offsetMin, the size
        // and position below would be wrong.
        rt.offsetMax = offMax;
        Assert.Equal(rect, rt.rect);
        Assert.Equal(pos, rt.anchoredPosition);
        Assert.Equal(size, rt.sizeDelta);
        Assert.Equal(local, new Vector2(rt.localPosition.X, rt.localPosition.Y));
    }

    [Theory]
    // rows, row height: a list container stretched over a 500-high view grows downward past five rows
    [InlineData(3, 100, 500, 0)]
    [InlineData(5, 100, 500, 0)]
    [InlineData(7, 100, 700, -200)]
    public void A_container_sized_by_its_lower_offset_grows_downward(int rows, float h, float expectedHeight, float expectedBottom)
    {
        using var ui = new UIKit();
        var view = ui.Box("view", null, 960, 540, 300, 500);
        var content = ui.Rect("content", view, V(0, 0), V(1, 1), V(.5f, 1), V(0, 0), V(0, 0));
        // Five rows fill the view, and Math.Max keeps the offset at 0 for fewer, so the container
        // doesn't become shorter than the view. Seven rows give 100 * (5 - 7) = -200, which puts
        // the lower edge 200 below the view and makes the height 700.
        content.offsetMin = new Vector2(content.offsetMin.X, h * (5 - Math.Max(rows, 5)));
        content.offsetMax = Vector2.Zero;
        Assert.Equal(expectedHeight, content.rect.height);
        // The corners run clockwise from the lower left: 0 lower left, 1 upper left, 2 upper
        // right, 3 lower right.
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        view.GetWorldCorners(new Vector3[4]);
        Assert.Equal(540 + 250, corners[1].Y); // the top stays at the view's top
        Assert.Equal(540 - 250 + expectedBottom, corners[0].Y);
    }

    /// <summary>
    /// The width and height ratios to 1920x1080 are blended as powers, not averaged. For 1920x540
    /// they are 1 and 0.5, so a match of 0.5 gives the square root of 0.5, 0.7071, where a plain
    /// average would give 0.75. A match of 0 takes the width ratio alone and 1 the height ratio.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1920, 540, 0.5f, 0.70710677f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    public void The_canvas_scales_from_the_reference_resolution(int w, int h, float match, float expected)
    {
        using var ui = new UIKit(w, h);
        ui.Canvas.matchWidthOrHeight = match;
        // The new match value shows in the scale and the root's size once a frame has run.
        ui.Step();
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        // The root is measured in reference units, so a 960x540 window at scale 0.5 still has a
        // 1920x1080 root.
        Assert.Equal(w / expected, ui.Root.rect.width, 2);
        Assert.Equal(h / expected, ui.Root.rect.height, 2);
    }

    /// <summary>
    /// At full scale the parent's top left corner is (960 - 200, 540 + 100) = (760, 640). The
    /// child's pivot is 10 right of it and 20 down, at (770, 620), and its 100x50 body reaches to
    /// (870, 570). At 960x540 each number is halved.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 770, 570, 870, 620)]
    [InlineData(960, 540, 385, 285, 435, 310)]
    public void World_corners_are_screen_pixels_through_the_canvas_scale(int w, int h, float l, float b, float r, float t)
    {
        using var ui = new UIKit(w, h);
        var parent = ui.Rect("parent", null, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(400, 200));
        var rt = ui.Rect("child", parent, V(0, 1), V(0, 1), V(0, 1), V(10, -20), V(100, 50));
        ui.Step();
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(new Vector3(l, b, 0), c[0]);
        Assert.Equal(new Vector3(l, t, 0), c[1]);
        Assert.Equal(new Vector3(r, t, 0), c[2]);
        Assert.Equal(new Vector3(r, b, 0), c[3]);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_through_two_levels()
    {
        using var ui = new UIKit();
        var parent = ui.Box("parent", null, 960, 540, 400, 200);
        var child = ui.Rect("child", parent, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-20, -10));
        var grandchild = ui.Rect("grandchild", child, V(0, 0), V(1, 0), V(.5f, 0), V(0, 0), V(0, 30));
        // No frame runs before the checks, so the change must reach both levels by the time they
        // are read: 600 - 20 and 300 - 10 for the child, and the child's full 580 width for the
        // grandchild, whose pivot lies on the child's bottom edge at -145.
        parent.sizeDelta = new Vector2(600, 300);
        Assert.Equal(new Rect(-290, -145, 580, 290), child.rect);
        Assert.Equal(580, grandchild.rect.width);
        Assert.Equal(-145, grandchild.localPosition.Y);
    }

    /// <summary>
    /// Top and Bottom use only expectedTopY, Left and Right only expectedEdgeX; the 0 in the other
    /// column isn't checked. For Right, the parent's edge at 200 less the inset of 20 gives 180.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Top, 10, 50, 0, 90)]     // 10 in from the top, 50 high: top at 100 - 10
    [InlineData(RectTransform.Edge.Bottom, 10, 50, 0, -40)] // bottom at -100 + 10, top 50 above
    [InlineData(RectTransform.Edge.Left, 20, 100, -180, 0)]
    [InlineData(RectTransform.Edge.Right, 20, 100, 180, 0)]
    public void Inset_from_a_parent_edge(RectTransform.Edge edge, float inset, float size, float expectedEdgeX, float expectedTopY)
    {
        using var ui = new UIKit();
        var parent = ui.Box("parent", null, 960, 540, 400, 200);
        var rt = ui.Rect("r", parent, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(60, 60));
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        // Adding localPosition to the rect's edges turns them into parent space, where the parent
        // runs from -200 to 200 and from -100 to 100.
        var lp = new Vector2(rt.localPosition.X, rt.localPosition.Y);
        var r = rt.rect;
        switch (edge)
        {
            case RectTransform.Edge.Top: Assert.Equal(expectedTopY, lp.Y + r.yMax); Assert.Equal(size, r.height); break;
            case RectTransform.Edge.Bottom: Assert.Equal(expectedTopY, lp.Y + r.yMax); Assert.Equal(-90, lp.Y + r.yMin); break;
            case RectTransform.Edge.Left: Assert.Equal(expectedEdgeX, lp.X + r.xMin); Assert.Equal(size, r.width); break;
            case RectTransform.Edge.Right: Assert.Equal(expectedEdgeX, lp.X + r.xMax); Assert.Equal(size, r.width); break;
        }
    }

    [Fact]
    public void Size_with_current_anchors_keeps_a_stretch()
    {
        using var ui = new UIKit();
        var parent = ui.Box("parent", null, 960, 540, 400, 200);
        var rt = ui.Rect("r", parent, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        // The anchors stay at 0 and 1, so the width is reached through sizeDelta: 300 - 400 =
        // -100. That margin then stays, and a 500-wide parent gives 400.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, rt.rect.width);
        Assert.Equal(-100, rt.sizeDelta.X);
        Assert.Equal(V(0, 0), rt.anchorMin);
        parent.sizeDelta = new Vector2(500, 200);
        Assert.Equal(400, rt.rect.width);
    }

    [Fact]
    public void Moving_the_local_position_moves_the_anchored_position()
    {
        using var ui = new UIKit();
        var parent = ui.Box("parent", null, 960, 540, 400, 200);
        var rt = ui.Rect("tab", parent, V(0, 1), V(0, 1), V(0, 1), V(10, -20), V(100, 50));
        var lp = rt.localPosition;
        // The write has to be carried over to the anchored position (10 + 35 = 45), because that
        // is what survives a resize. With the parent 600 wide its left edge moves to -300, and the
        // tab to -255.
        rt.localPosition = new Vector3(lp.X + 35, lp.Y, lp.Z); // a tween writes one coordinate
        Assert.Equal(V(45, -20), rt.anchoredPosition);
        parent.sizeDelta = new Vector2(600, 200); // a later resize keeps the move
        Assert.Equal(V(45, -20), rt.anchoredPosition);
        Assert.Equal(-300 + 45, rt.localPosition.X);
    }

    /// <summary>
    /// The rectangle starts at (510, 520) in the world. Keeping its place under b, centred at
    /// (1200, 300), needs an anchored position of (510 - 1200, 520 - 300) = (-690, 220). Keeping
    /// the anchored (10, 20) instead moves it to (1210, 320).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_place_or_the_anchored_values(bool worldPositionStays)
    {
        using var ui = new UIKit();
        var a = ui.Box("a", null, 500, 500, 200, 200);
        var b = ui.Box("b", null, 1200, 300, 200, 200);
        var rt = ui.Rect("r", a, V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(10, 20), V(50, 50));
        var world = rt.position;
        rt.SetParent(b, worldPositionStays);
        if (worldPositionStays)
        {
            Assert.Equal(world, rt.position);
            Assert.Equal(V(-690, 220), rt.anchoredPosition);
        }
        else
        {
            Assert.Equal(V(10, 20), rt.anchoredPosition);
            Assert.Equal(new Vector3(1210, 320, 0), rt.position);
        }
    }

    [Fact]
    public void A_rectangle_added_to_a_placed_object_keeps_its_place()
    {
        using var ui = new UIKit();
        var parent = ui.Box("parent", null, 960, 540, 400, 200);
        var go = new GameObject("late");
        go.transform.SetParent(parent, false);
        // Placed while it still has a plain transform; the added rectangle must take this over as
        // its anchored position, so the world place stays at (960 + 30, 540 - 40).
        go.transform.localPosition = new Vector3(30, -40, 0);
        var rt = go.AddComponent<RectTransform>();
        Assert.Equal(V(30, -40), rt.anchoredPosition);
        Assert.Equal(new Vector3(990, 500, 0), rt.position);
    }

    [Fact]
    public void A_canvas_under_a_plain_scene_object_still_covers_the_window()
    {
        using var ui = new UIKit(960, 540);
        var sceneRoot = new GameObject("Scene root");
        // An offset that must not reach the screen: if the root canvas inherited it, the corner
        // below would be moved off (50, 50).
        sceneRoot.transform.localPosition = new Vector3(5, 7, 0);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.transform.SetParent(sceneRoot.transform, false);
        var box = ui.Rect("box", canvas.transform, V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(50, 50));
        var image = box.gameObject.AddComponent<Image>();
        ui.Step();
        Assert.True(canvas.isRootCanvas);
        Assert.Same(canvas, image.canvas);
        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        Assert.Equal(new Vector3(50, 50, 0), corners[0]); // 100 reference pixels at half scale
    }

    [Fact]
    public void A_world_space_bar_follows_its_target_through_the_camera_view()
    {
        using var ui = new UIKit();
        var canvas = new GameObject("Enemy bar").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(100, 20);
        // The bar is 100 x 0.01 = 1 unit wide and 20 x 0.01 = 0.2 high. Centred at (2, 1), its
        // left edge is at 1.5 and its bottom at 0.9.
        rt.localScale = new Vector3(0.01f, 0.01f, 1f); // one world unit wide
        rt.position = new Vector3(2, 1, 0);
        var fill = ui.Rect("fill", rt, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        var image = fill.gameObject.AddComponent<Image>();
        // The half fill cuts the drawn quad, so it ends at x = 2 and not at the bar's right edge
        // of 2.5.
        image.type = ImageType.Filled; image.fillMethod = FillMethod.Horizontal; image.fillAmount = 0.5f;
        ui.Step();
        // The default view is 10 units high over 1080 pixels, centred on the origin: 108 pixels a unit.
        var q = ui.Screen[0];
        Assert.Equal(960 + 1.5f * 108, q.BottomLeft.X, 2);
        Assert.Equal(960 + 2f * 108, q.BottomRight.X, 2);
        Assert.Equal(540 + 0.9f * 108, q.BottomLeft.Y, 2);
        // Screen pixels for one canvas unit: 0.01 world units at 108 pixels each.
        Assert.Equal(1.08f, canvas.scaleFactor, 4);
        rt.position = new Vector3(-3, 0, 0); // the enemy walks on
        ui.Step();
        Assert.Equal(960 - 3.5f * 108, ui.Screen[0].BottomLeft.X, 2);
        // Hit tests have to use the same camera view as drawing: the point lies a quarter of a
        // unit inside the bar's new left edge at -3.5.
        Assert.True(image.rectTransform.ContainsScreenPoint(new Vector2(960 - 3.25f * 108, 540)));
    }
}
