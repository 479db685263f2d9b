using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Audio;

/// <summary>
/// Renders sound recipes once and keeps the result: in memory by the hash of the recipe, and on disk in
/// a cache folder (as 32-bit float WAV files named by that hash), so a second start does not render
/// again. The key covers the recipe text and <see cref="FormatVersion"/>; a change to the synthesiser
/// that changes its output bumps the version, and old files are simply no longer asked for.
/// Safe to use from loading threads.
/// </summary>
public sealed class SoundCache
{
    /// <summary>Version of the rendered output; part of every key.</summary>
    public const int FormatVersion = 1;

    public const string EffectExtension = ".sfx.json";
    public const string MusicExtension = ".music.json";

    private readonly string? _folder;
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _memory = new();
    // The same sound asked for under another name shares the samples, and stays one clip per name
    // (a device makes one buffer per clip).
    private readonly ConcurrentDictionary<(string Key, string Name), AudioClip> _named = new();
    // Recorded files, decoded once while they stay the same on disk.
    private readonly ConcurrentDictionary<string, (DateTime Written, long Size, AudioClip Clip)> _files = new();

    /// <param name="folder">Where rendered clips are kept between runs; null keeps them in memory only.</param>
    public SoundCache(string? folder = null) { _folder = folder; }

    public string? Folder => _folder;

    /// <summary>Number of distinct recipes held in memory.</summary>
    public int Count => _memory.Count;

    /// <summary>A sound effect from its recipe text. A bad recipe writes one error line naming <paramref name="name"/> and gives a short silent clip.</summary>
    public AudioClip Effect(string recipeJson, string name) => Get("effect", recipeJson, name,
        () => Synthesizer.RenderEffect(SoundRecipe.Parse(recipeJson), name));

    /// <summary>A piece of music from its recipe text; like <see cref="Effect"/>.</summary>
    public AudioClip Music(string recipeJson, string name) => Get("music", recipeJson, name,
        () => Synthesizer.RenderMusic(MusicRecipe.Parse(recipeJson), name));

    /// <summary>
    /// Loads a sound file by its kind: "*.sfx.json" (effect recipe), "*.music.json" (music),
    /// otherwise a WAV or OGG file. The clip is named after the file without its extensions.
    /// </summary>
    public AudioClip LoadFile(string path)
    {
        var file = Path.GetFileName(path);
        var kind = file.EndsWith(EffectExtension, StringComparison.OrdinalIgnoreCase) ? "effect"
            : file.EndsWith(MusicExtension, StringComparison.OrdinalIgnoreCase) ? "music" : null;
        if (kind == null) return LoadRecorded(path);

        var name = file[..^(kind == "effect" ? EffectExtension.Length : MusicExtension.Length)];
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Couldn't load sound \"{path}\": {(e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist." : e.Message)}");
            return AudioClip.Silent(name);
        }
        return kind == "effect" ? Get(kind, text, path, () => Synthesizer.RenderEffect(SoundRecipe.Parse(text), name), name)
                                : Get(kind, text, path, () => Synthesizer.RenderMusic(MusicRecipe.Parse(text), name), name);
    }

    private AudioClip LoadRecorded(string path)
    {
        string full;
        FileInfo info;
        try
        {
            full = Path.GetFullPath(path);
            info = new FileInfo(full);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return AudioClip.Load(path); // reports the problem
        }
        if (!info.Exists) { _files.TryRemove(full, out _); return AudioClip.Load(path); }
        if (_files.TryGetValue(full, out var known) && known.Written == info.LastWriteTimeUtc && known.Size == info.Length)
            return known.Clip;
        var clip = AudioClip.Load(full);
        if (!clip.isPlaceholder) _files[full] = (info.LastWriteTimeUtc, info.Length, clip);
        return clip;
    }

    /// <summary>The cache key of a recipe: SHA-256 of the format version, the kind and the exact text.</summary>
    public static string Key(string kind, string recipeText)
    {
        var bytes = Encoding.UTF8.GetBytes($"rampart-sound/{FormatVersion}/{kind}\n{recipeText}");
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    private AudioClip Get(string kind, string text, string source, Func<AudioClip> render, string? clipName = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var name = clipName ?? source;
        var key = Key(kind, text);
        var lazy = _memory.GetOrAdd(key, k => new Lazy<AudioClip>(() => Produce(k, source, name, render), LazyThreadSafetyMode.ExecutionAndPublication));
        var clip = lazy.Value;
        return clip.name == name ? clip : _named.GetOrAdd((key, name), _ => clip.WithName(name));
    }

    private AudioClip Produce(string key, string source, string name, Func<AudioClip> render)
    {
        var path = _folder == null ? null : Path.Combine(_folder, key + ".wav");
        if (path != null && File.Exists(path))
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                var cached = WavFile.Read(bytes, name, path);
                Touch(path);
                return cached;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"Sound cache file \"{path}\" is unreadable ({e.Message}); rendering \"{source}\" again.");
            }
        }

        AudioClip clip;
        try { clip = render(); }
        catch (SoundRecipeException e)
        {
            Log.Error($"Couldn't render sound \"{source}\": {e.Message}");
            return AudioClip.Silent(name);
        }

        if (path != null) Store(path, clip);
        return clip;
    }

    /// <summary>A file read from the cache counts as used, so <see cref="Prune"/> keeps it.</summary>
    private static void Touch(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a read-only cache still serves */ }
    }

    /// <summary>
    /// Deletes rendered files of the cache folder that no run has used for <paramref name="unusedFor"/>
    /// (old versions of changed recipes), and temporary files left by a crash. Returns how many went.
    /// </summary>
    public int Prune(TimeSpan unusedFor)
    {
        if (_folder == null || !Directory.Exists(_folder)) return 0;
        var limit = DateTime.UtcNow - unusedFor;
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_folder))
            {
                var name = Path.GetFileName(file);
                var rendered = name.Length == 68 && name.EndsWith(".wav", StringComparison.Ordinal);
                var temporary = name.EndsWith(".tmp", StringComparison.Ordinal);
                if (!rendered && !temporary) continue; // not ours
                try
                {
                    if (File.GetLastWriteTimeUtc(file) >= (temporary ? DateTime.UtcNow.AddHours(-1) : limit)) continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Couldn't tidy the sound cache \"{_folder}\": {e.Message}");
        }
        return removed;
    }

    /// <summary>Writes to a temporary file first, so a crash never leaves half a file under the real name.</summary>
    private static void Store(string path, AudioClip clip)
    {
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
            WavFile.Write(temp, clip, WavEncoding.Float32);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Couldn't write sound cache file \"{path}\": {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
