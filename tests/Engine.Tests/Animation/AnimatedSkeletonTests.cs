/*
 * Checks an animated skeleton through frame updates: a pose hook, freezing, time scale and world
 * transforms. The tests build their own AnimatedSkeleton over the shared rig data, start a clip on
 * track 0, then call Update, which advances the clock, raises events, runs the UpdateLocal hook
 * and refreshes world positions. Bones are read after Update, since that is when world values
 * follow a change.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;

namespace Rampart.Engine.Tests.Animation;

public class AnimatedSkeletonTests
{
    private static readonly SkeletonData Arm = TestRigs.Example("arm.json");
    private static readonly SkeletonData Walker = TestRigs.Example("walker.json");

    private static Vector2 Polar(float length, float degrees) =>
        new(length * MathF.Cos(degrees * Mathf.Deg2Rad), length * MathF.Sin(degrees * Mathf.Deg2Rad));

    // The hook adds rotation on top of this frame's animated pose; it must show in the world
    // transforms of the bone and its children, and must not pile up from frame to frame.
    [Theory]
    [InlineData(1, 0.25f, 30f)]
    [InlineData(4, 0.1f, 30f)]
    [InlineData(10, 0.05f, -45f)]
    public void Rotation_added_in_the_local_update_shows_in_world_transforms_without_accumulating(int frames, float step, float extra)
    {
        var arm = new AnimatedSkeleton(Arm);
        arm.AnimationState.SetAnimation(0, "Raise", loop: false);
        var upper = arm.Skeleton.FindBone("upper")!;
        var seenBeforeAdding = new List<float>();
        arm.UpdateLocal += a =>
        {
            // Reads the rotation before adding to it. If a frame started from the previous result
            // instead of the clip's pose, the last reading would already hold earlier extras.
            seenBeforeAdding.Add(upper.Rotation);
            upper.Rotation += extra;
        };
        for (var i = 0; i < frames; i++) arm.Update(step);

        var time = frames * step;
        // Raise turns the upper bone 90 degrees a second. Four steps of 0.1 s give 36 degrees, and
        // with 30 added the elbow lies at 66 degrees, 2 units out.
        var animated = 90f * time;
        Assert.Equal(animated, seenBeforeAdding[^1], 1e-3f);
        var elbow = arm.Skeleton.FindBone("fore")!.WorldPosition;
        Assert.True(Vector2.Distance(Polar(2, animated + extra), elbow) < 1e-4f, $"elbow at {elbow}");
    }

    [Fact]
    public void Frozen_keeps_pose_and_clock_and_raises_nothing_then_carries_on()
    {
        var walker = new AnimatedSkeleton(Walker);
        var hits = 0;
        walker.AnimationState.Event += (_, e) => { if (e.Name == "OnDamaging") hits++; };
        var entry = walker.AnimationState.SetAnimation(0, "Attack", loop: true)!;
        walker.Update(0.3f);
        var arm = walker.Skeleton.FindBone("arm")!;
        var rotation = arm.Rotation;
        var position = arm.WorldPosition;

        walker.Frozen = true;
        // Two seconds pass here, yet the track time must stay at 0.3.
        for (var i = 0; i < 20; i++) walker.Update(0.1f);
        Assert.Equal(0, hits);
        Assert.Equal(0.3f, entry.TrackTime, 1e-5f);
        Assert.Equal(rotation, arm.Rotation);
        Assert.Equal(position, arm.WorldPosition);

        walker.Skeleton.FlipX = true; // placement still follows while frozen
        walker.Update(0.1f);
        Assert.Equal(-position.X, arm.WorldX, 1e-4f);

        walker.Frozen = false;
        // The clock resumes from 0.3 and reaches 0.65, crossing the blow once; the frozen seconds
        // are not caught up.
        walker.Update(0.35f);
        Assert.Equal(1, hits);
    }

    // The blow rhythm of a walker: one "OnDamaging" per loop of "Attack", faster with the time scale.
    [Theory]
    [InlineData(1f, 0.02f, 150, 3)]
    [InlineData(2.5f, 0.02f, 150, 7)]
    [InlineData(2.5f, 3f, 1, 7)]
    public void Attack_strikes_once_per_loop_at_its_blow_event(float timeScale, float step, int frames, int expectedHits)
    {
        var walker = new AnimatedSkeleton(Walker) { TimeScale = timeScale };
        var hits = 0;
        walker.AnimationState.Event += (_, e) => { if (e.Name == "OnDamaging") hits++; };
        walker.AnimationState.SetAnimation(0, "Attack", loop: true);
        // 150 steps of 0.02 s make 3 s, or 7.5 s at scale 2.5. The single 3 s step must give the
        // same 7 hits.
        for (var i = 0; i < frames; i++) walker.Update(step);
        Assert.Equal(expectedHits, hits);
    }

    [Fact]
    public void The_world_pose_is_ready_from_creation_and_follows_the_skeleton_placement()
    {
        var walker = new AnimatedSkeleton(Walker);
        Assert.Equal(1f, walker.Skeleton.FindBone("hip")!.WorldY, 1e-5f);
        walker.Skeleton.X = 4;
        // A zero step moves no clip time but still recomputes the world pose, so the new X reaches
        // the hip.
        walker.Update(0);
        Assert.Equal(4f, walker.Skeleton.FindBone("hip")!.WorldX, 1e-5f);
    }
}
