using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering.Particles;

namespace Rampart.Engine.Rendering;

/// <summary>
/// Builds the world's part of every frame, one per runtime: clears the <see cref="RenderFrame"/>, takes
/// the clear colour and the view from <see cref="Camera.main"/>, asks every registered drawable (sprite
/// renderers, <see cref="IWorldDrawable"/>s, skeletons and particle effects) inside the view to add its
/// quads to <see cref="RenderFrame.World"/>, and sorts them by layer, order and creation. The screen list
/// belongs to the interface, which draws after. Drawables register while active and enabled, so a
/// frame walks no scene and, once the lists have grown, allocates nothing.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>Order among the frame's draw systems: before the interface.</summary>
    public const int DrawOrder = 0;

    private readonly Runtime _runtime;
    // The registered renderers in their first _spriteCount places; the places after are empty.
    private SpriteRenderer?[] _sprites = new SpriteRenderer?[64];
    private int _spriteCount;
    private readonly List<IWorldDrawable> _drawables = new();
    private readonly Func<string, Sprite?> _resolve;
    private readonly WorldListDrawers _listDrawers;

    public RenderFrame Frame { get; }

    /// <summary>Sprite renderers and world drawables registered now.</summary>
    public int RegisteredCount => _spriteCount + _drawables.Count;
    /// <summary>Sprite renderers drawn in the last frame (inside the view).</summary>
    public int DrawnSprites { get; private set; }
    /// <summary>Sprite renderers left out of the last frame because they lay outside the view.</summary>
    public int CulledSprites { get; private set; }

    private RenderSystem(Runtime runtime)
    {
        _runtime = runtime;
        var frame = runtime.TryGetService<RenderFrame>();
        if (frame == null) { frame = new RenderFrame(); runtime.SetService(frame); }
        Frame = frame;
        _resolve = ResolvePicture;
        _listDrawers = WorldListDrawers.For(runtime);
        runtime.AddSystem(FramePhase.Draw, Draw, DrawOrder);
    }

    /// <summary>The runtime's render system, registered on its frame the first time it is asked for.</summary>
    public static RenderSystem For(Runtime runtime) => runtime.GetOrAddService(static r => new RenderSystem(r));

    internal void Add(SpriteRenderer r)
    {
        if (r._slot >= 0) return;
        if (_spriteCount == _sprites.Length) Array.Resize(ref _sprites, _spriteCount * 2);
        r._slot = _spriteCount;
        _sprites[_spriteCount++] = r;
    }

    internal void Remove(SpriteRenderer r)
    {
        var i = r._slot;
        if (i < 0 || i >= _spriteCount || !ReferenceEquals(_sprites[i], r)) { r._slot = -1; return; }
        var last = _sprites[--_spriteCount];
        _sprites[i] = last;
        if (last != null) last._slot = i;
        _sprites[_spriteCount] = null;
        r._slot = -1;
    }

    /// <summary>Adds a world drawable (call when it becomes active and enabled); twice is once.</summary>
    public void Register(IWorldDrawable d) { if (!_drawables.Contains(d)) _drawables.Add(d); }

    /// <summary>Removes a world drawable (call when it is disabled or destroyed).</summary>
    public void Unregister(IWorldDrawable d) => _drawables.Remove(d);

    private static Sprite? ResolvePicture(string path) => Resources.LoadSprite(path);

    internal void Draw()
    {
        var frame = Frame;
        var world = frame.World;
        world.Clear();
        var cam = Camera.main;
        if (cam != null)
        {
            frame.ClearColor = cam.backgroundColor;
            frame.View = cam.WorldBounds();
        }
        var (vx, vy, vw, vh) = frame.View;
        var view = new ClipRect(vx, vy, vx + vw, vy + vh);
        var layers = SortingLayerTable.For(_runtime);

        int drawn = 0, culled = 0;
        for (var i = 0; i < _spriteCount; i++)
        {
            if (_sprites[i] is not { } r || !r.isActiveAndEnabled || GoingAway(r)) continue;
            var key = DrawList.Key(LayerOf(layers, r.sortingLayerID), r.sortingOrder, r.GetInstanceID());
            try
            {
                switch (r.AddQuads(world, key, view))
                {
                    case SpriteRenderer.Outcome.Drawn: drawn++; break;
                    case SpriteRenderer.Outcome.Culled: culled++; break;
                }
            }
            catch (Exception e) { Log.Error($"Drawing the sprite of {r.name} failed: {e.Message}"); }
        }
        DrawnSprites = drawn;
        CulledSprites = culled;

        for (var i = 0; i < _drawables.Count; i++)
        {
            var d = _drawables[i];
            var key = DrawList.Key(LayerOf(layers, d.sortingLayerID), d.sortingOrder, d.GetInstanceID());
            try { d.AddQuads(world, key, view); }
            catch (Exception e) { Log.Error($"Drawing {d} failed: {e.Message}"); }
        }

        // Skeletons and particle effects keep their own lists until they register as world drawables.
        _listDrawers.AddAllToDrawList(world, _resolve);
        ParticleSystem.AddAllToDrawList(world, _resolve);

        world.Sort();
    }

    /// <summary>Destroyed this frame: gone before the picture is shown, as a destroyed object should be.</summary>
    private static bool GoingAway(Component c)
    {
        if (c._destroyQueued) return true;
        for (var t = c.transform; t != null; t = t._parent)
            if (t.gameObject._destroyQueued) return true;
        return false;
    }

    private static int LayerOf(SortingLayerTable layers, int id) => layers.IsValid(id) ? id : 0;
}
