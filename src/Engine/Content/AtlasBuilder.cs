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
    public Task<SpriteAtlas> Task { get; }
    public bool IsCompleted => Task.IsCompleted;

    /// <summary>The atlas once the build has finished, else null.</summary>
    public SpriteAtlas? Result => Task.IsCompletedSuccessfully ? Task.Result : null;

    /// <summary>A build of <paramref name="total"/> pictures whose work <paramref name="start"/> begins (it counts into this build).</summary>
    internal AtlasBuild(string name, int total, Func<AtlasBuild, Task<SpriteAtlas>> start)
    {
        Name = name;
        Total = total;
        Task = start(this);
    }
}

/// <summary>
/// Rasterises pictures on background threads and packs them into atlas pages. Decoded pictures and
/// whole packed atlases are kept in the cache folder, keyed by a hash of the picture bytes, the size
/// and <see cref="PipelineVersion"/>: an unchanged set loads its pages straight from disk, and a changed
/// picture is drawn again (the unchanged ones come from the picture cache).
/// </summary>
public sealed partial class AtlasBuilder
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

    /// <summary>Where each atlas's builds are kept, a folder for each.</summary>
    private string AtlasesFolder => Path.Combine(CacheRoot, "atlases");

    /// <summary>Starts building on a background thread; <paramref name="onProgress"/> (done, total) is called from worker threads.</summary>
    public AtlasBuild Start(string atlasName, IReadOnlyList<PictureRequest> pictures, Action<int, int>? onProgress = null)
    {
        var copy = pictures.ToArray();
        return new AtlasBuild(atlasName, copy.Length, build => System.Threading.Tasks.Task.Run(async () =>
        {
            await PictureDecoder.WarmUp().ConfigureAwait(false);
            return BuildCore(atlasName, copy, build, onProgress);
        }));
    }

    /// <summary>Builds on the calling thread (drawing still runs in parallel).</summary>
    public SpriteAtlas Build(string atlasName, IReadOnlyList<PictureRequest> pictures, Action<int, int>? onProgress = null)
    {
        var copy = pictures.ToArray();
        // Built before the constructor returns: what BuildCore throws reaches the caller as it is.
        return new AtlasBuild(atlasName, copy.Length, build => System.Threading.Tasks.Task.FromResult(BuildCore(atlasName, copy, build, onProgress))).Task.Result;
    }

    private sealed class Entry
    {
        public required PictureRequest Request;
        public required string Key;          // normalised path
        public required PictureSource Source;
        public required string RasterKey;
        public RasterImage? Image;           // null when read from the cache, and once the build has let go of it
        public bool StandIn;
        public string? Error;
        public float Scale = 1f;
        public Entry? DuplicateOf;
        public int Page;
        public PixelRect Rect;               // the picture itself, without padding

        /// <summary>The drawn picture: packing and composing come after every picture of the build is drawn.</summary>
        public RasterImage Drawn => Image ?? throw new InvalidOperationException($"The picture {Key} is packed before it is drawn.");
    }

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
        var atlasDir = Path.Combine(AtlasesFolder, $"{safeName}-{setKey[..24]}");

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
            var packedPages = new List<Texture>(pages.Count);
            for (var p = 0; p < pages.Count && saved[p] is { } k && k.Width == pages[p].width && k.Height == pages[p].height; p++)
                packedPages.Add(PackedPage(pages[p].name, k, atlasDir));
            if (packedPages.Count == pages.Count) pages = packedPages;
        }
        var atlas = MakeAtlas(atlasName, entries, pages, fromCache: false, decoded);
        Log.Info($"Atlas '{atlasName}': {entries.Length} pictures on {pages.Count} page(s), {decoded} decoded, the rest from the cache.");
        ReturnBuildMemory(entries, pages);
        return atlas;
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
}
