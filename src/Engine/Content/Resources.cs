using System.Text.Json;

namespace Rampart.Engine;

/// <summary>
/// The game's way to its content: static calls on the library of this run. The host (or a test) sets
/// <see cref="Library"/>; until then the content folder is looked for next to the executable and above
/// the current folder.
/// </summary>
public static class Resources
{
    private static ContentLibrary? s_library;
    private static readonly object s_gate = new();

    public static ContentLibrary Library
    {
        get
        {
            lock (s_gate)
                return s_library ??= new ContentLibrary(ContentRoot.Find() ?? new ContentRoot(Path.Combine(Directory.GetCurrentDirectory(), ContentRoot.FolderName)));
        }
        set { lock (s_gate) s_library = value; }
    }

    /// <summary>Forgets the library, so the next call looks for the content folder again.</summary>
    public static void Reset() { lock (s_gate) s_library = null; }

    /// <summary>The files of a folder in ordinal order of their asset names.</summary>
    public static IReadOnlyList<ResourceAsset> LoadAll(string folder) => Library.LoadAll(folder);

    /// <summary>Every JSON file of a folder read into <typeparamref name="T"/>, in ordinal order of their asset names.</summary>
    public static IReadOnlyList<LoadedAsset<T>> LoadAll<T>(string folder, JsonSerializerOptions? options = null) => Library.LoadAll<T>(folder, options);

    public static IReadOnlyList<Sprite> LoadAllSprites(string folder, PixelSize size = default) => Library.LoadAllSprites(folder, size);

    public static string? LoadText(string path) => Library.LoadText(path);

    public static byte[]? LoadBytes(string path) => Library.LoadBytes(path);

    public static T? LoadJson<T>(string path, JsonSerializerOptions? options = null) => Library.LoadJson<T>(path, options);

    /// <summary>A picture by path (".svg" preferred to ".png" when no extension is given); never null.</summary>
    public static Sprite LoadSprite(string path, PixelSize size = default) => Library.LoadSprite(path, size);
}
