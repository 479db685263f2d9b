using Rampart.Engine.Logging;

namespace Rampart.Engine.Content;

/// <summary>One file of a content folder. <see cref="Name"/> is the file name without its extension.</summary>
public sealed record ResourceAsset(string Name, string Path, string FullPath)
{
    public string Extension => System.IO.Path.GetExtension(FullPath);
    /// <summary>The file's bytes; null and an error line when it cannot be read.</summary>
    public byte[]? ReadBytes()
    {
        try { return File.ReadAllBytes(FullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Couldn't read content file '{Path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped); null and an error line when it cannot be read.</summary>
    public string? ReadText()
    {
        var bytes = ReadBytes();
        return bytes == null ? null : ContentLibrary.DecodeText(bytes);
    }
}

/// <summary>A content file read into a value, with the file's asset name.</summary>
public sealed record LoadedAsset<T>(string Name, string Path, T Value);
