/*
 * Poses the example arm rig and compares the bones with positions worked out by hand from lengths
 * and angles. A test builds its own Skeleton over the shared rig data, lets an animation write
 * local rotations through Apply, then calls UpdateWorldTransform before it reads world values;
 * local rotations can be read straight after Apply. The curve test needs no skeleton and drives
 * KeyCurve directly. Near and NearAngle hold the tolerances for points and for angles.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Animation;

public class SkeletonPoseTests
{
    private static readonly SkeletonData Arm = TestRigs.Example("arm.json");
    private const float Tol = 1e-4f;

    /// <summary>
    /// Angles are in degrees, counter-clockwise from +X, so Polar(2, 90) is about (0, 2).
    /// </summary>
    private static Vector2 Polar(float length, float degrees) =>
        new(length * MathF.Cos(degrees * Mathf.Deg2Rad), length * MathF.Sin(degrees * Mathf.Deg2Rad));

    private static void Near(Vector2 expected, Vector2 actual, float tol = Tol)
    {
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares through DeltaAngle, so angles a full turn apart count as equal; the flip test can
    /// then expect 180 - a without caring which turn the skeleton reports.
    /// </summary>
    private static void NearAngle(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < tol, $"expected {expected} degrees, got {actual}");

    // "Raise": the upper arm turns linearly 0 -> 90 over 1 s; the forearm's first key is stepped,
    // so it holds 0 until 0.5 s and then jumps to 45. A one-shot holds its end pose.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 22.5f, 0f)]
    [InlineData(0.49f, 44.1f, 0f)]
    [InlineData(0.5f, 45f, 45f)]
    [InlineData(0.8f, 72f, 45f)]
    [InlineData(1f, 90f, 45f)]
    [InlineData(3f, 90f, 45f)]
    public void Linear_and_stepped_keys_pose_bones_and_children_follow_their_parent(float time, float upper, float fore)
    {
        var skeleton = new Skeleton(Arm);
        Arm.FindAnimation("Raise")!.Apply(skeleton, time, loop: false);
        skeleton.UpdateWorldTransform();

        var upperBone = skeleton.FindBone("upper")!;
        var foreBone = skeleton.FindBone("fore")!;
        Assert.Equal(upper, upperBone.Rotation, Tol);
        Assert.Equal(fore, foreBone.Rotation, Tol);

        // The forearm hangs 2 units along the upper arm, so its angle adds to its parent's. At 0.8
        // s the elbow is at Polar(2, 72), about (0.62, 1.90), and the forearm points at 72 + 45 =
        // 117 degrees.
        var elbow = Polar(2, upper);
        Near(elbow, foreBone.WorldPosition);
        Near(elbow + Polar(1.5f, upper + fore), foreBone.LocalToWorld(new Vector2(1.5f, 0)));
        NearAngle(upper + fore, foreBone.WorldRotationX);
    }

    [Fact]
    public void A_looping_pose_wraps_and_a_time_before_the_first_key_takes_the_first_value()
    {
        var skeleton = new Skeleton(Arm);
        var raise = Arm.FindAnimation("Raise")!;
        // 1.25 s wraps to 0.25 s of the 1 s animation, hence 22.5 degrees. The same skeleton is
        // then posed at -1 s, so the second Apply must overwrite that angle and not merely leave
        // it alone.
        raise.Apply(skeleton, 1.25f, loop: true);
        Assert.Equal(22.5f, skeleton.FindBone("upper")!.Rotation, Tol);
        raise.Apply(skeleton, -1f, loop: false);
        Assert.Equal(0f, skeleton.FindBone("upper")!.Rotation, Tol);
    }

    // The curve is checked against points of the Bézier itself: for a parameter s, the curve passes
    // through (x(s), y(s)), so easing x(s) must give y(s).
    [Theory]
    [InlineData(0.42f, 0f, 0.58f, 1f)]
    [InlineData(0.25f, 0.1f, 0.25f, 1f)]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0.6f, -0.4f, 0.3f, 1.5f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void Bezier_keys_follow_the_curve_between_their_control_points(float cx1, float cy1, float cx2, float cy2)
    {
        var curve = KeyCurve.Bezier(cx1, cy1, cx2, cy2);
        // One coordinate of a cubic Bézier from 0 to 1; the start point's term is zero and drops
        // out. With s = 0.5, p1 = 0.42 and p2 = 0.58 it gives 0.1575 + 0.2175 + 0.125 = 0.5.
        static float B(float s, float p1, float p2) => 3 * (1 - s) * (1 - s) * s * p1 + 3 * (1 - s) * s * s * p2 + s * s * s;
        for (var s = 0.05f; s < 1f; s += 0.1f)
            Assert.Equal(B(s, cy1, cy2), curve.Ease(B(s, cx1, cx2)), 1e-3f);
        // The ends are compared exactly, without a tolerance, so a segment starts and finishes on
        // its key values.
        Assert.Equal(0f, curve.Ease(0f));
        Assert.Equal(1f, curve.Ease(1f));
    }

    // "Wave" eases the forearm -30 -> 30 -> -30 with an ease-in-out curve on both segments.
    [Theory]
    [InlineData(0f, -30f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0.75f, 0f)]
    public void Bezier_keys_pose_the_symmetric_points_of_an_ease_in_out(float time, float expected)
    {
        var skeleton = new Skeleton(Arm);
        Arm.FindAnimation("Wave")!.Apply(skeleton, time, loop: true);
        Assert.Equal(expected, skeleton.FindBone("fore")!.Rotation, 1e-3f);
    }

    [Fact]
    public void Bezier_ease_in_lags_behind_a_straight_line_early_in_the_segment()
    {
        // 0.05 s is a tenth of the 0.5 s segment, so a straight line would have covered 6 of the
        // 60 degrees. The range asks for at least half a degree of lag and forbids dipping below
        // the first key.
        var skeleton = new Skeleton(Arm);
        Arm.FindAnimation("Wave")!.Apply(skeleton, 0.05f, loop: true);
        var eased = skeleton.FindBone("fore")!.Rotation;
        Assert.InRange(eased, -30f, -24.5f); // a straight line would be at -24
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.7f, false)]
    [InlineData(0.7f, true)]
    public void Flip_mirrors_every_bone_across_the_skeleton_origin(float time, bool alsoPlaced)
    {
        var plain = new Skeleton(Arm);
        var flipped = new Skeleton(Arm) { FlipX = true };
        foreach (var s in new[] { plain, flipped })
        {
            if (alsoPlaced) { s.X = 5; s.Y = -1; s.Scale = new Vector2(2, 2); }
            Arm.FindAnimation("Raise")!.Apply(s, time, loop: false);
            s.UpdateWorldTransform();
        }
        for (var i = 0; i < plain.Bones.Count; i++)
        {
            var p = plain.Bones[i]; var f = flipped.Bones[i];
            // The mirror line runs through the skeleton's own X, not through world zero: x becomes
            // 2 * originX - x. Placed at 5, a point at 6 must land at 4, and an axis at 30 degrees
            // must turn to 150.
            var originX = alsoPlaced ? 5f : 0f;
            Near(new Vector2(2 * originX - p.WorldX, p.WorldY), f.WorldPosition);
            NearAngle(180f - p.WorldRotationX, f.WorldRotationX);
            var tip = new Vector2(1, 0);
            // A second point along the bone brings its scale into the check, which origin and
            // angle alone would miss.
            var pt = p.LocalToWorld(tip); var ft = f.LocalToWorld(tip);
            Near(new Vector2(2 * originX - pt.X, pt.Y), ft);
        }
    }

    [Fact]
    public void Root_placement_scales_and_moves_world_positions()
    {
        // Scale, then rotation, then position: the elbow at (2, 0) grows to (4, 0), turns to (0,
        // 4) and moves to (3, 8). Another order would give another point.
        var skeleton = new Skeleton(Arm) { X = 3, Y = 4, Scale = new Vector2(2, 2), Rotation = 90 };
        skeleton.UpdateWorldTransform();
        Near(new Vector2(3, 8), skeleton.FindBone("fore")!.WorldPosition);
        Near(new Vector2(3, 8), skeleton.GetBoneWorldPosition("fore")!.Value);
        Assert.Equal(2f, skeleton.FindBone("fore")!.WorldScaleX, Tol);
    }

    [Fact]
    public void Lookups_by_name_are_exact_and_a_miss_is_logged()
    {
        var skeleton = new Skeleton(Arm);
        // Other test classes may log at the same time, so the marker keeps only lines that hold
        // this odd spelling.
        using var log = new LogCapture("UPPER");
        Assert.Null(skeleton.FindBone("UPPER"));
        Assert.Null(skeleton.FindSlot("UPPER"));
        Assert.Null(skeleton.GetBoneWorldPosition("UPPER"));
        // Three lookups, three lines: a miss in GetBoneWorldPosition must be logged once, not
        // again by an inner lookup.
        Assert.Equal(3, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith("Couldn't find", l.Message));
        Assert.Same(skeleton.Slots[1], skeleton.FindSlot("fore"));
    }
}
