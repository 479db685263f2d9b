using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Audio;

/// <summary>
/// Sounds from the content folder of the run (<see cref="Resources.Library"/>): recipes are rendered
/// through the run's <see cref="SoundCache"/>, kept in the "sounds" folder of <see cref="CacheFolder.Default"/>.
/// </summary>
public static class AudioResources
{
    /// <summary>Extensions tried, in this order, for a content path given without one.</summary>
    public static readonly string[] Extensions = [SoundCache.EffectExtension, SoundCache.MusicExtension, ".ogg", ".wav"];

    private static SoundCache? s_processCache;
    private static readonly object s_gate = new();

    /// <summary>The sound cache of the current run (a service of the runtime); set it to move or drop the disk cache.</summary>
    public static SoundCache Cache
    {
        get
        {
            lock (s_gate)
            {
                var runtime = Runtime.Current;
                if (runtime == null) return s_processCache ??= MakeDefault();
                var cache = runtime.TryGetService<SoundCache>();
                if (cache == null) runtime.SetService(cache = MakeDefault());
                return cache;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_gate)
            {
                var runtime = Runtime.Current;
                if (runtime == null) s_processCache = value;
                else runtime.SetService(value);
            }
        }
    }

    /// <summary>Rendered sounds no run has used for this long are removed when a run's cache is made.</summary>
    public static readonly TimeSpan UnusedCacheLifetime = TimeSpan.FromDays(30);

    private static SoundCache MakeDefault()
    {
        var cache = new SoundCache(Path.Combine(CacheFolder.Default, "sounds"));
        cache.Prune(UnusedCacheLifetime);
        return cache;
    }

    /// <summary>
    /// One sound by content path, extension optional ("Sounds/HitEnemy" finds HitEnemy.sfx.json,
    /// .music.json, .ogg or .wav, in that order). Missing: one error line and a short silent clip.
    /// </summary>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var library = Resources.Library;
        var full = library.FindFile(path, Extensions, onlyThese: true);
        if (full == null)
        {
            Log.Error($"Couldn't find sound '{path}' in {library.Root}.");
            return AudioClip.Silent(StemOf(Path.GetFileName(path.Replace('\\', '/'))));
        }
        return Cache.LoadFile(full);
    }

    /// <summary>Every sound of a folder, in the content order of their names (other files are passed over).</summary>
    public static IReadOnlyList<AudioClip> LoadAll(string folder)
    {
        var result = new List<AudioClip>();
        var cache = Cache;
        foreach (var asset in Resources.Library.LoadAll(folder))
        {
            if (!IsSound(asset.FullPath)) continue;
            result.Add(cache.LoadFile(asset.FullPath));
        }
        return result;
    }

    internal static bool IsSound(string file)
    {
        foreach (var ext in Extensions)
            if (file.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The file name without its sound extension ("coin.sfx.json" is "coin").</summary>
    internal static string StemOf(string fileName)
    {
        foreach (var ext in Extensions)
            if (fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return fileName[..^ext.Length];
        return fileName;
    }
}
