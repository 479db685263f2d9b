using System.IO.Compression;

namespace Rampart.Engine.Content;

/// <summary>
/// The cache's picture file: "RPX1", width, height (int32), scale (float32), then the premultiplied
/// RGBA8 rows compressed with zlib. Written to a temporary name and moved into place, so a reader never
/// sees half a file.
/// </summary>
internal static class PixelFile
{
    private static ReadOnlySpan<byte> Magic => "RPX1"u8;

    public static void Write(string path, RasterImage image)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                using var writer = new BinaryWriter(file);
                writer.Write(Magic);
                writer.Write(image.Width);
                writer.Write(image.Height);
                writer.Write(image.Scale);
                writer.Flush();
                using var z = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true);
                z.Write(image.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// The file read whole but not unpacked (a few percent of the pixels' size), with its picture's size;
    /// null when it is missing or its header is damaged or not ours. <see cref="Unpack"/> gives the pixels.
    /// </summary>
    public static PackedPixels? TryReadPacked(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 16 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return null;
            var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            var scale = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(12));
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || !(scale > 0) || !float.IsFinite(scale)) return null;
            return new PackedPixels(w, h, scale, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The pixels of a packed file, or null when its compressed rows are damaged.</summary>
    public static byte[]? Unpack(PackedPixels packed)
    {
        try
        {
            var pixels = new byte[packed.Width * packed.Height * 4];
            using var z = new ZLibStream(new MemoryStream(packed.File, 16, packed.File.Length - 16, writable: false), CompressionMode.Decompress);
            var read = 0;
            while (read < pixels.Length)
            {
                var n = z.Read(pixels, read, pixels.Length - read);
                if (n == 0) return null;
                read += n;
            }
            return pixels;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The picture in the file, or null when it is missing, damaged or not ours.</summary>
    public static RasterImage? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(file);
            Span<byte> magic = stackalloc byte[4];
            if (reader.Read(magic) != 4 || !magic.SequenceEqual(Magic)) return null;
            var w = reader.ReadInt32();
            var h = reader.ReadInt32();
            var scale = reader.ReadSingle();
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || !(scale > 0) || !float.IsFinite(scale)) return null;
            var pixels = new byte[w * h * 4];
            using var z = new ZLibStream(file, CompressionMode.Decompress);
            var read = 0;
            while (read < pixels.Length)
            {
                var n = z.Read(pixels, read, pixels.Length - read);
                if (n == 0) return null;
                read += n;
            }
            return new RasterImage(w, h, pixels, scale);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }
}

/// <summary>A cache picture file as read from disk, still compressed: <see cref="PixelFile.Unpack"/> gives its pixels.</summary>
internal sealed record PackedPixels(int Width, int Height, float Scale, byte[] File);
