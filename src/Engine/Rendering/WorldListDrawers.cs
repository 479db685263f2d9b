using Rampart.Engine.Core;

namespace Rampart.Engine.Rendering;

/// <summary>
/// Drawables that keep a list of their own (the skeletons, whose runner is above the drawing) and add
/// all of it to the world's list at once; <see cref="RenderSystem"/> asks them after the registered
/// drawables, with its way to turn a picture path into a sprite.
/// </summary>
internal interface IWorldListDrawer
{
    void AddToDrawList(DrawList list, Func<string, Sprite?> resolve);
}

/// <summary>The runtime's list drawers, in the order they joined (a service, so joining makes no render system).</summary>
internal sealed class WorldListDrawers
{
    private readonly List<IWorldListDrawer> _all = new();

    public static WorldListDrawers For(Runtime runtime) => runtime.GetOrAddService(static _ => new WorldListDrawers());

    public void Add(IWorldListDrawer drawer) { if (!_all.Contains(drawer)) _all.Add(drawer); }

    public void AddAllToDrawList(DrawList list, Func<string, Sprite?> resolve)
    {
        for (var i = 0; i < _all.Count; i++) _all[i].AddToDrawList(list, resolve);
    }
}
