using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Game.Hub;

/// <summary>
/// Draws a rig playing in the world on a page of the interface: the skeleton keeps animating but is not
/// drawn in the world; its parts are placed in this rectangle, feet at the bottom centre, one world unit
/// being <see cref="PixelsPerUnit"/> pixels of the rectangle.
/// </summary>
public sealed class UISkeleton : Graphic
{
    public SkeletonAnimation? Skeleton;
    public float PixelsPerUnit = 100f;
    private readonly Rampart.Engine.Rendering.QuadBuffer _world = new();
    private readonly HashSet<SkeletonData> _bound = new();

    protected override bool NeedsRebuild() => Skeleton != null;

    protected override void OnPopulateMesh(UIQuadBuffer quads)
    {
        var skeleton = Skeleton;
        if (skeleton == null || skeleton.IsDestroyed || skeleton.skeletonData == null) return;
        if (_bound.Add(skeleton.skeletonData)) skeleton.skeletonData.BindPictures(path => Resources.LoadSprite(path));
        _world.Clear();
        skeleton.FillQuads(_world);
        var origin = new Vector2(skeleton.transform.position.X, skeleton.transform.position.Y);
        var r = rectTransform.rect;
        var foot = new Vector2(r.x + r.width * 0.5f, r.y);
        // The rig's world coordinates carry the canvas' scale (the window's size); the rectangle's do not.
        var canvasScale = MathF.Abs(transform.lossyScale.X);
        var unit = PixelsPerUnit / (canvasScale > 1e-6f ? canvasScale : 1f);
        Vector2 Place(Vector2 p) => foot + (p - origin) * unit;
        foreach (ref readonly var q in _world.AsSpan())
        {
            var sprite = q.Handle as Sprite;
            quads.AddQuad(sprite?.texture, Place(q.BottomLeft), Place(q.TopLeft), Place(q.TopRight), Place(q.BottomRight), sprite?.uv ?? new Vector4(0, 0, 1, 1), q.Color);
        }
    }
}
