using System.Text.Json;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Content;

/// <summary>
/// The game's way to its content: static calls on the content library of the current run. The host
/// (or a test) sets <see cref="Library"/>, which is kept as a service of the current runtime, so a new
/// runtime starts without the previous one's library. Without one, the content folder is looked for
/// next to the executable and above the current folder.
/// </summary>
public static class Resources
{
    private static ContentLibrary? s_processLibrary;
    private static readonly object s_gate = new();

    public static ContentLibrary Library
    {
        get
        {
            lock (s_gate)
            {
                var runtime = Runtime.Current;
                if (runtime == null) return s_processLibrary ??= FindDefault();
                var library = runtime.TryGetService<ContentLibrary>();
                if (library == null)
                {
                    library = FindDefault();
                    runtime.SetService(library);
                }
                return library;
            }
        }
        set
        {
            lock (s_gate)
            {
                var runtime = Runtime.Current;
                if (runtime == null) s_processLibrary = value;
                else runtime.SetService(value);
            }
        }
    }

    private static ContentLibrary FindDefault() =>
        new(ContentRoot.Find() ?? new ContentRoot(Path.Combine(Directory.GetCurrentDirectory(), ContentRoot.FolderName)));

    /// <summary>Forgets the library of the current run (or of the process when no runtime runs).</summary>
    public static void Reset()
    {
        lock (s_gate)
        {
            var runtime = Runtime.Current;
            if (runtime == null) s_processLibrary = null;
            else runtime.Services.Remove(typeof(ContentLibrary));
        }
    }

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
