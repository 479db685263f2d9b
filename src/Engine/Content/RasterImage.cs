namespace Rampart.Engine.Content;

/// <summary>
/// A requested picture size in pixels. Zero on one side keeps the picture's proportions from the other;
/// zero on both means the picture's own size. With both sides the picture is fitted inside, proportions kept.
/// </summary>
public readonly record struct PixelSize(int width, int height)
{
    public static PixelSize Native => default;
    public bool IsNative => width <= 0 && height <= 0;
    public override string ToString() => IsNative ? "native" : $"{width}x{height}";
}

/// <summary>
/// Decoded pixels: premultiplied RGBA8, rows from the top. <see cref="Scale"/> is how many of these
/// pixels stand for one pixel of the picture's own size (an SVG drawn at twice its size has 2).
/// </summary>
public sealed class RasterImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public float Scale { get; }

    public RasterImage(int width, int height, byte[] pixels, float scale = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != checked(width * height * 4)) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Scale = scale;
    }

    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
