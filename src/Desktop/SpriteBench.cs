using System.Globalization;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Desktop;

/// <summary>What the sprite benchmark draws and for how long.</summary>
internal sealed record SpriteBenchSettings
{
    /// <summary>Frames measured for each side (ours and the bare loop), after <see cref="WarmUpFrames"/> each.</summary>
    public int Frames { get; init; } = 600;
    public int WarmUpFrames { get; init; } = 60;
    public int Sprites { get; init; } = 2000;
    public int Labels { get; init; } = 30;
    public int Skeletons { get; init; } = 10;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int Seed { get; init; } = 7;
    /// <summary>The content folder (found next to the executable or above the current folder when null).</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Where the packed atlas is cached (the player's cache folder when null).</summary>
    public string? CacheFolder { get; init; }
    /// <summary>Pictures of the last measured frame of each side: this file for ours, "-bare" before its extension for the bare loop.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>The sprite benchmark's figures: median CPU milliseconds a frame for each side, their ratio, and our bytes allocated a frame.</summary>
/// <remarks><see cref="StepMs"/> and <see cref="DrawerMs"/> split ours: the runtime's step with its draw lists, then the GPU drawer.</remarks>
internal sealed record SpriteBenchResult(double OursMs, double BareMs, long BytesPerFrame, int Frames, int Quads, int Batches, int Pages, double StepMs = 0, double DrawerMs = 0)
{
    public double Ratio => BareMs > 0 ? OursMs / BareMs : double.PositiveInfinity;

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"bench\":\"sprites\",\"ours_ms\":{OursMs:0.000},\"bare_ms\":{BareMs:0.000},\"ratio\":{Ratio:0.000},\"bytes_per_frame\":{BytesPerFrame},\"step_ms\":{StepMs:0.000},\"drawer_ms\":{DrawerMs:0.000},\"frames\":{Frames},\"quads\":{Quads},\"batches\":{Batches},\"atlas_pages\":{Pages}}}");
}

/// <summary>
/// The sprite benchmark in a window: thousands of sprites packed into atlases from the content's
/// pictures, interface labels and animated rigs, drawn every frame two ways in the same run, frame
/// about frame. Ours is the runtime's step (the behaviours' update, the skeletons, the world and screen
/// draw lists, sorted) plus the GPU drawer turning the lists into vertex batches and submitting them.
/// Bare is what a plain MonoGame game would do for the same picture: the same motion on arrays, the
/// same rig poses, one <see cref="SpriteBatch"/> over the same device textures, the labels through
/// FontStashSharp. Presenting the frame (the GPU's own work) is outside both.
/// </summary>
internal static class SpriteBench
{
    /// <summary>Runs the benchmark in a window of its own (one per process, as any MonoGame window).</summary>
    public static SpriteBenchResult Run(SpriteBenchSettings settings)
    {
        if (settings.Frames < 1 || settings.WarmUpFrames < 0 || settings.Sprites < 0 || settings.Labels < 0 || settings.Skeletons < 0)
            throw new ArgumentOutOfRangeException(nameof(settings), "The sprite benchmark needs at least one frame and no negative counts.");
        var logger = new Logger { WriteToConsole = false };
        using var runtime = new Runtime(settings.Seed, logger);
        runtime.MakeCurrent();
        var root = settings.ContentRoot != null ? new ContentRoot(settings.ContentRoot) : ContentRoot.Find()
            ?? throw new DirectoryNotFoundException("Couldn't find the content folder next to the executable or above the current folder.");
        var scene = SpriteBenchScene.Build(runtime, new ContentLibrary(root), settings);
        using var window = new SpriteBenchWindow(runtime, scene, settings);
        window.Run();
        if (window.Failure != null) throw new InvalidOperationException($"The sprite benchmark failed: {window.Failure.Message}", window.Failure);
        return window.Result ?? throw new InvalidOperationException("The sprite benchmark's window closed before it finished.");
    }

    internal static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        var n = copy.Length;
        return n % 2 == 1 ? copy[n / 2] : (copy[n / 2 - 1] + copy[n / 2]) * 0.5;
    }
}
