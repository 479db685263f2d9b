/*
 * Times the frame step of a runtime filled with moving objects, part of them with colliders, and
 * returns one line of JSON. Run creates the scene from a fixed seed, warms it up, then takes time
 * and allocated bytes around each Step. Within a step, Drifter moves its object and Counter
 * receives the trigger callbacks that the movement causes.
 */
using System.Diagnostics;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Physics;

namespace Rampart.Bench;

/// <summary>
/// One frame step of 2,000 objects with behaviours and 500 moving colliders: median time per step and
/// managed bytes allocated per step once warm.
/// </summary>
internal static class RuntimeBench
{
    /// <summary>
    /// Keeps its object moving for ever inside a bounded strip, so colliders go on meeting and
    /// parting throughout the run.
    /// </summary>
    private sealed class Drifter : Behaviour
    {
        public float Speed, Phase;
        protected override void Update()
        {
            var p = transform.localPosition;
            p.X += Speed * Time.deltaTime;
            // Only the right edge needs a check because Run gives speeds from 0.5 to 4, never
            // negative.
            if (p.X > 20f) p.X = -20f;
            // Y is computed from the time rather than added to, so it stays within -3 and 3 and
            // the first update replaces the random starting height.
            p.Y = MathF.Sin(Time.time + Phase) * 3f;
            transform.localPosition = p;
        }
    }

    /// <summary>
    /// Enter adds one and exit takes one away, so Hits follows the number of current overlaps.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Hits;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Hits--;
    }

    public static string Run(int frames = 600)
    {
        using var rt = new Runtime(seed: 7);
        var rng = new RandomSource(7);
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("o" + i);
            go.transform.localPosition = new Vector3(rng.Range(-20f, 20f), rng.Range(-3f, 3f), 0);
            var d = go.AddComponent<Drifter>();
            d.Speed = rng.Range(0.5f, 4f);
            d.Phase = rng.Range(0f, 6.28f);
            if (i < 500)
            {
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.6f, 0.6f);
                go.AddComponent<Counter>();
            }
        }
        const float dt = 1f / 60f;
        for (var i = 0; i < 120; i++) rt.Step(dt);

        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            rt.Step(dt);
            sw.Stop();
            // The counter covers this thread only, and is read outside the stopwatch's span so
            // that reading it is not timed.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var median = times[frames / 2];
        return FormattableString.Invariant($"{{\"bench\":\"runtime\",\"ms_per_step\":{median:0.000},\"bytes_per_step\":{bytes / frames},\"objects\":2000,\"colliders\":500,\"contacts\":{rt.Physics.ContactCount}}}");
    }
}
