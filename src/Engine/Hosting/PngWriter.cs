using SkiaSharp;

namespace Rampart.Engine.Hosting;

/// <summary>Writes pictures as PNG files.</summary>
public static class PngWriter
{
    /// <summary>
    /// Writes RGBA8 pixels (rows from the top) as an opaque PNG. The file appears whole or not at all:
    /// it is written beside its place and moved there.
    /// </summary>
    public static void WriteOpaque(string path, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var pixels = bitmap.GetPixelSpan();
        var source = rgba.AsSpan(0, width * height * 4);
        source.CopyTo(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var temp = full + ".part";
        using (var file = File.Create(temp)) data.SaveTo(file);
        File.Move(temp, full, overwrite: true);
    }
}
