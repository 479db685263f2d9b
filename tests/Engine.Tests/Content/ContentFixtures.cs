/*
 * Gives the content tests throwaway files, generated pictures and a view of the log. A test makes
 * a TempContent, writes files below its content folder and then asks it for a library or an atlas
 * builder that reads that same folder. Pictures supplies the SVG text or PNG bytes to write, and
 * reads pixels back from the sprite that was loaded. LogCapture sees only what is logged between
 * its construction and its disposal, so it has to be opened before the call under test.
 */
using System.Globalization;
using SkiaSharp;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Content;

/// <summary>A content folder and a cache folder in a fresh temp folder, removed afterwards.</summary>
internal sealed class TempContent : IDisposable
{
    /// <summary>
    /// Set once per instance before the constructor body runs, which the constructor relies on; the
    /// GUID keeps tests that run side by side in separate folders.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "rampart-tests", Guid.NewGuid().ToString("N"));
    public string RootPath => Path.Combine(Folder, "content");
    public string CachePath => Path.Combine(Folder, "cache");

    /// <summary>
    /// Only the content folder is made here; the cache path is just a name until something creates
    /// it.
    /// </summary>
    public TempContent() { Directory.CreateDirectory(RootPath); }

    public ContentLibrary Library() => new(RootPath);

    public AtlasBuilder Builder(int pageSize = 2048, int padding = 2, bool useCache = true) =>
        new(Library(), new AtlasSettings { PageSize = pageSize, Padding = padding, CacheFolder = CachePath, UseCache = useCache });

    public string Write(string relative, string text) => WriteBytes(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, so a test can replace a
    /// picture by writing it again.
    /// </summary>
    public string WriteBytes(string relative, byte[] bytes)
    {
        var full = Path.Combine(RootPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open leaves the folder behind instead of
        // failing a test that passed.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal static class Pictures
{
    /// <summary>An SVG of <paramref name="w"/> x <paramref name="h"/> units filled with one colour, optionally with a transparent margin.</summary>
    public static string Filled(string colour, float w = 10, float h = 10, float margin = 0) =>
        string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns='http://www.w3.org/2000/svg' width='{w}' height='{h}' viewBox='0 0 {w} {h}'><rect x='{margin}' y='{margin}' width='{w - 2 * margin}' height='{h - 2 * margin}' fill='{colour}'/></svg>");

    /// <summary>A PNG of straight (not premultiplied) RGBA pixels, all alike.</summary>
    public static byte[] Png(int w, int h, byte r, byte g, byte b, byte a)
    {
        // Unpremul makes the stored bytes mean exactly what the caller passed, so a test can tell
        // whether loading premultiplies them.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        // One block copy is enough because four-byte pixels leave no padding between rows.
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Coordinates count from the sprite's own corner, so the rect's offset in the texture is added
    /// first.
    /// </summary>
    public static (byte r, byte g, byte b, byte a) At(Sprite sprite, int x, int y) =>
        sprite.texture.GetPixel(sprite.rect.x + x, sprite.rect.y + y);
}

/// <summary>Collects the warning and error lines written while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept so that Dispose unsubscribes from the same logger even if Log.Current has changed
    /// since.
    /// </summary>
    private readonly Logger _logger = Log.Current;
    private readonly List<LogEntry> _lines = [];

    public LogCapture() { _logger.Written += OnWritten; }

    private void OnWritten(LogEntry e)
    {
        // The lock lets lines arrive from another thread while a test reads the lists.
        if (e.Level >= LogLevel.Warning) lock (_lines) _lines.Add(e);
    }

    /// <summary>
    /// Builds a new list on each read, so a list already taken does not grow with later lines.
    /// </summary>
    public IReadOnlyList<string> Errors { get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList(); } }
    public IReadOnlyList<string> Warnings { get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList(); } }

    public void Dispose() => _logger.Written -= OnWritten;
}

/// <summary>Tests that count log lines or change the current folder run alone, so no other test writes meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialContentCollection
{
    public const string Name = "Content tests that watch the log";
}
