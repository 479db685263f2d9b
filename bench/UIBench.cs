/*
 * Steps the interface sample screen in a headless loop and returns its costs as one line of JSON.
 * Run builds the screen, lets it settle with unmeasured steps, then calls Measure twice on the
 * same runtime, so the scrolling pass starts from the state the resting pass left.
 */
using System.Diagnostics;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI.Samples;

namespace Rampart.Bench;

/// <summary>
/// Frames of the interface sample screen: at rest (pointer over the list), and while the list scrolls
/// under the wheel every frame. Median time per step and managed bytes allocated per step once warm.
/// </summary>
internal static class UIBench
{
    public static string Run(int frames = 600)
    {
        using var rt = new Runtime(seed: 5);
        rt.Logger.WriteToConsole = false;
        UISample.Build();
        rt.Input.Queue(new InputEvent.PointerMove(new Vector2(1400, 600)));
        const float dt = 1f / 60f;
        // Two simulated seconds pass unmeasured, which keeps first-time work such as JIT
        // compilation out of the figures.
        for (var i = 0; i < 120; i++) rt.Step(dt);
        var (rest, restBytes) = Measure(rt, frames, null);
        var wheel = 0;
        // The wheel reverses every 30 steps: calls 0 to 29 send -1, calls 30 to 59 send 1.
        var (scrolling, scrollBytes) = Measure(rt, frames, () => rt.Input.Queue(new InputEvent.Wheel((wheel++ / 30) % 2 == 0 ? -1 : 1)));
        var quads = rt.GetService<RenderFrame>().Screen.Count;
        return FormattableString.Invariant(
            $"{{\"bench\":\"ui\",\"ms_per_step_at_rest\":{rest:0.000},\"bytes_per_step_at_rest\":{restBytes},\"ms_per_step_scrolling\":{scrolling:0.000},\"bytes_per_step_scrolling\":{scrollBytes},\"quads\":{quads}}}");
    }

    private static (double median, long bytes) Measure(Runtime rt, int frames, Action? beforeStep)
    {
        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            beforeStep?.Invoke();
            // Read after beforeStep, so allocations made while queueing input aren't charged to
            // the step; other threads' allocations aren't counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            rt.Step(1f / 60f);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Sorted for the median: 600 frames give index 300, the upper of the two middle values.
        // Needs at least one frame.
        Array.Sort(times);
        return (times[frames / 2], bytes / frames);
    }
}
