/*
 * Checks the quads a skeleton hands to the renderer: their number, order, corners, picture path,
 * colour and bound handle. FillQuads appends to the QuadBuffer and returns how many quads it
 * added, so a buffer that is used again for a fresh picture has to be cleared first. Corners
 * depend on UpdateWorldTransform having run after the last change of pose or placement.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Animation;

public class SkeletonQuadTests
{
    private static readonly SkeletonData Arm = TestRigs.Example("arm.json");
    private static readonly SkeletonData Walker = TestRigs.Example("walker.json");

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setup_pose_gives_one_quad_per_slot_in_draw_order_with_its_corners(bool flip)
    {
        var skeleton = new Skeleton(Arm) { FlipX = flip };
        skeleton.UpdateWorldTransform();
        // Room for one quad while two are written, so the buffer has to grow during the fill.
        var buffer = new QuadBuffer(1);
        Assert.Equal(2, skeleton.FillQuads(buffer));
        var quads = buffer.AsSpan();
        // Corners are named after the picture, not the screen: when flipped, BottomRight lies at x
        // = -2, to the left of BottomLeft at 0.
        var sx = flip ? -1f : 1f;

        // Upper arm: centred at x 1 on its bone, 2 by 0.5.
        Assert.Equal("Rigs/Arm/upper", quads[0].Path);
        Near(new Vector2(0, -0.25f), quads[0].BottomLeft);
        Near(new Vector2(2 * sx, -0.25f), quads[0].BottomRight);
        Near(new Vector2(2 * sx, 0.25f), quads[0].TopRight);
        Near(new Vector2(0, 0.25f), quads[0].TopLeft);

        // Forearm: pivot on its left edge, at the elbow.
        Assert.Equal("Rigs/Arm/fore", quads[1].Path);
        Near(new Vector2(2 * sx, -0.2f), quads[1].BottomLeft);
        Near(new Vector2(3.5f * sx, 0.2f), quads[1].TopRight);
    }

    [Fact]
    public void Quad_colour_is_the_skeleton_tint_times_the_slot_colour_and_invisible_quads_are_skipped()
    {
        var skeleton = new Skeleton(Arm) { Color = new Color(1, 0.5f, 1, 0.5f) };
        var buffer = new QuadBuffer();
        skeleton.FillQuads(buffer);
        var fore = buffer.AsSpan()[1].Color;
        // The tint halves green: 0.5 * 224 / 255 is about 0.439. Blue has a tint of 1 and shows
        // the slot's own value.
        Assert.Equal(0.5f * 0xE0 / 255f, fore.g, 1e-5f);
        Assert.Equal(0xC0 / 255f, fore.b, 1e-5f);
        Assert.Equal(0.5f, fore.a, 1e-5f);

        // With zero alpha the upper arm yields no quad at all, so the forearm moves up to index 0.
        skeleton.Slots[0].Color = Color.clear;
        buffer.Clear();
        Assert.Equal(1, skeleton.FillQuads(buffer));
        Assert.Equal("Rigs/Arm/fore", buffer.AsSpan()[0].Path);
    }

    [Theory]
    [InlineData(0.1f, 4, "Rigs/Walker/body-hurt", 0.9f)]
    [InlineData(0.3f, 3, "Rigs/Walker/body-hurt", 0.7f)]
    [InlineData(0.6f, 3, "Rigs/Walker/body-hurt", 0.5f)]
    public void Slot_timelines_switch_attachments_and_colours(float time, int quads, string bodyPath, float bodyAlpha)
    {
        var skeleton = new Skeleton(Walker);
        Walker.FindAnimation("Dead")!.Apply(skeleton, time, loop: false);
        skeleton.UpdateWorldTransform();
        var buffer = new QuadBuffer();
        Assert.Equal(quads, skeleton.FillQuads(buffer));
        // The body stays at index 1 in each case, even where the total drops from four quads to
        // three.
        var body = buffer.AsSpan()[1];
        Assert.Equal(bodyPath, body.Path);
        Assert.Equal(bodyAlpha, body.Color.a, 1e-2f);
    }

    [Fact]
    public void Bound_picture_handles_travel_with_the_quads_and_buffers_append()
    {
        // Loads its own copy of the rig, because BindPictures changes the data and the static Arm
        // is shared by the other tests.
        var data = TestRigs.Example("arm.json");
        data.BindPictures(path => "handle:" + path);
        var a = new Skeleton(data);
        var b = new Skeleton(data) { X = 10 };
        a.UpdateWorldTransform(); b.UpdateWorldTransform();
        var buffer = new QuadBuffer(2);
        a.FillQuads(buffer);
        b.FillQuads(buffer);
        Assert.Equal(4, buffer.Count);
        // Quads 0 and 1 belong to a, 2 and 3 to b; the offset of 10 on b tells them apart.
        Assert.Equal("handle:Rigs/Arm/fore", buffer[3].Handle);
        Assert.Equal(10f, buffer[2].BottomLeft.X, 1e-4f);
    }
}
