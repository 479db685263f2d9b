using System.Numerics;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.UI;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>No font file could be found or read.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>One glyph at one pixel size: its box from the pen on the baseline (y down), advance, and place in an atlas page.</summary>
internal struct GlyphInfo
{
    public int glyphId, advance, x0, y0, x1, y1;
    public bool rasterized;
    public Texture? page;
    /// <summary>u0, v0 (top left), u1, v1.</summary>
    public Vector4 uv;
}

/// <summary>
/// One font file (one face), read by the FontStashSharp rasteriser. Glyphs are rasterised at the pixel
/// size they are drawn at and packed into shared atlas pages (engine textures, white with the glyph's
/// coverage as alpha, premultiplied), so text is crisp at any canvas scale and needs no graphics device.
/// </summary>
public sealed class FontFace
{
    private static readonly object s_gate = new();
    private readonly IFontSource _source;
    private readonly Dictionary<long, GlyphInfo> _glyphs = new();
    private int _generation;
    private readonly Dictionary<int, (int ascent, int descent, int lineHeight)> _metrics = new();
    private readonly GlyphAtlas _atlas;

    public string path { get; }
    public string name => Path.GetFileNameWithoutExtension(path);

    /// <summary>Where characters this face lacks are taken from (arrows, marks), or null.</summary>
    internal FontFace? fallback { get; set; }

    internal FontFace(string path, byte[] data, GlyphAtlas atlas)
    {
        this.path = path;
        _atlas = atlas;
        _source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(data);
    }

    /// <summary>Ascent (above the baseline, positive), descent (below, negative) and line height in pixels.</summary>
    internal (int ascent, int descent, int lineHeight) Metrics(int px)
    {
        lock (s_gate)
        {
            if (_metrics.TryGetValue(px, out var m)) return m;
            _source.GetMetricsForSize(px, out var a, out var d, out var lh);
            m = (a, d, lh);
            _metrics[px] = m;
            return m;
        }
    }

    internal bool HasGlyph(int codepoint) { lock (s_gate) return _source.GetGlyphId(codepoint) != null; }

    internal int Kerning(int previousGlyph, int glyph, int px)
    {
        lock (s_gate) return _source.GetGlyphKernAdvance(previousGlyph, glyph, px);
    }

    /// <summary>The glyph for a character (a stand-in when the face has none); its picture is made on the first <paramref name="raster"/> use.</summary>
    internal GlyphInfo Glyph(int codepoint, int px, bool raster = true)
    {
        var key = ((long)px << 32) | (uint)codepoint;
        lock (s_gate)
        {
            if (_generation != _atlas.Generation)
            {
                // The atlas started again: every picture made before is gone.
                _glyphs.Clear();
                _generation = _atlas.Generation;
            }
            if (_glyphs.TryGetValue(key, out var g) && (g.rasterized || !raster)) return g;
            var id = _source.GetGlyphId(codepoint);
            if (id == null && codepoint is 0x00A0 or 0x202F or 0x2009) id = _source.GetGlyphId(' ');
            if (id == null && fallback != null && fallback != this && fallback.HasGlyph(codepoint))
            {
                // Drawn by the fallback face; a glyph id of -1 keeps it out of this face's kerning.
                g = fallback.Glyph(codepoint, px, raster);
                g.glyphId = -1;
                _glyphs[key] = g;
                return g;
            }
            id ??= _source.GetGlyphId(0xFFFD) ?? _source.GetGlyphId('?') ?? 0;
            _source.GetGlyphMetrics(id.Value, px, out var adv, out var x0, out var y0, out var x1, out var y1);
            g = new GlyphInfo { glyphId = id.Value, advance = adv, x0 = x0, y0 = y0, x1 = x1, y1 = y1, rasterized = raster };
            int w = x1 - x0, h = y1 - y0;
            if (raster && w > 0 && h > 0)
            {
                var buffer = new byte[w * h];
                _source.RasterizeGlyphBitmap(id.Value, px, buffer, 0, w, h, w);
                (g.page, g.uv) = _atlas.Add(buffer, w, h);
            }
            _glyphs[key] = g;
            return g;
        }
    }
}

/// <summary>Shelf-packed pages of glyph pictures shared by every face.</summary>
internal sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    private readonly List<Texture> _pages = new();
    private int _x, _y, _shelf;
    private int _lastReset = int.MinValue;

    /// <summary>
    /// Pages kept before the atlas starts again (16 MB): a window dragged through many sizes makes glyphs
    /// at many sizes, and only the ones in use are made again.
    /// </summary>
    public int MaxPages = 4;

    /// <summary>Moves each time the atlas starts again; labels drawn with an older one are laid out anew.</summary>
    public int Generation { get; private set; }

    public IReadOnlyList<Texture> Pages => _pages;

    public (Texture page, Vector4 uv) Add(byte[] alpha, int w, int h)
    {
        if (w + 2 > PageSize || h + 2 > PageSize) { w = Math.Min(w, PageSize - 2); h = Math.Min(h, PageSize - 2); }
        if (_pages.Count == 0 || _x + w + 1 > PageSize) { _x = 1; _y += _shelf + 1; _shelf = 0; }
        if (_pages.Count == 0 || _y + h + 1 > PageSize)
        {
            // Once a frame at most: a frame that needs more pages than that keeps them, rather than
            // starting again and again.
            var frame = Runtime.Current?.Time.frameCount ?? -1;
            if (_pages.Count >= MaxPages && frame != _lastReset)
            {
                _lastReset = frame;
                _pages.Clear();
                Generation++;
                Log.Info($"Glyph pages full: starting them again ({MaxPages} pages of {PageSize}x{PageSize})");
            }
            _pages.Add(new Texture($"glyphs-{_pages.Count}", PageSize, PageSize, new byte[PageSize * PageSize * 4]));
            _x = 1; _y = 1; _shelf = 0;
        }
        var page = _pages[^1];
        var px = page.Pixels;
        var stride = alpha.Length / Math.Max(1, h);
        for (var row = 0; row < h; row++)
        {
            var dst = ((_y + row) * PageSize + _x) * 4;
            for (var col = 0; col < w; col++)
            {
                var a = alpha[row * stride + col];
                px[dst++] = a; px[dst++] = a; px[dst++] = a; px[dst++] = a;
            }
        }
        page.MarkChanged();
        var uv = new Vector4(_x / (float)PageSize, _y / (float)PageSize, (_x + w) / (float)PageSize, (_y + h) / (float)PageSize);
        _x += w + 1;
        _shelf = Math.Max(_shelf, h);
        return (page, uv);
    }
}

/// <summary>
/// A family of faces: regular, bold, italic and bold italic. A missing face falls back to the regular
/// one (italic is then slanted by the text layout).
/// </summary>
public sealed class Font
{
    public FontFace regular { get; }
    public FontFace? bold { get; }
    public FontFace? italic { get; }
    public FontFace? boldItalic { get; }
    public string name => regular.name;

    internal Font(FontFace regular, FontFace? bold, FontFace? italic, FontFace? boldItalic)
    {
        this.regular = regular; this.bold = bold; this.italic = italic; this.boldItalic = boldItalic;
    }

    /// <summary>The face for a style, and whether italic must be slanted by hand.</summary>
    internal FontFace Face(FontStyle style, out bool slant)
    {
        slant = false;
        switch (style)
        {
            case FontStyle.Bold: return bold ?? regular;
            case FontStyle.Italic:
                if (italic != null) return italic;
                slant = true; return regular;
            case FontStyle.BoldAndItalic:
                if (boldItalic != null) return boldItalic;
                if (italic != null) return italic;
                slant = true; return bold ?? regular;
            default: return regular;
        }
    }

    private static readonly object s_gate = new();
    private static readonly Dictionary<string, Font> s_loaded = new(StringComparer.Ordinal);
    private static readonly GlyphAtlas s_atlas = new();

    /// <summary>The glyph pages made so far (for hosts that want to upload them early, and for tests).</summary>
    internal static IReadOnlyList<Texture> AtlasPages => s_atlas.Pages;
    internal static GlyphAtlas Atlas => s_atlas;

    /// <summary>
    /// The interface font of a run: the file or folder named by the <c>font</c> option (the <c>--font</c>
    /// command-line option or the settings), else a common family of the operating system. Throws
    /// <see cref="FontNotFoundException"/>, naming the option, when none is found.
    /// </summary>
    public static Font GetDefault(Runtime runtime)
    {
        if (runtime.TryGetService<Font>() is { } known) return known;
        var option = runtime.Switches.FontPath;
        Font? f = null;
        if (string.IsNullOrWhiteSpace(option))
        {
            string? bundled = null;
            try { bundled = Resources.Library.Root.Resolve(BundledFolder); }
            catch (Exception e) when (e is InvalidOperationException or IOException) { }
            f = bundled != null ? LoadBundled(bundled) : null;
        }
        f ??= Resolve(option);
        runtime.SetService(f);
        return f;
    }

    /// <summary>The content folder that holds the game's own family and its <c>fonts.json</c>.</summary>
    public const string BundledFolder = "Fonts";

    /// <summary>
    /// The family described by a folder's <c>fonts.json</c> (<c>regular</c>, <c>bold</c>, <c>italic</c>,
    /// <c>boldItalic</c> and <c>fallback</c> file names), or null with a warning when the folder or a
    /// face cannot be read, so that the system's fonts stand in.
    /// </summary>
    public static Font? LoadBundled(string folder)
    {
        var description = Path.Combine(folder, "fonts.json");
        if (!File.Exists(description)) return null;
        var full = Path.GetFullPath(description);
        lock (s_gate)
        {
            if (s_loaded.TryGetValue(full, out var cached)) return cached;
            Dictionary<string, string>? names;
            try { names = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(full)); }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Couldn't read {full} ({e.Message}); the system's fonts are used");
                return null;
            }
            FontFace? Face(string key, bool latin = true)
            {
                if (names == null || !names.TryGetValue(key, out var file) || string.IsNullOrWhiteSpace(file)) return null;
                // Names inside the folder only.
                if (Path.GetFileName(file) != file) { Log.Warning($"{full}: '{file}' is not a file name; ignored"); return null; }
                var path = Path.Combine(folder, file);
                if (!File.Exists(path)) { Log.Warning($"{full}: {file} is missing"); return null; }
                return LoadFace(path, latin);
            }
            var regular = Face("regular");
            if (regular == null) { Log.Warning($"The game's typeface in {folder} has no readable regular face; the system's fonts are used"); return null; }
            var f = new Font(regular, Face("bold"), Face("italic"), Face("boldItalic"));
            var fallback = Face("fallback", latin: false);
            if (fallback != null)
                foreach (var face in new[] { f.regular, f.bold, f.italic, f.boldItalic })
                    if (face != null) face.fallback = fallback;
            s_loaded[full] = f;
            Log.Info($"Interface font: the game's own ({string.Join(", ", new[] { f.regular, f.bold, f.italic, f.boldItalic }.Where(x => x != null).Select(x => x!.name))})");
            return f;
        }
    }

    /// <summary>Loads a family from a font file (its bold and italic siblings beside it) or a folder; null looks in the system folders.</summary>
    public static Font Resolve(string? fileOrFolder)
    {
        if (!string.IsNullOrWhiteSpace(fileOrFolder))
        {
            var p = fileOrFolder.Trim();
            string? regular = null;
            if (File.Exists(p)) regular = p;
            else if (Directory.Exists(p)) regular = FontFiles.FindRegularIn(p);
            if (regular == null)
                throw new FontNotFoundException($"The font given with --font ('{p}') is not a font file or a folder holding one (.ttf or .otf).");
            return Load(regular);
        }
        // The first family of the list that is there and reads well (a collection that cannot be read
        // gives way to the next name).
        foreach (var candidate in FontFiles.SystemCandidates())
        {
            try { return Load(candidate); }
            catch (FontNotFoundException e) { Log.Warning(e.Message); }
        }
        throw new FontNotFoundException("No interface font was found in the system font folders (DejaVu Sans, Segoe UI, Arial, Helvetica, Liberation Sans, Noto Sans). Install one, or start the game with --font FILE naming a .ttf or .otf font.");
    }

    /// <summary>Loads the family whose regular face is <paramref name="regularPath"/> (cached per process).</summary>
    public static Font Load(string regularPath)
    {
        var full = Path.GetFullPath(regularPath);
        lock (s_gate)
        {
            if (s_loaded.TryGetValue(full, out var f)) return f;
            var regular = LoadFace(full) ?? throw new FontNotFoundException($"The font file '{full}' could not be read as a TrueType or OpenType font. Give another one with --font FILE.");
            var (b, i, bi) = FontFiles.Siblings(full);
            f = new Font(regular, b == null ? null : LoadFace(b), i == null ? null : LoadFace(i), bi == null ? null : LoadFace(bi));
            if (f.bold == null) Log.Warning($"Couldn't find a bold face beside {full}; bold text uses the regular face");
            if (f.italic == null) Log.Warning($"Couldn't find an italic face beside {full}; italic text is slanted");
            s_loaded[full] = f;
            Log.Info($"Interface font: {full}");
            return f;
        }
    }

    private static FontFace? LoadFace(string path, bool latin = true)
    {
        try
        {
            var data = FontFiles.FirstOfCollection(File.ReadAllBytes(path));
            // The rasteriser reads the file without bounds checks: a damaged file must not reach it.
            if (!FontFiles.LooksLikeFont(data, out var why)) { Log.Error($"Couldn't read the font {path}: {why}"); return null; }
            var face = new FontFace(path, data, s_atlas);
            face.Metrics(16);
            if (latin && !face.HasGlyph('A')) { Log.Error($"The font {path} has no Latin letters"); return null; }
            return face;
        }
        catch (Exception e)
        {
            Log.Error($"Couldn't read the font {path}: {e.Message}");
            return null;
        }
    }
}

/// <summary>Where fonts are looked for, by operating system.</summary>
internal static class FontFiles
{
    /// <summary>
    /// A font collection (.ttc) as a plain font file of its first font: its table directory moved to the
    /// front. Table offsets in a collection count from the start of the file, so they stay right.
    /// Anything else comes back as it is.
    /// </summary>
    public static byte[] FirstOfCollection(byte[] data)
    {
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return data;
        var first = (long)(uint)(data[12] << 24 | data[13] << 16 | data[14] << 8 | data[15]);
        if (first + 12 > data.Length) return data;
        var tables = data[first + 4] << 8 | data[first + 5];
        var size = 12 + 16L * tables;
        if (first + size > data.Length) return data;
        var copy = (byte[])data.Clone();
        Array.Copy(data, first, copy, 0, size);
        return copy;
    }

    /// <summary>
    /// Checks the font's table directory before the rasteriser sees it: a TrueType or OpenType
    /// signature, every table inside the file, and the tables the rasteriser needs.
    /// </summary>
    public static bool LooksLikeFont(byte[] data, out string reason)
    {
        reason = "";
        static uint U32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
        static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];
        if (data.Length < 12) { reason = "the file is too short to be a font"; return false; }
        const int start = 0;
        var tag = U32(data, 0);
        // A collection reaches here only when its first font could not be taken out of it.
        if (tag == 0x74746366) { reason = "the font collection is damaged"; return false; }
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) { reason = "it is not a TrueType or OpenType font"; return false; }
        var tables = U16(data, start + 4);
        if (tables == 0 || start + 12 + tables * 16 > data.Length) { reason = "its table directory is damaged"; return false; }
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var rec = start + 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (long)U32(data, rec + 8);
            var length = (long)U32(data, rec + 12);
            if (offset + length > data.Length) { reason = $"its '{name.Trim()}' table lies outside the file"; return false; }
            found.Add(name);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.Contains(need)) { reason = $"it has no '{need}' table"; return false; }
        if (!found.Contains("glyf") && !found.Contains("CFF ")) { reason = "it has no glyph outlines"; return false; }
        if (found.Contains("glyf") && !found.Contains("loca")) { reason = "it has no 'loca' table"; return false; }
        return true;
    }

    private static readonly string[] RegularNames =
    {
        "DejaVuSans.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc", "Arial.ttc",
        "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf",
    };

    public static IEnumerable<string> SystemFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (!string.IsNullOrEmpty(win)) yield return win;
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu";
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home))
            {
                yield return Path.Combine(home, ".local", "share", "fonts");
                yield return Path.Combine(home, ".fonts");
            }
        }
    }

    /// <summary>Regular faces of the usual families, in order of preference: directly in a font folder, then below one.</summary>
    public static IEnumerable<string> SystemCandidates()
    {
        var folders = SystemFolders().Where(Directory.Exists).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in RegularNames)
            foreach (var folder in folders)
            {
                var direct = Path.Combine(folder, name);
                if (File.Exists(direct) && seen.Add(Path.GetFullPath(direct))) yield return direct;
            }
        foreach (var name in RegularNames)
            foreach (var folder in folders)
            {
                string? hit = null;
                try
                {
                    hit = Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }).FirstOrDefault();
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
                if (hit != null && seen.Add(Path.GetFullPath(hit))) yield return hit;
            }
    }

    public static string? FindRegularIn(string folder)
    {
        foreach (var name in RegularNames)
        {
            var p = Path.Combine(folder, name);
            if (File.Exists(p)) return p;
        }
        var files = Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        return files.FirstOrDefault(f => !Styled(Path.GetFileNameWithoutExtension(f))) ?? files.FirstOrDefault();
    }

    private static bool Styled(string stem) =>
        stem.Contains("Bold", StringComparison.OrdinalIgnoreCase) || stem.Contains("Italic", StringComparison.OrdinalIgnoreCase) || stem.Contains("Oblique", StringComparison.OrdinalIgnoreCase);

    /// <summary>Bold, italic and bold-italic files beside a regular face, by the usual naming schemes.</summary>
    public static (string? bold, string? italic, string? boldItalic) Siblings(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? ".";
        var ext = Path.GetExtension(regular);
        var stem = Path.GetFileNameWithoutExtension(regular);
        foreach (var suffix in new[] { "-Regular", " Regular", "_Regular", "-Book", "Regular" })
            if (stem.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) { stem = stem[..^suffix.Length]; break; }
        string? Find(params string[] styles)
        {
            foreach (var s in styles)
                foreach (var sep in new[] { "-", " ", "_", "" })
                {
                    var p = Path.Combine(dir, stem + sep + s + ext);
                    if (File.Exists(p)) return p;
                }
            return null;
        }
        return (Find("Bold", "bd", "b"), Find("Italic", "Oblique", "i"), Find("BoldItalic", "BoldOblique", "Bold Italic", "bi", "z"));
    }
}
