using SkiaSharp;
using StbImageSharp;
using Svg.Skia;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Content;

/// <summary>Thrown when picture bytes cannot be turned into pixels.</summary>
public sealed class PictureFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Turns SVG and PNG bytes into premultiplied RGBA8 pixels. Safe to call from several threads at once:
/// every call parses its own document.
/// </summary>
public static class PictureDecoder
{
    /// <summary>No side of a decoded picture is larger than this.</summary>
    public const int MaxSide = 8192;

    private static Task? s_warm;

    /// <summary>
    /// Parses a tiny SVG on a background thread, so the slow first parse (loading the XML and Skia
    /// machinery) is done before the first real picture is needed.
    /// </summary>
    public static Task WarmUp() =>
        s_warm ??= Task.Run(() =>
        {
            try { DecodeSvg("<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'><rect width='2' height='2'/></svg>"u8.ToArray(), PixelSize.Native); }
            catch (Exception e) { Log.Warning($"Picture decoder warm-up failed: {e.Message}"); }
        });

    public static RasterImage Decode(byte[] bytes, string extension, PixelSize size) =>
        extension.ToLowerInvariant() switch
        {
            ".svg" => DecodeSvg(bytes, size),
            ".png" => DecodePng(bytes),
            _ => throw new PictureFormatException($"'{extension}' is not a picture format (SVG or PNG)."),
        };

    /// <summary>Rasterises an SVG at <paramref name="size"/> (its own width and height when native).</summary>
    public static RasterImage DecodeSvg(byte[] bytes, PixelSize size)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PictureFormatException($"not a readable SVG: {e.Message}", e);
        }
        if (picture == null) throw new PictureFormatException("not a readable SVG.");
        var cull = picture.CullRect;
        var doc = svg.SourceDocument;
        var noViewBox = doc == null || !(doc.ViewBox.Width > 0 && doc.ViewBox.Height > 0);
        if (doc != null && noViewBox && (doc.Width.Type == Svg.SvgUnitType.Percentage || doc.Height.Type == Svg.SvgUnitType.Percentage))
            throw new PictureFormatException("the SVG has no size; give it a width and height or a viewBox.");
        if (!(cull.Width >= 1 && cull.Height >= 1) || !float.IsFinite(cull.Width) || !float.IsFinite(cull.Height))
            throw new PictureFormatException($"the SVG has no usable size ({cull.Width}x{cull.Height}); give it a width and height or a viewBox.");

        var (w, h) = Fit(cull.Width, cull.Height, size);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / cull.Width, h / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var pixels = new byte[w * h * 4];
        var rowBytes = bitmap.RowBytes;
        var src = bitmap.GetPixelSpan();
        if (rowBytes == w * 4) src[..pixels.Length].CopyTo(pixels);
        else for (var y = 0; y < h; y++) src.Slice(y * rowBytes, w * 4).CopyTo(pixels.AsSpan(y * w * 4));
        return new RasterImage(w, h, pixels, w / cull.Width);
    }

    /// <summary>Decodes a PNG at its own size and premultiplies it.</summary>
    public static RasterImage DecodePng(byte[] bytes)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PictureFormatException($"not a readable PNG: {e.Message}", e);
        }
        if (image == null || image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Data.Length < image.Width * image.Height * 4)
            throw new PictureFormatException("not a readable PNG.");
        if (image.Width > MaxSide || image.Height > MaxSide)
            throw new PictureFormatException($"the PNG is {image.Width}x{image.Height}; pictures stay within {MaxSide} pixels a side.");
        var pixels = image.Data.Length == image.Width * image.Height * 4 ? image.Data : image.Data[..(image.Width * image.Height * 4)];
        Premultiply(pixels);
        return new RasterImage(image.Width, image.Height, pixels);
    }

    /// <summary>Multiplies colour by alpha in place (straight to premultiplied), rounding to nearest.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>The pixel size for a picture whose own size is <paramref name="w"/> x <paramref name="h"/>.</summary>
    internal static (int width, int height) Fit(float w, float h, PixelSize size)
    {
        float scale;
        if (size.width > 0 && size.height > 0) scale = MathF.Min(size.width / w, size.height / h);
        else if (size.width > 0) scale = size.width / w;
        else if (size.height > 0) scale = size.height / h;
        else scale = 1f;
        var maxScale = MathF.Min(MaxSide / w, MaxSide / h);
        if (scale > maxScale)
        {
            Log.Warning($"Picture size {size} is too large; drawing it at most {MaxSide} pixels a side.");
            scale = maxScale;
        }
        var pw = Math.Clamp((int)MathF.Round(w * scale), 1, MaxSide);
        var ph = Math.Clamp((int)MathF.Round(h * scale), 1, MaxSide);
        // Honour the requested side exactly when one was given alone (rounding may be off by one).
        if (size.width > 0 && size.height <= 0) pw = Math.Min(size.width, MaxSide);
        if (size.height > 0 && size.width <= 0) ph = Math.Min(size.height, MaxSide);
        return (pw, ph);
    }

    /// <summary>The magenta square shown in place of a picture that could not be loaded.</summary>
    public static RasterImage StandIn(PixelSize size)
    {
        int w, h;
        if (size.width > 0 && size.height > 0) (w, h) = (size.width, size.height);
        else if (size.width > 0) w = h = size.width;
        else if (size.height > 0) w = h = size.height;
        else w = h = 64;
        w = Math.Clamp(w, 1, 2048);
        h = Math.Clamp(h, 1, 2048);
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) { pixels[i] = 255; pixels[i + 1] = 0; pixels[i + 2] = 255; pixels[i + 3] = 255; }
        return new RasterImage(w, h, pixels);
    }
}
