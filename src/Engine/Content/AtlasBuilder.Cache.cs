using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Content;

// The cache folder: decoded pictures and whole packed atlases, their manifest, their pruning and their
// loading back (a damaged one is built again).
public sealed partial class AtlasBuilder
{
    private sealed record ManifestEntry(string Path, int W, int H, int Page, int X, int Y, int Width, int Height, float Scale, bool StandIn, string? Error);
    private sealed record Manifest(int Version, List<int[]> Pages, List<ManifestEntry> Entries);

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
        var parent = AtlasesFolder;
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
