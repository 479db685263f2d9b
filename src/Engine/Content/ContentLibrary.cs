using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Content;

/// <summary>
/// Reads content by relative path: folders of assets, texts, JSON and pictures. Nothing here throws
/// for bad content: a missing or malformed file gives one error line naming it, and null (text, JSON)
/// or the magenta stand-in (pictures).
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>Extensions tried, in this order, for a picture path given without one.</summary>
    public static readonly string[] PictureExtensions = [".svg", ".png"];

    /// <summary>Extensions preferred for a text path given without one; any other file of that name is taken after them.</summary>
    public static readonly string[] TextExtensions = [".txt", ".csv", ".tsv", ".json"];

    internal const string MetaSuffix = ".meta.json";

    private readonly ConcurrentDictionary<(string path, PixelSize size), Sprite> _sprites = new();
    private readonly List<SpriteAtlas> _atlases = [];
    private readonly object _gate = new();

    public ContentRoot Root { get; }

    /// <summary>
    /// A folder where pictures loaded one by one are kept once drawn (the atlas builder's picture cache):
    /// a later start reads them instead of drawing them again. Null (tests, tools) draws every time.
    /// </summary>
    public string? PictureCacheFolder { get; set; }

    public ContentLibrary(ContentRoot root) { Root = root; }

    public ContentLibrary(string rootPath) : this(new ContentRoot(rootPath)) { }

    // ----- folders -----

    /// <summary>
    /// The files of a folder (not of its subfolders), sorted by asset name in ordinal order (so "B" comes
    /// before "a" and "10" before "9"), then by full file name. Sidecar ".meta.json" files are left out.
    /// A missing folder gives an empty list and one error line.
    /// </summary>
    public IReadOnlyList<ResourceAsset> LoadAll(string folder)
    {
        var full = Root.Resolve(folder);
        // A folder the root resolves has a normal form.
        var rel = ContentRoot.Normalize(folder);
        if (full == null || rel == null) return [];
        if (!Directory.Exists(full))
        {
            Log.Error($"Couldn't find content folder '{folder}' in {Root}.");
            return [];
        }
        var list = new List<ResourceAsset>();
        foreach (var file in Directory.EnumerateFiles(full))
        {
            var fileName = Path.GetFileName(file);
            if (fileName.EndsWith(MetaSuffix, StringComparison.OrdinalIgnoreCase) || fileName.StartsWith('.')) continue;
            list.Add(new ResourceAsset(Path.GetFileNameWithoutExtension(fileName), rel.Length == 0 ? fileName : rel + "/" + fileName, file));
        }
        list.Sort(static (a, b) =>
        {
            var c = string.CompareOrdinal(a.Name, b.Name);
            return c != 0 ? c : string.CompareOrdinal(a.Path, b.Path);
        });
        return list;
    }

    /// <summary>
    /// Every JSON file of a folder read into <typeparamref name="T"/>, in the order of <see cref="LoadAll(string)"/>.
    /// A file that does not read gives one error line and is left out; the others still load.
    /// </summary>
    public IReadOnlyList<LoadedAsset<T>> LoadAll<T>(string folder, JsonSerializerOptions? options = null)
    {
        var result = new List<LoadedAsset<T>>();
        foreach (var asset in LoadAll(folder))
        {
            if (!asset.Extension.Equals(".json", StringComparison.OrdinalIgnoreCase)) continue;
            var value = ReadJsonFile<T>(asset.FullPath, asset.Path, options);
            if (value != null) result.Add(new LoadedAsset<T>(asset.Name, asset.Path, value));
        }
        return result;
    }

    /// <summary>Every picture (SVG or PNG) of a folder as a sprite, in the order of <see cref="LoadAll(string)"/>; an SVG and a PNG of one name give the SVG.</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string folder, PixelSize size = default)
    {
        var result = new List<Sprite>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in LoadAll(folder))
        {
            if (Array.IndexOf(PictureExtensions, asset.Extension.ToLowerInvariant()) < 0) continue;
            var stem = asset.Path[..^asset.Extension.Length];
            if (seen.Add(stem)) result.Add(LoadSprite(stem, size));
        }
        return result;
    }

    // ----- single files -----

    /// <summary>
    /// Finds the file of a content path: the exact file when it exists, else a file of that name with
    /// one of <paramref name="extensions"/> (in their order), else, unless <paramref name="onlyThese"/>,
    /// any other file of that name. Null when nothing is there or the path is refused (an error line
    /// is written for a refused path only).
    /// </summary>
    public string? FindFile(string path, IReadOnlyList<string> extensions, bool onlyThese)
    {
        var full = Root.Resolve(path);
        if (full == null) return null;
        if (File.Exists(full) && (!onlyThese || Contains(extensions, Path.GetExtension(full)))) return full;
        var dir = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        if (dir == null || stem.Length == 0 || !Directory.Exists(dir)) return null;
        foreach (var ext in extensions)
        {
            var candidate = Path.Combine(dir, stem + ext);
            if (File.Exists(candidate)) return candidate;
        }
        if (onlyThese) return null;
        string? best = null;
        foreach (var file in Directory.EnumerateFiles(dir, stem + ".*"))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(MetaSuffix, StringComparison.OrdinalIgnoreCase)) continue;
            if (!string.Equals(Path.GetFileNameWithoutExtension(name), stem, StringComparison.Ordinal)) continue;
            if (best == null || string.CompareOrdinal(name, Path.GetFileName(best)) < 0) best = file;
        }
        return best;
    }

    private static bool Contains(IReadOnlyList<string> extensions, string ext)
    {
        foreach (var e in extensions) if (string.Equals(e, ext, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The bytes of a content file (extension optional); null and an error line when missing.</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = FindFile(path, TextExtensions, onlyThese: false);
        if (file == null)
        {
            if (ContentRoot.Normalize(path) != null) Log.Error($"Couldn't find content file '{path}' in {Root}.");
            return null;
        }
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Couldn't read content file '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>A text file decoded as UTF-8 (a byte-order mark is dropped); the extension may be left out.</summary>
    public string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes == null ? null : DecodeText(bytes);
    }

    /// <summary>A JSON file (".json" may be left out) read into <typeparamref name="T"/>; null and one error line when missing or malformed.</summary>
    public T? LoadJson<T>(string path, JsonSerializerOptions? options = null)
    {
        var file = FindFile(path, [".json"], onlyThese: false);
        if (file == null)
        {
            if (ContentRoot.Normalize(path) != null) Log.Error($"Couldn't find content file '{path}' in {Root}.");
            return default;
        }
        return ReadJsonFile<T>(file, Root.ToRelative(file), options);
    }

    private static T? ReadJsonFile<T>(string fullPath, string shownPath, JsonSerializerOptions? options)
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllBytes(fullPath), options ?? DefaultJsonOptions);
            if (value == null) Log.Error($"Malformed JSON in '{shownPath}': the document is null.");
            return value;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}" : "";
            Log.Error($"Malformed JSON in '{shownPath}'{where}: {FirstLine(e.Message)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"Couldn't read JSON '{shownPath}': {FirstLine(e.Message)}");
        }
        return default;
    }

    /// <summary>Options used when none are given: field names as written, fields included, comments and trailing commas allowed.</summary>
    public static JsonSerializerOptions DefaultJsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    internal static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i].TrimEnd('\r');
    }

    // ----- pictures -----

    /// <summary>
    /// Registers a built atlas: its sprites are returned by <see cref="LoadSprite"/> for the same path and
    /// size. Pictures of it loaded on their own before it was ready move onto its pages, so that what
    /// already draws them batches with the rest (and their own textures are let go).
    /// </summary>
    public void AddAtlas(SpriteAtlas atlas)
    {
        lock (_gate)
        {
            _atlases.Add(atlas);
            foreach (var (key, loaded) in _sprites)
            {
                if (!atlas.TryGetSprite(key.path, key.size, out var packed) || packed.isStandIn) continue;
                if (packed.rect.width != loaded.rect.width || packed.rect.height != loaded.rect.height) continue;
                loaded.MoveTo(packed.texture, packed.rect);
                _sprites.TryRemove(key, out _);
            }
        }
    }

    /// <summary>
    /// A picture by path; without an extension the SVG is preferred to the PNG. SVGs are drawn at
    /// <paramref name="size"/>. Loaded once per path and size. A missing or malformed picture gives one
    /// error line and the magenta stand-in (which is not kept, so a fixed file loads on the next call).
    /// </summary>
    public Sprite LoadSprite(string path, PixelSize size = default)
    {
        var key = (ContentRoot.Normalize(path) ?? path, size);
        lock (_gate)
            foreach (var atlas in _atlases)
                if (atlas.TryGetSprite(key.Item1, size, out var onPage)) return onPage;
        if (_sprites.TryGetValue(key, out var cached)) return cached;

        var source = PictureSource.Read(this, path);
        var cacheFile = PictureCacheFolder != null && source.Bytes != null ? Path.Combine(PictureCacheFolder, source.CacheKey(size, AtlasBuilder.PipelineVersion) + ".px") : null;
        // Kept in the picture cache: read packed, unpacked only when first drawn. A background that a
        // screen holds without drawing it (the flat picture under its living layers, the other places'
        // pictures) costs its packed bytes, not its 8 megabytes of pixels.
        var packed = cacheFile != null ? PixelFile.TryReadPacked(cacheFile) : null;
        var standIn = false;
        if (packed == null)
        {
            var image = source.Rasterise(size, out standIn);
            if (cacheFile != null && !standIn)
            {
                try { PixelFile.Write(cacheFile, image); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Couldn't write to the picture cache: {e.Message}"); }
                packed = PixelFile.TryReadPacked(cacheFile);
            }
            if (packed == null || packed.Width != image.Width || packed.Height != image.Height)
            {
                var own = new Texture(key.Item1, image.Width, image.Height, image.Pixels);
                var drawn = MakeSprite(key.Item1, own, new PixelRect(0, 0, image.Width, image.Height), image.Scale, source.Meta, standIn);
                if (!standIn) _sprites[key] = drawn;
                return drawn;
            }
        }
        var texture = new Texture(key.Item1, packed.Width, packed.Height, () => Unpacked(packed, cacheFile!, source, size));
        var sprite = MakeSprite(key.Item1, texture, new PixelRect(0, 0, packed.Width, packed.Height), packed.Scale, source.Meta, false);
        _sprites[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// The pixels of a picture kept in the picture cache. Rows found damaged only now are drawn anew from
    /// the picture's source, and the cache file is written again for the next start.
    /// </summary>
    private static byte[] Unpacked(PackedPixels packed, string cacheFile, PictureSource source, PixelSize size)
    {
        if (PixelFile.Unpack(packed) is { } pixels) return pixels;
        Log.Warning($"The picture cache's copy of {source.Path} is damaged: it is drawn anew");
        var image = source.Rasterise(size, out var standIn);
        if (!standIn)
        {
            try { PixelFile.Write(cacheFile, image); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Couldn't write to the picture cache: {e.Message}"); }
        }
        // Another size than the cache said (a stand-in): drawn blank rather than broken.
        return image.Width == packed.Width && image.Height == packed.Height ? image.Pixels : new byte[packed.Width * packed.Height * 4];
    }

    /// <summary>A sprite of a decoded picture: the pivot from the settings, pixels per unit and border scaled with the drawing size.</summary>
    internal static Sprite MakeSprite(string name, Texture texture, PixelRect rect, float scale, PictureMeta meta, bool standIn)
    {
        if (standIn) return new Sprite(name, texture, rect, new Vector2(0.5f, 0.5f), PictureMeta.DefaultPixelsPerUnit, default, true);
        var border = meta.Border * scale;
        border = Vector4.Min(border, new Vector4(rect.width, rect.height, rect.width, rect.height));
        return new Sprite(name, texture, rect, meta.Pivot, meta.PixelsPerUnit * scale, border);
    }

    /// <summary>The magenta stand-in sprite, as given for pictures that could not be loaded.</summary>
    public static Sprite StandInSprite(string name, PixelSize size = default)
    {
        var image = PictureDecoder.StandIn(size);
        return MakeSprite(name, new Texture(name, image.Width, image.Height, image.Pixels), new PixelRect(0, 0, image.Width, image.Height), 1f, PictureMeta.Default, true);
    }
}
