using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Physics;

/// <summary>An axis-aligned box in the world: centre and size.</summary>
public readonly record struct Bounds2D(Vector2 center, Vector2 size)
{
    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;
    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    public bool Intersects(Bounds2D o) => min.X <= o.max.X && o.min.X <= max.X && min.Y <= o.max.Y && o.min.Y <= max.Y;
}

/// <summary>
/// A collider of the 2D physics: every pair of enabled colliders on active objects that overlap gets a
/// begin notice (<see cref="Behaviour.OnTriggerEnter2D"/>) on the behaviours of both objects, and an end
/// notice when they part, or when one is disabled, deactivated or destroyed. There are no forces: the
/// game moves its objects itself. The trigger flag is kept for the game's own use.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger = true;
    public Vector2 offset;

    internal int _physicsId = -1;
    // World shape of the last physics step (or query).
    internal Vector2 _center, _axisX, _axisY, _half;
    internal float _minX, _maxX, _minY, _maxY;

    public Bounds2D bounds
    {
        get
        {
            UpdateShape();
            return new Bounds2D(new Vector2((_minX + _maxX) * 0.5f, (_minY + _maxY) * 0.5f), new Vector2(_maxX - _minX, _maxY - _minY));
        }
    }

    /// <summary>Whether this collider takes part in contacts now.</summary>
    public bool isTouchable => isActiveAndEnabled;

    /// <summary>Half sizes of the shape in the object's own axes, before scale.</summary>
    protected abstract Vector2 LocalHalfSize { get; }

    /// <summary>Recomputes the world shape from the transform.</summary>
    internal void UpdateShape()
    {
        var t = transform;
        var scale = t.lossyScale;
        var c = t.TransformPoint(new Vector3(offset, 0));
        var a = t.eulerAngles.Z * Mathf.Deg2Rad;
        var (s, co) = MathF.SinCos(a);
        _center = new Vector2(c.X, c.Y);
        _axisX = new Vector2(co, s);
        _axisY = new Vector2(-s, co);
        var lh = LocalHalfSize;
        _half = new Vector2(MathF.Abs(lh.X * scale.X), MathF.Abs(lh.Y * scale.Y));
        var ex = MathF.Abs(_axisX.X) * _half.X + MathF.Abs(_axisY.X) * _half.Y;
        var ey = MathF.Abs(_axisX.Y) * _half.X + MathF.Abs(_axisY.Y) * _half.Y;
        _minX = _center.X - ex; _maxX = _center.X + ex;
        _minY = _center.Y - ey; _maxY = _center.Y + ey;
    }

    /// <summary>Whether the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        UpdateShape();
        return ContainsPoint(point);
    }

    internal bool ContainsPoint(Vector2 p)
    {
        var d = p - _center;
        return MathF.Abs(Vector2.Dot(d, _axisX)) <= _half.X + 1e-5f && MathF.Abs(Vector2.Dot(d, _axisY)) <= _half.Y + 1e-5f;
    }

    /// <summary>Separating-axis test of two oriented boxes whose shapes are up to date.</summary>
    internal static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a._maxX < b._minX || b._maxX < a._minX || a._maxY < b._minY || b._maxY < a._minY) return false;
        // Unrotated boxes: the bounds test is exact.
        if (a._axisX.Y == 0 && b._axisX.Y == 0) return true;
        var d = b._center - a._center;
        return !Separated(a._axisX, d, a, b) && !Separated(a._axisY, d, a, b) && !Separated(b._axisX, d, a, b) && !Separated(b._axisY, d, a, b);

        static bool Separated(Vector2 axis, Vector2 d, Collider2D a, Collider2D b)
        {
            var ra = a._half.X * MathF.Abs(Vector2.Dot(a._axisX, axis)) + a._half.Y * MathF.Abs(Vector2.Dot(a._axisY, axis));
            var rb = b._half.X * MathF.Abs(Vector2.Dot(b._axisX, axis)) + b._half.Y * MathF.Abs(Vector2.Dot(b._axisY, axis));
            return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
        }
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        _physicsId = -1;
    }
}

/// <summary>A box collider: a size and an offset in the object's own axes (scaled and turned with it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    protected override Vector2 LocalHalfSize => size * 0.5f;
}
