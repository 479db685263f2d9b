using Rampart.Engine.Rendering;

namespace Rampart.Engine.Hosting;

/// <summary>
/// The device copies of engine textures: made on first use, refreshed when the texture's
/// <see cref="Texture.Version"/> moves, and freed once they have not been drawn for a while (pictures of
/// a scene left behind, glyph pages started again), to be made again should they come back.
/// <typeparamref name="TDevice"/> is the device's texture type; the device work is done by the callbacks.
/// </summary>
internal sealed class DeviceTextureCache<TDevice> where TDevice : class
{
    private readonly Func<Texture, TDevice?, TDevice> _upload;
    private readonly Action<TDevice> _free;
    private readonly Dictionary<TDevice, (Texture source, int lastFrame)> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<TDevice> _stale = new();
    private int _frame;

    /// <summary>A copy not drawn for this many frames is freed.</summary>
    public int ForgetAfterFrames { get; init; } = 600;

    /// <param name="upload">Writes the texture's pixels into the given copy, or into a new one when it cannot (null, or another size); returns the copy holding them.</param>
    /// <param name="free">Frees a copy.</param>
    public DeviceTextureCache(Func<Texture, TDevice?, TDevice> upload, Action<TDevice> free)
    {
        _upload = upload;
        _free = free;
    }

    public int Count => _held.Count;

    /// <summary>The textures whose copies are held.</summary>
    public IEnumerable<Texture> Sources() => _held.Values.Select(v => v.source);

    /// <summary>Starts a frame; now and then frees the copies that have not been drawn for long.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (copy, entry) in _held)
            // A copy whose picture let its pixels go for good is the only one left: it stays (a page kept
            // packed unpacks them again should it be drawn again).
            if (_frame - entry.lastFrame > ForgetAfterFrames && !entry.source.PixelsReleased) _stale.Add(copy);
        foreach (var copy in _stale)
        {
            var source = _held[copy].source;
            _held.Remove(copy);
            Detach(source, copy);
            _free(copy);
        }
    }

    /// <summary>The up-to-date device copy of <paramref name="texture"/>, marked as drawn in this frame.</summary>
    public TDevice Get(Texture texture)
    {
        var copy = texture.GpuHandle as TDevice;
        if (copy != null && _held.TryGetValue(copy, out var entry) && ReferenceEquals(entry.source, texture))
        {
            if (texture.GpuVersion != texture.Version)
            {
                var fresh = _upload(texture, copy);
                if (!ReferenceEquals(fresh, copy)) { _held.Remove(copy); _free(copy); copy = fresh; }
                texture.GpuHandle = copy;
                texture.GpuVersion = texture.Version;
                _held[copy] = (texture, _frame);
            }
            else if (entry.lastFrame != _frame) _held[copy] = (texture, _frame);
            return copy;
        }
        // Not ours (never uploaded, freed, or made by another device): a new copy.
        var made = _upload(texture, null);
        texture.GpuHandle = made;
        texture.GpuVersion = texture.Version;
        _held[made] = (texture, _frame);
        return made;
    }

    /// <summary>Frees every copy.</summary>
    public void Clear()
    {
        foreach (var (copy, entry) in _held)
        {
            Detach(entry.source, copy);
            _free(copy);
        }
        _held.Clear();
    }

    private static void Detach(Texture source, TDevice copy)
    {
        if (!ReferenceEquals(source.GpuHandle, copy)) return;
        source.GpuHandle = null;
        source.GpuVersion = -1;
    }
}
