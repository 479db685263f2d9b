using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Content;

/// <summary>
/// One picture to pack: a content path (extension optional), the pixel size it is drawn at, and the
/// group of pictures drawn together (a rig, a screen) that should share a page; null groups it with the
/// pictures of its folder.
/// </summary>
public readonly record struct PictureRequest(string Path, PixelSize Size = default, string? Group = null);

public sealed class AtlasSettings
{
    /// <summary>Width and height of a page. A picture larger than a page gets a page of its own.</summary>
    public int PageSize { get; init; } = 2048;

    /// <summary>Pixels around each picture filled with copies of its edge, so filtering never samples a neighbour.</summary>
    public int Padding { get; init; } = 2;

    /// <summary>The cache folder; null uses <see cref="CacheFolder.Default"/>.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>False builds everything and writes nothing to disk.</summary>
    public bool UseCache { get; init; } = true;

    /// <summary>Pictures drawn at once; 0 means one per processor.</summary>
    public int MaxParallelism { get; init; }
}

/// <summary>A running atlas build. Poll <see cref="Done"/> / <see cref="Total"/> to draw a progress bar.</summary>
public sealed class AtlasBuild
{
    internal int _done;

    public string Name { get; }
    public int Total { get; }
    public int Done => Volatile.Read(ref _done);
    public float Progress => Total == 0 ? 1f : Math.Min(1f, Done / (float)Total);
    public Task<SpriteAtlas> Task { get; internal set; } = null!;
    public bool IsCompleted => Task.IsCompleted;

    /// <summary>The atlas once the build has finished, else null.</summary>
    public SpriteAtlas? Result => Task.IsCompletedSuccessfully ? Task.Result : null;

    internal AtlasBuild(string name, int total) { Name = name; Total = total; }
}

/// <summary>
/// Rasterises pictures on background threads and packs them into atlas pages. Decoded pictures and
/// whole packed atlases are kept in the cache folder, keyed by a hash of the picture bytes, the size
/// and <see cref="PipelineVersion"/>: an unchanged set loads its pages straight from disk, and a changed
/// picture is drawn again (the unchanged ones come from the picture cache).
/// </summary>
public sealed class AtlasBuilder
{
    /// <summary>Raise when decoding or packing changes, so old caches are not used.</summary>
    public const int PipelineVersion = 2;

    private readonly ContentLibrary _library;
    private readonly AtlasSettings _settings;

    public AtlasBuilder(ContentLibrary library, AtlasSettings? settings = null)
    {
        _library = library;
        _settings = settings ?? new AtlasSettings();
        if (_settings.PageSize < 16) throw new ArgumentOutOfRangeException(nameof(settings), "Atlas pages are at least 16 pixels.");
        if (_settings.Padding < 0) throw new ArgumentOutOfRangeException(nameof(settings), "Atlas padding cannot be negative.");
    }

    public string CacheRoot => _settings.CacheFolder ?? CacheFolder.Default;

    /// <summary>Starts building on a background thread; <paramref name="onProgress"/> (done, total) is called from worker threads.</summary>
    public AtlasBuild Start(string atlasName, IReadOnlyList<PictureRequest> pictures, Action<int, int>? onProgress = null)
    {
        var build = new AtlasBuild(atlasName, pictures.Count);
        var copy = pictures.ToArray();
        build.Task = System.Threading.Tasks.Task.Run(async () =>
        {
            await PictureDecoder.WarmUp().ConfigureAwait(false);
            return BuildCore(atlasName, copy, build, onProgress);
        });
        return build;
    }

    /// <summary>Builds on the calling thread (drawing still runs in parallel).</summary>
    public SpriteAtlas Build(string atlasName, IReadOnlyList<PictureRequest> pictures, Action<int, int>? onProgress = null) =>
        BuildCore(atlasName, pictures.ToArray(), new AtlasBuild(atlasName, pictures.Count), onProgress);

    private sealed class Entry
    {
        public required PictureRequest Request;
        public required string Key;          // normalised path
        public required PictureSource Source;
        public required string RasterKey;
        public RasterImage? Image;
        public bool StandIn;
        public string? Error;
        public float Scale = 1f;
        public Entry? DuplicateOf;
        public int Page;
        public PixelRect Rect;               // the picture itself, without padding
    }

    private sealed record ManifestEntry(string Path, int W, int H, int Page, int X, int Y, int Width, int Height, float Scale, bool StandIn, string? Error);
    private sealed record Manifest(int Version, List<int[]> Pages, List<ManifestEntry> Entries);

    private SpriteAtlas BuildCore(string atlasName, PictureRequest[] requests, AtlasBuild build, Action<int, int>? onProgress)
    {
        var entries = new Entry[requests.Length];
        for (var i = 0; i < requests.Length; i++)
        {
            var source = PictureSource.Read(_library, requests[i].Path);
            entries[i] = new Entry
            {
                Request = requests[i],
                Key = ContentRoot.Normalize(requests[i].Path) ?? requests[i].Path,
                Source = source,
                RasterKey = source.CacheKey(requests[i].Size, PipelineVersion),
            };
        }

        var safeName = SafeName(atlasName);
        var setKey = SetKey(safeName, entries);
        var atlasDir = Path.Combine(CacheRoot, "atlases", $"{safeName}-{setKey[..24]}");

        if (_settings.UseCache)
        {
            var cached = TryLoadAtlas(atlasName, atlasDir, entries);
            if (cached != null)
            {
                Interlocked.Exchange(ref build._done, build.Total);
                onProgress?.Invoke(build.Total, build.Total);
                return cached;
            }
        }

        var options = new ParallelOptions { MaxDegreeOfParallelism = _settings.MaxParallelism > 0 ? _settings.MaxParallelism : Environment.ProcessorCount };
        var pictureDir = Path.Combine(CacheRoot, "pictures");
        var decoded = 0;
        Parallel.For(0, entries.Length, options, i =>
        {
            var e = entries[i];
            var file = Path.Combine(pictureDir, e.RasterKey + ".px");
            if (_settings.UseCache && e.Source.Bytes != null) e.Image = PixelFile.TryRead(file);
            if (e.Image == null)
            {
                e.Image = e.Source.Rasterise(e.Request.Size, out e.StandIn, out e.Error);
                Interlocked.Increment(ref decoded);
                if (_settings.UseCache && !e.StandIn) TryCache(() => PixelFile.Write(file, e.Image));
            }
            e.Scale = e.Image.Scale;
            var done = Interlocked.Increment(ref build._done);
            onProgress?.Invoke(done, build.Total);
        });

        var pageSizes = Pack(entries);
        var pages = Compose(atlasName, entries, pageSizes);
        if (_settings.UseCache)
        {
            TryCache(() => SaveAtlas(atlasDir, safeName, entries, pages));
            TryCache(() => PrunePictures(pictureDir, entries));
            // Once saved, the pages are kept packed as on a cached start: unpacked again where drawn.
            var saved = new PackedPixels?[pages.Count];
            Parallel.For(0, saved.Length, p => saved[p] = PixelFile.TryReadPacked(Path.Combine(atlasDir, $"page-{p}.px")));
            if (Array.TrueForAll(saved, (PackedPixels? k) => k != null) && saved.Select((k, p) => k!.Width == pages[p].width && k.Height == pages[p].height).All(b => b))
                for (var p = 0; p < pages.Count; p++) pages[p] = PackedPage(pages[p].name, saved[p]!, atlasDir);
        }
        var atlas = MakeAtlas(atlasName, entries, pages, fromCache: false, decoded);
        Log.Info($"Atlas '{atlasName}': {entries.Length} pictures on {pages.Count} page(s), {decoded} decoded, the rest from the cache.");
        ReturnBuildMemory(entries, pages);
        return atlas;
    }

    // ----- packing -----

    /// <summary>
    /// Places every picture (with its padding) on pages; returns the size of each page, trimmed to what it
    /// holds. Pictures are packed group by group, the largest groups first, and a group goes whole onto
    /// the first page with room for all of it (a new page when none has), so that what is drawn together
    /// comes from one texture. A group larger than a page is packed folder by folder, then picture by picture.
    /// </summary>
    private List<(int w, int h)> Pack(Entry[] entries)
    {
        var pad = _settings.Padding;
        var size = _settings.PageSize;
        var packers = new List<RectPacker?>();
        var extents = new List<(int w, int h)>();
        var placed = new Dictionary<(string, PixelSize), Entry>();
        var unique = new List<int>();
        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // The same picture asked for twice is packed once.
            if (placed.TryGetValue((e.Key, e.Request.Size), out var twin)) { e.DuplicateOf = twin; continue; }
            placed[(e.Key, e.Request.Size)] = e;
            unique.Add(i);
        }
        long Area(int i) => (long)(entries[i].Image!.Width + 2 * pad) * (entries[i].Image!.Height + 2 * pad);
        var groups = unique.GroupBy(i => entries[i].Request.Group ?? FolderOf(entries[i].Key), StringComparer.Ordinal)
            .Select(g => g.ToList())
            .OrderByDescending(g => g.Sum(Area)).ThenBy(g => g[0])
            .ToList();
        foreach (var group in groups) PackGroup(group, byFolder: true);

        foreach (var e in entries)
            if (e.DuplicateOf is { } twin) (e.Page, e.Rect, e.Image) = (twin.Page, twin.Rect, twin.Image);
        return extents;

        void PackGroup(List<int> group, bool byFolder)
        {
            var order = group.OrderByDescending(i => entries[i].Image!.Height).ThenByDescending(i => entries[i].Image!.Width).ThenBy(i => i).ToList();
            // The whole group on one page: the first that has room, else a new one.
            for (var p = 0; p <= packers.Count; p++)
            {
                var fresh = p == packers.Count;
                if (!fresh && packers[p] == null) continue;
                var trial = fresh ? new RectPacker(size, size) : packers[p]!.Clone();
                var cells = new List<PixelRect>(order.Count);
                foreach (var i in order)
                {
                    if (!trial.TryPlace(entries[i].Image!.Width + 2 * pad, entries[i].Image!.Height + 2 * pad, out var cell)) break;
                    cells.Add(cell);
                }
                if (cells.Count < order.Count) continue;
                if (fresh) { packers.Add(trial); extents.Add((0, 0)); }
                else packers[p] = trial;
                for (var k = 0; k < order.Count; k++) Put(entries[order[k]], p, cells[k]);
                return;
            }
            // Larger than a page: its folders as groups of their own, then one picture at a time.
            if (byFolder)
            {
                var folders = order.GroupBy(i => FolderOf(entries[i].Key), StringComparer.Ordinal).Select(g => g.ToList()).ToList();
                if (folders.Count > 1)
                {
                    foreach (var f in folders.OrderByDescending(f => f.Sum(Area)).ThenBy(f => f[0])) PackGroup(f, byFolder: false);
                    return;
                }
            }
            foreach (var i in order) PackOne(entries[i]);
        }

        void PackOne(Entry e)
        {
            int cw = e.Image!.Width + 2 * pad, ch = e.Image.Height + 2 * pad;
            PixelRect cell = default;
            var page = -1;
            if (cw <= size && ch <= size)
            {
                for (var p = 0; p < packers.Count && page < 0; p++)
                    if (packers[p] != null && packers[p]!.TryPlace(cw, ch, out cell)) page = p;
                if (page < 0)
                {
                    packers.Add(new RectPacker(size, size));
                    extents.Add((0, 0));
                    page = packers.Count - 1;
                    packers[page]!.TryPlace(cw, ch, out cell);
                }
            }
            else
            {
                // Too large to share a page: it gets one of its own, which nothing else joins.
                packers.Add(null);
                extents.Add((0, 0));
                page = packers.Count - 1;
                cell = new PixelRect(0, 0, cw, ch);
            }
            Put(e, page, cell);
        }

        void Put(Entry e, int page, PixelRect cell)
        {
            e.Page = page;
            e.Rect = new PixelRect(cell.x + pad, cell.y + pad, e.Image!.Width, e.Image.Height);
            var (ew, eh) = extents[page];
            extents[page] = (Math.Max(ew, cell.xMax), Math.Max(eh, cell.yMax));
        }
    }

    private static string FolderOf(string key)
    {
        var slash = key.LastIndexOf('/');
        return slash < 0 ? "" : key[..slash];
    }

    private List<Texture> Compose(string atlasName, Entry[] entries, List<(int w, int h)> pageSizes)
    {
        var buffers = pageSizes.Select(s => new byte[s.w * s.h * 4]).ToArray();
        Parallel.For(0, entries.Length, i =>
        {
            var e = entries[i];
            if (e.DuplicateOf != null) return;
            Blit(buffers[e.Page], pageSizes[e.Page].w, e.Image!, e.Rect, _settings.Padding);
        });
        var pages = new List<Texture>(buffers.Length);
        for (var p = 0; p < buffers.Length; p++) pages.Add(new Texture($"{atlasName}#{p}", pageSizes[p].w, pageSizes[p].h, buffers[p]) { IsFixed = true });
        return pages;
    }

    /// <summary>Copies a picture onto a page and repeats its outer pixels over the padding around it.</summary>
    internal static void Blit(byte[] page, int pageWidth, RasterImage image, PixelRect at, int pad)
    {
        int w = image.Width, h = image.Height, rowBytes = w * 4;
        for (var y = 0; y < h; y++)
        {
            var dst = ((at.y + y) * pageWidth + at.x) * 4;
            image.Pixels.AsSpan(y * rowBytes, rowBytes).CopyTo(page.AsSpan(dst));
            var first = page.AsSpan(dst, 4);
            var last = page.AsSpan(dst + rowBytes - 4, 4);
            for (var k = 1; k <= pad; k++)
            {
                first.CopyTo(page.AsSpan(dst - k * 4));
                last.CopyTo(page.AsSpan(dst + rowBytes - 4 + k * 4));
            }
        }
        var fullRow = (w + 2 * pad) * 4;
        var topRow = page.AsSpan(((at.y) * pageWidth + at.x - pad) * 4, fullRow);
        var bottomRow = page.AsSpan(((at.y + h - 1) * pageWidth + at.x - pad) * 4, fullRow);
        for (var k = 1; k <= pad; k++)
        {
            topRow.CopyTo(page.AsSpan(((at.y - k) * pageWidth + at.x - pad) * 4));
            bottomRow.CopyTo(page.AsSpan(((at.y + h - 1 + k) * pageWidth + at.x - pad) * 4));
        }
    }

    private SpriteAtlas MakeAtlas(string atlasName, Entry[] entries, List<Texture> pages, bool fromCache, int decoded = 0)
    {
        var list = new List<(string, PixelSize, Sprite)>(entries.Length);
        foreach (var e in entries)
        {
            var sprite = ContentLibrary.MakeSprite(e.Key, pages[e.Page], e.Rect, e.Scale, e.Source.Meta, e.StandIn);
            list.Add((e.Key, e.Request.Size, sprite));
        }
        return new SpriteAtlas(atlasName, pages, list, fromCache) { PicturesDecoded = decoded };
    }

    /// <summary>
    /// A big build leaves its pictures and composed pages behind as garbage (hundreds of megabytes for the
    /// game's atlas) once its pages are kept packed; the next full collection would free them whenever it
    /// comes, and until then the process holds them. Collected here, while the build is still what the
    /// player waits for.
    /// </summary>
    private static void ReturnBuildMemory(Entry[] entries, List<Texture> pages)
    {
        if (!pages.TrueForAll(p => p.CanReload)) return;
        long bytes = 0;
        foreach (var e in entries) if (e.DuplicateOf == null && e.Image != null) bytes += (long)e.Image.Width * e.Image.Height * 4;
        if (bytes < 64L << 20) return;
        foreach (var e in entries) e.Image = null;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    // ----- cache -----

    private static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return sb.Length == 0 ? "atlas" : sb.ToString();
    }

    private string SetKey(string safeName, Entry[] entries)
    {
        var sb = new StringBuilder();
        sb.Append($"rampart-atlas v{PipelineVersion} {safeName} {_settings.PageSize} {_settings.Padding}\n");
        foreach (var e in entries) sb.Append(e.Key).Append('|').Append(e.Request.Size.width).Append('x').Append(e.Request.Size.height).Append('|').Append(e.RasterKey).Append('|').Append(e.Request.Group).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    private static void TryCache(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Couldn't write to the picture cache: {e.Message} (the game runs on; the next start builds again).");
        }
    }

    private void SaveAtlas(string atlasDir, string safeName, Entry[] entries, List<Texture> pages)
    {
        var parent = Path.GetDirectoryName(atlasDir)!;
        Directory.CreateDirectory(parent);
        var temp = atlasDir + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(temp);
            for (var p = 0; p < pages.Count; p++)
                PixelFile.Write(Path.Combine(temp, $"page-{p}.px"), new RasterImage(pages[p].width, pages[p].height, pages[p].Pixels));
            var manifest = new Manifest(PipelineVersion,
                pages.Select(t => new[] { t.width, t.height }).ToList(),
                entries.Select(e => new ManifestEntry(e.Key, e.Request.Size.width, e.Request.Size.height, e.Page, e.Rect.x, e.Rect.y, e.Rect.width, e.Rect.height, e.Scale, e.StandIn, e.Error)).ToList());
            File.WriteAllBytes(Path.Combine(temp, "manifest.json"), JsonSerializer.SerializeToUtf8Bytes(manifest));
            // The folder is named by the content's hash: one already there (another copy of the game built
            // the same atlas meanwhile, or a damaged one being read) holds the same pictures. A damaged one
            // lost its manifest and is replaced; a whole one is left to whoever reads it.
            if (Directory.Exists(atlasDir) && !File.Exists(Path.Combine(atlasDir, "manifest.json")))
                Directory.Delete(atlasDir, recursive: true);
            if (!Directory.Exists(atlasDir))
            {
                try { Directory.Move(temp, atlasDir); }
                catch (IOException) when (Directory.Exists(atlasDir)) { } // another copy moved its build in first
            }
        }
        finally
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
        PruneOlderBuilds(parent, safeName, atlasDir);
    }

    /// <summary>Builds of an atlas unused for this long are removed when it is built again.</summary>
    public static readonly TimeSpan AtlasCacheLifetime = TimeSpan.FromDays(7);

    /// <summary>
    /// Older builds of the same atlas go once nothing has read them for a week: another version of the
    /// game installed beside this one, or a copy running now, may still use its own.
    /// </summary>
    private static void PruneOlderBuilds(string parent, string safeName, string atlasDir)
    {
        var before = DateTime.UtcNow - AtlasCacheLifetime;
        foreach (var dir in Directory.EnumerateDirectories(parent, safeName + "-*"))
        {
            if (string.Equals(dir, atlasDir, StringComparison.Ordinal)) continue;
            var rest = Path.GetFileName(dir)[(safeName.Length + 1)..];
            if (rest.Length != 24 || !rest.All(char.IsAsciiHexDigitLower)) continue;
            try
            {
                var manifest = Path.Combine(dir, "manifest.json");
                var used = File.Exists(manifest) ? File.GetLastWriteTimeUtc(manifest) : Directory.GetLastWriteTimeUtc(dir);
                if (used < before) Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Decoded pictures unused for this long are removed when an atlas is rebuilt.</summary>
    public static readonly TimeSpan PictureCacheLifetime = TimeSpan.FromDays(30);

    private static void PrunePictures(string pictureDir, Entry[] inUse)
    {
        if (!Directory.Exists(pictureDir)) return;
        var keep = new HashSet<string>(inUse.Select(e => e.RasterKey + ".px"), StringComparer.Ordinal);
        var before = DateTime.UtcNow - PictureCacheLifetime;
        foreach (var file in Directory.EnumerateFiles(pictureDir, "*.px"))
        {
            var name = Path.GetFileName(file);
            if (keep.Contains(name))
            {
                // Mark it as used, so that pictures in use never age out.
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
                continue;
            }
            if (File.GetLastWriteTimeUtc(file) < before) File.Delete(file);
        }
    }

    /// <summary>
    /// An atlas page unpacked on demand. Rows found damaged only then are drawn blank for this run, said
    /// in the log, and the cached atlas is dropped so that the next start builds it again.
    /// </summary>
    private static Texture PackedPage(string name, PackedPixels packed, string atlasDir) => new(name, packed.Width, packed.Height, () =>
    {
        if (PixelFile.Unpack(packed) is { } pixels) return pixels;
        Log.Error($"Page {name} of the picture cache is damaged: its pictures are drawn blank until the next start, which builds it again");
        try { File.Delete(Path.Combine(atlasDir, "manifest.json")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new byte[packed.Width * packed.Height * 4];
    });

    private SpriteAtlas? TryLoadAtlas(string atlasName, string atlasDir, Entry[] entries)
    {
        var manifestPath = Path.Combine(atlasDir, "manifest.json");
        if (!File.Exists(manifestPath)) return null;
        try
        {
            var manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllBytes(manifestPath));
            if (manifest == null || manifest.Version != PipelineVersion || manifest.Entries == null || manifest.Pages == null
                || manifest.Entries.Count != entries.Length || manifest.Pages.Exists(p => p == null || p.Length != 2))
                throw new InvalidDataException("the manifest does not match");
            // The pages are read but kept packed: each is unpacked when first drawn, so a page a run never
            // shows costs a few hundred kilobytes rather than its 16 megabytes of pixels.
            var packed = new PackedPixels?[manifest.Pages.Count];
            Parallel.For(0, packed.Length, p => packed[p] = PixelFile.TryReadPacked(Path.Combine(atlasDir, $"page-{p}.px")));
            var pages = new List<Texture>(packed.Length);
            for (var p = 0; p < packed.Length; p++)
            {
                var page = packed[p];
                if (page == null || page.Width != manifest.Pages[p][0] || page.Height != manifest.Pages[p][1]) throw new InvalidDataException($"page {p} is damaged");
                pages.Add(PackedPage($"{atlasName}#{p}", page, atlasDir));
            }
            for (var i = 0; i < entries.Length; i++)
            {
                var m = manifest.Entries[i] ?? throw new InvalidDataException("the manifest does not match");
                var e = entries[i];
                if (m.Path != e.Key || m.Error is { Length: > 2000 } || m.W != e.Request.Size.width || m.H != e.Request.Size.height || (uint)m.Page >= (uint)pages.Count)
                    throw new InvalidDataException("the manifest does not match");
                var rect = new PixelRect(m.X, m.Y, m.Width, m.Height);
                if (rect.width <= 0 || rect.height <= 0 || !new PixelRect(0, 0, pages[m.Page].width, pages[m.Page].height).Contains(rect))
                    throw new InvalidDataException("a picture lies outside its page");
                e.Page = m.Page;
                e.Rect = rect;
                e.StandIn = m.StandIn;
                e.Error = m.Error;
                e.Image = null;
                e.Scale = m.Scale > 0 && float.IsFinite(m.Scale) ? m.Scale : throw new InvalidDataException("a picture has no scale");
            }
            // Pictures that were broken when the cache was made are still broken: say so again.
            foreach (var e in entries) if (e.StandIn && e.Source.Bytes != null && e.Error != null) Log.Error(e.Error);
            // Marked as used, so that builds in use never age out (see PruneOlderBuilds).
            try { File.SetLastWriteTimeUtc(manifestPath, DateTime.UtcNow); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return MakeAtlas(atlasName, entries, pages, fromCache: true);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"The cached atlas in {atlasDir} is damaged ({e.Message}); building it again.");
            // Without its manifest the damaged build is replaced by the new one (a whole one is never replaced).
            try { File.Delete(manifestPath); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }
}
