using Rampart.Engine.Logging;

namespace Rampart.Engine.Content;

/// <summary>
/// The folder that holds everything authored (configuration, texts, pictures). Paths inside it are
/// relative, with '/' (or '\') between folders; a path that tries to leave it is refused.
/// </summary>
public sealed class ContentRoot
{
    public const string FolderName = "content";

    /// <summary>The full path of the root folder, without a trailing separator.</summary>
    public string FullPath { get; }

    private readonly string _prefix;

    public ContentRoot(string path)
    {
        FullPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        _prefix = FullPath + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// Finds the content folder: <paramref name="overridePath"/> when given, else "content" next to the
    /// executable, else the first "content" folder met walking up from the current folder. Null (with an
    /// error line) when there is none.
    /// </summary>
    public static ContentRoot? Find(string? overridePath = null)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            if (Directory.Exists(overridePath)) return new ContentRoot(overridePath);
            Log.Error($"Couldn't find the content folder '{Path.GetFullPath(overridePath)}'.");
            return null;
        }
        var besideExe = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(besideExe)) return new ContentRoot(besideExe);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return new ContentRoot(candidate);
        }
        Log.Error($"Couldn't find a '{FolderName}' folder next to {AppContext.BaseDirectory} or above {Directory.GetCurrentDirectory()}.");
        return null;
    }

    /// <summary>
    /// Turns a relative content path into a full path inside the root. An absolute path, a ".." step or
    /// anything else that would land outside the root is refused: null, and one error line.
    /// </summary>
    public string? Resolve(string relativePath)
    {
        var normal = Normalize(relativePath);
        if (normal == null)
        {
            Log.Error($"Refused content path '{relativePath}': paths stay inside the content folder.");
            return null;
        }
        if (normal.Length == 0) return FullPath;
        var full = Path.GetFullPath(Path.Combine(FullPath, normal.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(_prefix, StringComparison.Ordinal) && full != FullPath)
        {
            Log.Error($"Refused content path '{relativePath}': paths stay inside the content folder.");
            return null;
        }
        return full;
    }

    /// <summary>
    /// The path with '/' separators and no empty or "." steps; null when it is absolute, has a ".." step,
    /// a drive or a character that has no place in a file name.
    /// </summary>
    internal static string? Normalize(string? path)
    {
        if (path == null) return null;
        if (path.IndexOf('\0') >= 0 || path.IndexOf(':') >= 0) return null;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(path)) return null;
        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") return null;
            parts.Add(part);
        }
        return string.Join('/', parts);
    }

    /// <summary>The relative '/' path of a full path inside the root.</summary>
    public string ToRelative(string fullPath) =>
        Path.GetRelativePath(FullPath, fullPath).Replace(Path.DirectorySeparatorChar, '/');

    public override string ToString() => FullPath;
}
