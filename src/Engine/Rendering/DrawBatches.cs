using Rampart.Engine.Core;

namespace Rampart.Engine.Rendering;

/// <summary>The draw calls a frame's lists cost, and how many of them change the texture.</summary>
public readonly record struct BatchCount(int Batches, int TextureSwitches)
{
    public static BatchCount operator +(BatchCount a, BatchCount b) => new(a.Batches + b.Batches, a.TextureSwitches + b.TextureSwitches);
}

/// <summary>
/// How the window's drawer cuts a list into batches: a new one where the texture or the clip rectangle
/// changes, or where a batch is full. Counted here so that a headless run measures the same batches.
/// </summary>
public static class DrawBatches
{
    /// <summary>Quads in one batch at most.</summary>
    public const int MaxQuads = 4096;

    public static BatchCount Count(DrawList list)
    {
        var n = list.Count;
        if (n == 0) return default;
        var clips = list.Clips.Count;
        int batches = 1, switches = 1, inBatch = 0;
        object? texture = list[0].Texture;
        var clip = ClipOf(list[0].Clip, clips);
        for (var i = 0; i < n; i++)
        {
            ref var q = ref list[i];
            var c = ClipOf(q.Clip, clips);
            var sameTexture = ReferenceEquals(q.Texture, texture);
            if (!sameTexture || c != clip || inBatch == MaxQuads)
            {
                batches++;
                if (!sameTexture) switches++;
                texture = q.Texture;
                clip = c;
                inBatch = 0;
            }
            inBatch++;
        }
        return new BatchCount(batches, switches);
    }

    public static BatchCount Count(RenderFrame frame) => Count(frame.World) + Count(frame.Screen);

    private static int ClipOf(int clip, int clips) => clip >= 0 && clip < clips ? clip : -1;
}
