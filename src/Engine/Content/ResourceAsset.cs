namespace Rampart.Engine;

/// <summary>One file of a content folder. <see cref="Name"/> is the file name without its extension.</summary>
public sealed record ResourceAsset(string Name, string Path, string FullPath)
{
    public string Extension => System.IO.Path.GetExtension(FullPath);
    public byte[] ReadBytes() => File.ReadAllBytes(FullPath);
    public string ReadText() => ContentLibrary.DecodeText(File.ReadAllBytes(FullPath));
}

/// <summary>A content file read into a value, with the file's asset name.</summary>
public sealed record LoadedAsset<T>(string Name, string Path, T Value);
