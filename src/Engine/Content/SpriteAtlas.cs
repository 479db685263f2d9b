using System.Diagnostics.CodeAnalysis;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Content;

/// <summary>Pictures packed into a few large textures (pages), found by the path and size they were requested with.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<(string path, PixelSize size), Sprite> _sprites;

    public string name { get; }
    public IReadOnlyList<Texture> pages { get; }

    /// <summary>The sprites in the order they were requested.</summary>
    public IReadOnlyList<Sprite> sprites { get; }

    /// <summary>True when the pages came from the disk cache rather than being built.</summary>
    public bool FromCache { get; }

    /// <summary>How many pictures were decoded for this build (the others came from the cache).</summary>
    public int PicturesDecoded { get; internal init; }

    internal SpriteAtlas(string name, IReadOnlyList<Texture> pages, IReadOnlyList<(string path, PixelSize size, Sprite sprite)> entries, bool fromCache)
    {
        this.name = name;
        this.pages = pages;
        FromCache = fromCache;
        _sprites = new Dictionary<(string, PixelSize), Sprite>(entries.Count);
        var list = new List<Sprite>(entries.Count);
        foreach (var (path, size, sprite) in entries)
        {
            _sprites.TryAdd((path, size), sprite);
            list.Add(sprite);
        }
        sprites = list;
    }

    public bool TryGetSprite(string path, PixelSize size, [MaybeNullWhen(false)] out Sprite sprite) =>
        _sprites.TryGetValue((ContentRoot.Normalize(path) ?? path, size), out sprite);

    /// <summary>The packed sprite of a path and size; null and a "Couldn't find" line when it was not packed here.</summary>
    public Sprite? GetSprite(string path, PixelSize size = default)
    {
        if (TryGetSprite(path, size, out var s)) return s;
        Log.Warning($"Couldn't find sprite '{path}' ({size}) in atlas '{name}'.");
        return null;
    }
}
