namespace Rampart.Engine.Rendering;

/// <summary>
/// A picture in memory: premultiplied RGBA8 pixels, rows top to bottom. The graphics host uploads it
/// and keeps its own object in <see cref="GpuHandle"/>; it uploads again when <see cref="Version"/> moves.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;
    // Brings the pixels of a fixed picture back (from its packed form) after they were let go or before first use.
    private readonly Func<byte[]>? _load;
    private readonly Lock _loading = new();

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Bumped every time the pixels change, so the host knows its copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The host's uploaded copy (a GPU texture); null until the host uploads it.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>The version that <see cref="GpuHandle"/> holds, kept by the host.</summary>
    public int GpuVersion { get; set; } = -1;

    public Texture(string name, int width, int height, byte[] premultipliedRgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (premultipliedRgba.Length != checked(width * height * 4))
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {premultipliedRgba.Length}.", nameof(premultipliedRgba));
        this.name = name;
        this.width = width;
        this.height = height;
        _pixels = premultipliedRgba;
    }

    /// <summary>
    /// A fixed picture whose pixels are made by <paramref name="load"/> when first asked for (an atlas page
    /// kept packed): nothing is unpacked for a page never drawn, and once the pixels are let go they can
    /// be made again. <paramref name="load"/> must give <paramref name="width"/> x <paramref name="height"/> x 4 bytes;
    /// <paramref name="pixels"/>, when given, are the pixels already made (until they are let go).
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> load, byte[]? pixels = null)
    {
        if (pixels != null && pixels.Length != checked(width * height * 4))
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        _pixels = pixels;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _ = checked(width * height * 4);
        this.name = name;
        this.width = width;
        this.height = height;
        _load = load;
        IsFixed = true;
    }

    /// <summary>Premultiplied RGBA8, row by row from the top. Call <see cref="MarkChanged"/> after writing into it.</summary>
    public byte[] Pixels => _pixels ?? Load();

    /// <summary>True while the pixels are in memory (a picture that makes them on demand may not have them yet).</summary>
    public bool PixelsLoaded => _pixels != null;

    /// <summary>True for a fixed picture that can make its pixels again after they were let go.</summary>
    public bool CanReload => _load != null;

    private byte[] Load()
    {
        lock (_loading)
        {
            if (_pixels != null) return _pixels;
            if (_load == null) return [];
            var pixels = _load();
            if (pixels.Length != width * height * 4)
                throw new InvalidDataException($"Texture '{name}' needs {width * height * 4} bytes, its source gave {pixels.Length}.");
            _pixels = pixels;
            return pixels;
        }
    }

    /// <summary>
    /// A picture that never changes once made (an atlas page): a window host may let its pixels go once
    /// they are on the device, keeping only the device's copy.
    /// </summary>
    public bool IsFixed { get; init; }

    /// <summary>True once the pixels were let go for good (<see cref="ReleasePixels"/> of a picture that cannot make them again): only the device's copy is left.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>
    /// Lets the pixels of a fixed picture go (the host holds them on the device). A picture that can make
    /// them again does so when next asked; for another, <see cref="Pixels"/> is empty from then on.
    /// </summary>
    public void ReleasePixels()
    {
        if (!IsFixed) throw new InvalidOperationException($"Texture '{name}' may change: its pixels are kept.");
        lock (_loading)
        {
            _pixels = CanReload ? null : [];
            PixelsReleased = !CanReload;
        }
    }

    /// <summary>Replaces the whole picture (the size may change).</summary>
    public void SetPixels(int newWidth, int newHeight, byte[] premultipliedRgba)
    {
        if (IsFixed) throw new InvalidOperationException($"Texture '{name}' is fixed: it cannot be drawn anew.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        if (premultipliedRgba.Length != checked(newWidth * newHeight * 4))
            throw new ArgumentException($"Texture '{name}' needs {newWidth * newHeight * 4} bytes, got {premultipliedRgba.Length}.", nameof(premultipliedRgba));
        width = newWidth;
        height = newHeight;
        _pixels = premultipliedRgba;
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    /// <summary>The pixel at (x, y), y counted from the top row; premultiplied bytes.</summary>
    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {width}x{height}.");
        var i = (y * width + x) * 4;
        var px = Pixels;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public override string ToString() => $"Texture '{name}' {width}x{height}";
}
