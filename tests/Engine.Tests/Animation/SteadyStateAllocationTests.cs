/*
 * Measures the managed bytes allocated by repeated frames of animation, particles and drawing, and
 * expects zero. Each test does its setup first, including delegates, buffers and components, and
 * then passes one frame as a delegate to AllocatedOver, which warms it up and measures it. A
 * second assertion in each test proves that the frames did real work, since an idle frame would
 * also allocate nothing.
 */
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.Rendering.Particles;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Animation;

/// <summary>Once warmed up, a frame of animation and drawing-list work must not touch the managed heap.</summary>
public class SteadyStateAllocationTests
{
    // The least of three measures: a real per-frame allocation shows in every one, while a one-off of
    // the test host (tiered compilation swapping a method in the middle of a run) shows in one at most.
    private static long AllocatedOver(int frames, Action frame)
    {
        // Unmeasured warm-up, so that buffers reach their full size and first-call costs are paid
        // before counting starts.
        for (var i = 0; i < 300; i++) frame();
        var least = long.MaxValue;
        // One clean run is proof enough, so the loop stops as soon as the least is 0.
        for (var attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            // The counter covers this thread only: tests running beside this one do not disturb
            // it, but work a frame hands to another thread would go unseen.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void Skeletons_with_events_completions_and_a_local_hook()
    {
        var data = TestRigs.Example("walker.json");
        var walkers = new AnimatedSkeleton[8];
        var hits = 0;
        for (var i = 0; i < walkers.Length; i++)
        {
            // Speeds from 1 to 4.5 spread the events and completions over different frames.
            var w = walkers[i] = new AnimatedSkeleton(data) { TimeScale = 1 + i * 0.5f };
            w.Skeleton.FlipX = i % 2 == 0;
            var arm = w.Skeleton.FindBone("arm")!;
            // The closures are created here, once per walker; subscribing inside the measured
            // frame would itself allocate.
            w.UpdateLocal += _ => arm.Rotation += 10;
            w.AnimationState.Event += (_, _) => hits++;
            w.AnimationState.Complete += _ => hits++;
            w.AnimationState.SetAnimation(0, i % 2 == 0 ? "Attack" : "Walk", loop: true);
        }
        var buffer = new QuadBuffer(64);
        var bytes = AllocatedOver(2000, () =>
        {
            buffer.Clear();
            foreach (var w in walkers) { w.Update(1 / 60f); w.FillQuads(buffer); }
        });
        // Without a hit, the zero below would say nothing about the cost of raising events.
        Assert.True(hits > 0);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Frame_animators_and_particle_emitters()
    {
        var animator = new FrameAnimator(new FrameState("Attack", ["a", "b", "c"], 12, loop: true, new FrameEvent(1, "Release")));
        var releases = 0;
        animator.EventRaised += (_, _) => releases++;
        animator.Play("Attack");
        // The fixed seed makes each run emit the same particles.
        var emitter = new ParticleEmitter(new ParticleSettings
        {
            Capacity = 200, Looping = true, Rate = 60, Bursts = [new ParticleBurst(0, 10)], Lifetime = new(0.5f, 1.5f),
            ColorOverLife = new ColorGradient(new GradientKey(0, Color.white), new GradientKey(1, Color.clear)),
            SizeOverLife = new FloatCurve(new CurveKey(0, 1), new CurveKey(1, 0)),
        }, new RandomSource(1));
        emitter.Play();
        var buffer = new QuadBuffer(256);
        var bytes = AllocatedOver(2000, () =>
        {
            buffer.Clear();
            animator.Update(1 / 60f);
            animator.FillQuad(buffer, default, System.Numerics.Vector2.One, default, Color.white);
            emitter.Update(1 / 60f);
            emitter.FillQuads(buffer);
        });
        Assert.True(releases > 0 && emitter.AliveCount > 0);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Skeleton_components_stepped_by_the_runtime_and_drawn()
    {
        // Has to exist before the game objects, which are made in the current runtime and stepped
        // by it.
        using var rt = new Runtime(seed: 3);
        var rig = TestRigs.Example("walker.json");
        for (var i = 0; i < 20; i++)
        {
            var s = new GameObject("w" + i).AddComponent<SkeletonAnimation>();
            s.skeletonData = rig;
            s.AnimationName = i % 2 == 0 ? "Attack" : "Walk";
        }
        var list = new DrawList();
        // Kept in a local so that the measured frame passes an existing delegate. It finds no
        // sprite for any path, yet the quads are still expected in the list.
        Func<string, Sprite?> resolve = _ => null;
        var bytes = AllocatedOver(500, () =>
        {
            rt.Step(1 / 60f);
            list.Clear();
            SkeletonAnimation.AddAllToDrawList(list, resolve);
        });
        // The list is cleared each frame, so this is the last frame alone: 20 walkers with 4 quads
        // each.
        Assert.Equal(80, list.Count);
        Assert.Equal(0, bytes);
    }
}
