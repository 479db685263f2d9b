using System.Diagnostics;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Bench;

/// <summary>
/// Building the world's draw list: 2,000 moving sprite renderers on three sorting layers, a third of
/// them outside the view, a tenth nine-sliced. Median time of the draw phase per frame and managed bytes
/// allocated per frame once warm (the whole step, so the lists' cost shows against a bare step).
/// </summary>
internal static class RenderBench
{
    public static string Run(int frames = 600)
    {
        using var rt = new Runtime(seed: 7);
        rt.Logger.WriteToConsole = false;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var layers = new[] { 0, SortingLayer.Add("Ground"), SortingLayer.Add("Characters") };
        var atlas = new Texture("atlas", 256, 256, new byte[256 * 256 * 4]);
        var sprite = new Sprite("s", atlas, new PixelRect(0, 0, 64, 64), new Vector2(0.5f, 0), 100f, new Vector4(16, 16, 16, 16));
        var rng = new RandomSource(7);
        var renderers = new SpriteRenderer[2000];
        for (var i = 0; i < renderers.Length; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.localPosition = new Vector3(rng.Range(-13f, 13f), rng.Range(-5f, 5f), 0);
            go.transform.localEulerAngles = new Vector3(0, 0, rng.Range(0f, 360f));
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayerID = layers[i % 3];
            r.sortingOrder = rng.Range(-5, 5);
            if (i % 10 == 0) { r.drawMode = SpriteDrawMode.Sliced; r.size = new Vector2(1.5f, 1f); }
            renderers[i] = r;
        }
        var system = RenderSystem.For(rt);
        const float dt = 1f / 60f;
        void Move(int frame)
        {
            for (var i = 0; i < renderers.Length; i++)
            {
                var t = renderers[i].transform;
                var p = t.localPosition;
                p.X += ((i % 7) - 3) * 0.01f;
                if (p.X > 13f) p.X = -13f; else if (p.X < -13f) p.X = 13f;
                t.localPosition = p;
            }
        }
        for (var i = 0; i < 120; i++) { Move(i); rt.Step(dt); }

        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        var world = rt.GetService<RenderFrame>().World;
        for (var i = 0; i < frames; i++)
        {
            Move(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            rt.Step(dt);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // The draw phase alone, on the same frame's state.
            sw.Restart();
            system.Draw();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return FormattableString.Invariant($"{{\"bench\":\"render\",\"ms_per_draw\":{times[frames / 2]:0.000},\"bytes_per_step\":{bytes / frames},\"sprites\":{renderers.Length},\"drawn\":{system.DrawnSprites},\"culled\":{system.CulledSprites},\"quads\":{world.Count}}}");
    }
}
