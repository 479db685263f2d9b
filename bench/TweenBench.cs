/*
 * Times one pass of the tween manager under a constant load and returns one line of JSON. Run
 * starts four endless tweens on each of 500 objects, the fourth being a sequence, and warms them
 * up. Each timed round first steps the runtime, then measures a direct call of the manager's
 * Update.
 */
using System.Diagnostics;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Bench;

/// <summary>
/// The tween pass with 2,000 running tweens (moves, fades and value tweens, looping for ever, some
/// delayed, some in sequences): median time per pass and managed bytes allocated per pass once warm.
/// </summary>
internal static class TweenBench
{
    /// <summary>
    /// The least a component needs for DOFade to work on it: a colour to read and write.
    /// </summary>
    private sealed class Glow : Component, IHasColor
    {
        public Color color { get; set; } = Color.white;
    }

    public static string Run(int frames = 600)
    {
        using var rt = new Runtime(seed: 7);
        var values = new float[500];
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("o" + i);
            // Durations from 1 to 2 s keep the tweens from all turning round in the same frame.
            go.transform.DOMoveX(5f + i % 7, 1f + i % 5 * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            go.transform.DOScale(1.5f, 0.5f).SetLoops(-1, LoopType.Restart).SetDelay(i % 3 * 0.1f);
            go.AddComponent<Glow>().DOFade(0f, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
            // Closures share the for variable, which is 500 once the loop ends and outside the
            // array; the copy gives each sequence its own index.
            var k = i;
            var target = go.transform;
            Tween.Sequence()
                .Append(Tween.To(() => values[k], v => values[k] = v, 10f, 0.5f))
                .Append(target.DOMoveY(2f, 0.5f))
                .AppendCallback(() => values[k] = 0f)
                .SetLoops(-1);
        }
        var manager = TweenManager.For(rt);
        const float dt = 1f / 60f;
        for (var i = 0; i < 120; i++) rt.Step(dt);

        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            // Kept outside the measured span, so the step's other work is not charged to the pass.
            rt.Step(dt);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            manager.Update();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var median = times[frames / 2];
        return FormattableString.Invariant($"{{\"bench\":\"tweens\",\"ms_per_pass\":{median:0.000},\"bytes_per_pass\":{bytes / frames},\"tweens\":{manager.ActiveCount}}}");
    }
}
