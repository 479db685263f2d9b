/*
 * Checks the placement of transforms in a parent tree and the camera's conversions between screen,
 * viewport and world. Each test builds objects in the runtime held by its class, which must exist
 * first, sets local or world values and compares the results, mostly within a small tolerance. The
 * camera tests also depend on the runtime's screen size, since the width of the view follows from
 * it.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Compares by distance, so the errors of all three axes count together; a NaN anywhere fails
    /// too, since it is never less than eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A child's place is scaled, then turned, then moved by its parent. In the fourth row (1, 0)
    /// is doubled to (2, 0), turned by 90 degrees to (0, 2) and moved by (1, 1) to (1, 3).
    /// </summary>
    [Theory]
    // parent position, parent rotation, parent scale, child local position -> child world position
    [InlineData(0f, 0f, 0f, 1f, 1f, 2f, 0f, 2f, 0f)]
    [InlineData(5f, 1f, 0f, 1f, 1f, 2f, 0f, 7f, 1f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 2f, 0f, 0f, 2f)]
    [InlineData(1f, 1f, 90f, 2f, 2f, 1f, 0f, 1f, 3f)]
    [InlineData(0f, 0f, 0f, -1f, 1f, 2f, 1f, -2f, 1f)]
    [InlineData(0f, 0f, 180f, 1f, 3f, 1f, 1f, -1f, -3f)]
    public void World_position_follows_the_parents_place_turn_and_scale(
        float px, float py, float prot, float psx, float psy, float cx, float cy, float wx, float wy)
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(px, py, 0);
        parent.localEulerAngles = new Vector3(0, 0, prot);
        parent.localScale = new Vector3(psx, psy, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(cx, cy, 0);
        Near(new Vector3(wx, wy, 0), child.position);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_the_cache_follows()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // Reading the position here lets the child work out its world place before the parent
        // moves, so a stale cached value would show in the checks below.
        Near(new Vector3(1, 0, 0), child.position);
        parent.position = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 0), child.position);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(10, 1, 0), child.position);
        Assert.Equal(90f, child.eulerAngles.Z, 3);
        Near(new Vector3(0, 1, 0), child.right);
        Near(new Vector3(-1, 0, 0), child.up);
    }

    [Fact]
    public void SetParent_keeps_or_drops_the_world_placement()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(3, 4, 0);
        parent.localEulerAngles = new Vector3(0, 0, 30);
        parent.localScale = new Vector3(2, 2, 1);

        var keep = new GameObject("keep").transform;
        keep.position = new Vector3(1, 1, 0);
        keep.localEulerAngles = new Vector3(0, 0, 45);
        // To stay put in the world the child needs new local values under this parent: a turn of
        // 45 - 30 = 15 degrees and a scale of 1 / 2.
        keep.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 1, 0), keep.position);
        Assert.Equal(45f, keep.eulerAngles.Z, 3);
        Near(new Vector3(1, 1, 1), keep.lossyScale);

        var drop = new GameObject("drop").transform;
        drop.position = new Vector3(1, 1, 0);
        // The numbers (1, 1) are kept and read as local: doubled to (2, 2), turned by 30 degrees
        // to about (0.73, 2.73), then moved to about (3.73, 6.73).
        drop.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 1, 0), drop.localPosition);
        Near(parent.TransformPoint(new Vector3(1, 1, 0)), drop.position);

        keep.SetParent(null, true);
        Near(new Vector3(1, 1, 0), keep.position);
        Assert.Contains(keep.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // This would close a loop, so the call is ignored without an exception and both parents
        // stay as they were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
    }

    [Fact]
    public void Find_by_path_and_sibling_order()
    {
        var root = new GameObject("root").transform;
        var arm = new GameObject("Arm").transform; arm.SetParent(root);
        var hand = new GameObject("Hand").transform; hand.SetParent(arm);
        var leg = new GameObject("Leg").transform; leg.SetParent(root);
        Assert.Same(hand, root.Find("Arm/Hand"));
        Assert.Null(root.Find("Arm/Foot"));
        leg.SetAsFirstSibling();
        Assert.Same(leg, root.GetChild(0));
        Assert.True(hand.IsChildOf(root));
        Assert.Same(root, hand.root);
    }
}

public class CameraTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1) { ScreenWidth = 1920, ScreenHeight = 1080 };
    public void Dispose() => _rt.Dispose();

    private static Camera MakeCamera(Vector3 at)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = at;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Half the height is 5 and half the width 5 * 16 / 9 = 8.8889, so the screen's lower left
    /// corner lies at (2 - 8.8889, 1 - 5) = (-6.8889, -4).
    /// </summary>
    [Theory]
    // screen x, y -> world x, y for a camera at (2, 1), 10 units high, 16:9
    [InlineData(960f, 540f, 2f, 1f)]
    [InlineData(0f, 0f, -6.8888889f, -4f)]
    [InlineData(1920f, 1080f, 10.888889f, 6f)]
    [InlineData(1920f, 0f, 10.888889f, -4f)]
    public void Screen_world_and_viewport_conversions_agree(float sx, float sy, float wx, float wy)
    {
        var cam = MakeCamera(new Vector3(2, 1, -10));
        Assert.Same(cam, Camera.main);
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        var vp = cam.WorldToViewportPoint(world);
        Assert.Equal(sx / 1920f, vp.X, 4);
        Assert.Equal(sy / 1080f, vp.Y, 4);
        var w2 = cam.ViewportToWorldPoint(vp);
        Assert.Equal(wx, w2.X, 3);
    }

    [Fact]
    public void The_ray_through_a_screen_point_starts_on_the_camera_plane_and_looks_into_the_scene()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // The right edge at half height: 8.8889 to the side, level with the camera. The direction
        // is straight ahead even there because the view is parallel.
        var ray = cam.ScreenPointToRay(new Vector3(1920, 540, 0));
        Assert.Equal(8.888889f, ray.origin.X, 3);
        Assert.Equal(0f, ray.origin.Y, 3);
        Assert.Equal(-10f, ray.origin.Z, 3);
        Assert.Equal(Vector3.UnitZ, ray.direction);
    }

    [Fact]
    public void The_view_widens_with_the_window_and_keeps_ten_units_high()
    {
        var cam = MakeCamera(Vector3.Zero);
        // The size changes after the camera was made, so the bounds must be worked out from the
        // current window: 1000 by 1000 gives 10 by 10, 2560 by 1080 about 23.7 by 10.
        _rt.ScreenWidth = 1000; _rt.ScreenHeight = 1000;
        var (_, _, w, h) = cam.WorldBounds();
        Assert.Equal(10f, h, 4);
        Assert.Equal(10f, w, 4);
        _rt.ScreenWidth = 2560; _rt.ScreenHeight = 1080;
        Assert.Equal(10f * 2560 / 1080, cam.WorldBounds().width, 3);
    }
}
