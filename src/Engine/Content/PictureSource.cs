using System.Security.Cryptography;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Content;

/// <summary>The bytes of one picture and of its settings sidecar, read once; decoded on demand.</summary>
internal sealed class PictureSource
{
    public string Path { get; }
    public string? FullPath { get; }
    public string Extension { get; }
    public byte[]? Bytes { get; }
    public byte[]? MetaBytes { get; }
    public PictureMeta Meta { get; }
    public string? ReadError { get; }

    private PictureSource(string path, string? fullPath, byte[]? bytes, byte[]? metaBytes, PictureMeta meta, string? readError)
    {
        Path = path;
        FullPath = fullPath;
        Extension = fullPath == null ? "" : System.IO.Path.GetExtension(fullPath).ToLowerInvariant();
        Bytes = bytes;
        MetaBytes = metaBytes;
        Meta = meta;
        ReadError = readError;
    }

    /// <summary>Reads the picture of a content path; a missing one is remembered with one error line written.</summary>
    public static PictureSource Read(ContentLibrary library, string path)
    {
        var file = library.FindFile(path, ContentLibrary.PictureExtensions, onlyThese: true);
        if (file == null)
        {
            var error = $"Couldn't find picture '{path}' (.svg or .png) in {library.Root}.";
            // A refused path has had its own error line already.
            if (ContentRoot.Normalize(path) != null) Log.Error(error);
            return new PictureSource(path, null, null, null, PictureMeta.Default, error);
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var error = $"Couldn't read picture '{library.Root.ToRelative(file)}': {e.Message}";
            Log.Error(error);
            return new PictureSource(path, file, null, null, PictureMeta.Default, error);
        }
        var metaPath = System.IO.Path.ChangeExtension(file, null) + ContentLibrary.MetaSuffix;
        byte[]? metaBytes = null;
        var meta = PictureMeta.Default;
        if (File.Exists(metaPath))
        {
            try
            {
                metaBytes = File.ReadAllBytes(metaPath);
                meta = PictureMeta.Parse(metaBytes, library.Root.ToRelative(metaPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Couldn't read picture settings '{library.Root.ToRelative(metaPath)}': {e.Message}");
            }
        }
        return new PictureSource(library.Root.ToRelative(file), file, bytes, metaBytes, meta, null);
    }

    /// <summary>Decodes at the requested size; on failure writes one error line and gives the stand-in.</summary>
    public RasterImage Rasterise(PixelSize size, out bool standIn) => Rasterise(size, out standIn, out _);

    public RasterImage Rasterise(PixelSize size, out bool standIn, out string? error)
    {
        if (Bytes == null)
        {
            standIn = true;
            error = ReadError;
            return PictureDecoder.StandIn(size);
        }
        try
        {
            standIn = false;
            error = null;
            return PictureDecoder.Decode(Bytes, Extension, size);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a damaged file makes the decoder throw, the game shows the stand-in and goes on.
            standIn = true;
            error = $"Malformed picture '{Path}': {e.Message}";
            Log.Error(error);
            return PictureDecoder.StandIn(size);
        }
    }

    /// <summary>A key of everything the decoded pixels depend on: the decoder version, the format, the bytes and the size.</summary>
    public string CacheKey(PixelSize size, int pipelineVersion)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(System.Text.Encoding.UTF8.GetBytes($"rampart-picture v{pipelineVersion} {Extension} {size.width}x{size.height}\n"));
        if (Bytes != null) sha.AppendData(Bytes);
        else sha.AppendData(System.Text.Encoding.UTF8.GetBytes("missing:" + Path));
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
