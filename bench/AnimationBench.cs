/*
 * Times a whole animation frame and returns the result as one line of JSON. Run builds the scene
 * once, then the local Frame method steps the runtime, refills the draw list and sorts it. The
 * same Frame serves the warm-up and the timed loop, so both do identical work. The list and the
 * quad buffer are shared by all frames and cleared at the start of each, so the reported quad
 * count is that of the last frame, while the notices add up over warm-up and timed frames alike.
 */
using System.Diagnostics;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.Rendering.Particles;
using Rampart.Engine.Tweening;

namespace Rampart.Bench;

/// <summary>
/// A battle's worth of animation: 120 skeletons playing (half of them striking, with a local-update
/// hook turning a bone), 12 particle emitters and 12 frame animators, stepped and turned into the
/// world draw list. Median time per frame and managed bytes per frame once warm.
/// </summary>
internal static class AnimationBench
{
    /// <summary>
    /// Climbs from the folder of the running binary and returns the first match, so the depth of
    /// the build output does not matter. Parent is null at the root, which ends the loop and leads
    /// to the exception.
    /// </summary>
    private static string FindRig()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "examples", "walker.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("docs/examples/walker.json not found above " + AppContext.BaseDirectory);
    }

    public static string Run(int frames = 600)
    {
        using var rt = new Runtime(seed: 3);
        var rig = SkeletonJson.ReadFile(FindRig());
        var hits = 0;
        for (var i = 0; i < 120; i++)
        {
            var go = new GameObject("walker" + i);
            // Twenty columns and six rows, by integer division: walker 47 stands at x = 47 % 20 -
            // 10 = -3 and y = 47 / 20 - 3 = -1.
            go.transform.position = new Vector3(i % 20 - 10, i / 20 - 3, 0);
            var s = go.AddComponent<SkeletonAnimation>();
            s.skeletonData = rig;
            s.AnimationName = i % 2 == 0 ? "Attack" : "Walk";
            s.timeScale = 0.8f + i % 5 * 0.1f;
            s.initialFlipX = i % 3 == 0;
            var arm = s.Skeleton.FindBone("arm")!;
            // The bone is a local of the loop body, so each closure turns the arm of its own
            // skeleton.
            s.UpdateLocal += _ => arm.Rotation += 5;
            s.AnimationState.Event += (_, _) => hits++;
        }
        var random = new RandomSource(3);
        var emitters = new ParticleEmitter[12];
        var animators = new FrameAnimator[12];
        for (var i = 0; i < emitters.Length; i++)
        {
            emitters[i] = new ParticleEmitter(new ParticleSettings
            {
                Capacity = 100, Looping = true, Rate = 40, Bursts = [new ParticleBurst(0, 10)], Lifetime = new(0.5f, 1.5f),
                Speed = new(1, 3), Gravity = new Vector2(0, -4),
                ColorOverLife = new ColorGradient(new GradientKey(0, Color.white), new GradientKey(1, Color.clear)),
                SizeOverLife = new FloatCurve(new CurveKey(0, 1), new CurveKey(1, 0.2f)),
            }, random) { Position = new Vector2(i - 6, 2) };
            emitters[i].Play();
            animators[i] = new FrameAnimator(new FrameState("Attack", ["a", "b", "c", "d"], 12, loop: true, new FrameEvent(2, "Release")));
            animators[i].EventRaised += (_, _) => hits++;
            animators[i].Play("Attack");
        }
        var list = new DrawList();
        var quads = new QuadBuffer(2048);
        Sprite? NoPicture(string path) => null;
        // Converted to a delegate once, outside Frame, so that the conversion cannot count among
        // the bytes of a frame.
        Func<string, Sprite?> resolve = NoPicture;
        const float dt = 1f / 60f;

        void Frame()
        {
            rt.Step(dt);
            list.Clear();
            quads.Clear();
            SkeletonAnimation.AddAllToDrawList(list, resolve);
            for (var i = 0; i < emitters.Length; i++)
            {
                emitters[i].Update(dt);
                emitters[i].FillQuads(quads);
                animators[i].Update(dt);
                animators[i].FillQuad(quads, new Vector2(i, -4), Vector2.One, new Vector2(0.5f, 0), Color.white);
            }
            // Runs after the loop above has filled the buffer, and before the sort, which has to
            // see the particle and frame quads too.
            for (var i = 0; i < quads.Count; i++) list.Add(quads[i].ToDrawQuad(null, 0));
            list.Sort();
        }

        // 120 frames of 1/60 s are two simulated seconds, longer than the longest particle
        // lifetime of 1.5, so particles are already dying as well as being born when timing
        // starts.
        for (var i = 0; i < 120; i++) Frame();
        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Frame();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // The times are sorted, so index frames / 2 is the median (300 of 600); frames must be at
        // least 1. The byte figure is an integer division: 599 bytes over 600 frames print as 0.
        return FormattableString.Invariant($"{{\"bench\":\"animation\",\"ms_per_frame\":{times[frames / 2]:0.000},\"bytes_per_frame\":{bytes / frames},\"skeletons\":120,\"quads\":{list.Count},\"notices\":{hits}}}");
    }
}
