using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.UI;

/// <summary>Counts changes that may move a layout (sizes, texts, children shown or hidden), so layouts rerun only then.</summary>
internal static class LayoutChanges
{
    private static int s_withoutRun;

    /// <summary>Moves whenever a layout of the current run may have changed.</summary>
    public static int Version => Runtime.Current?.LayoutVersion ?? s_withoutRun;

    public static void Bump()
    {
        if (Runtime.Current is { } rt) rt.LayoutVersion++;
        else s_withoutRun++;
    }
}

/// <summary>
/// A rectangle placed in its parent's rectangle. <see cref="anchorMin"/> and <see cref="anchorMax"/> are
/// fractions of the parent; <see cref="offsetMin"/> is the lower-left corner relative to the anchor-min
/// point and <see cref="offsetMax"/> the upper-right corner relative to the anchor-max point;
/// <see cref="sizeDelta"/> = offsetMax - offsetMin; <see cref="anchoredPosition"/> is the pivot's place
/// relative to the point between the anchors given by the pivot. The object's local position is the
/// pivot's place in the parent's space, kept in step with these values; writing the local position
/// directly (a tween, a reparenting that keeps the world place) moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);

    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Transform? _appliedParent;
    private bool _applied;
    private Vector2 _lastWrittenLocal;
    private int _version;

    /// <summary>Bumped whenever the rectangle's size, pivot or place changes.</summary>
    internal int Version => _version;

    public Vector2 anchorMin { get { EnsureApplied(); return _anchorMin; } set { EnsureApplied(); if (Set(ref _anchorMin, value)) Changed(true); } }
    public Vector2 anchorMax { get { EnsureApplied(); return _anchorMax; } set { EnsureApplied(); if (Set(ref _anchorMax, value)) Changed(true); } }
    public Vector2 pivot { get { EnsureApplied(); return _pivot; } set { EnsureApplied(); if (Set(ref _pivot, value)) Changed(true); } }
    public Vector2 anchoredPosition { get { EnsureApplied(); return _anchoredPosition; } set { EnsureApplied(); if (Set(ref _anchoredPosition, value)) Changed(false); } }
    public Vector2 sizeDelta { get { EnsureApplied(); return _sizeDelta; } set { EnsureApplied(); if (Set(ref _sizeDelta, value)) Changed(true); } }

    public Vector3 anchoredPosition3D
    {
        get { EnsureApplied(); return new Vector3(_anchoredPosition, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; if (lp.Z != value.Z) localPosition = new Vector3(lp.X, lp.Y, value.Z); _lastWrittenLocal = new Vector2(localPosition.X, localPosition.Y); }
    }

    /// <summary>The lower-left corner relative to the anchor-min point.</summary>
    public Vector2 offsetMin
    {
        get { EnsureApplied(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed(true);
        }
    }

    /// <summary>The upper-right corner relative to the anchor-max point.</summary>
    public Vector2 offsetMax
    {
        get { EnsureApplied(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed(true);
        }
    }

    /// <summary>The rectangle in the object's own space: the pivot is at (0, 0).</summary>
    public Rect rect { get { EnsureApplied(); return _rect; } }

    /// <summary>Sets the size along an axis, keeping the anchors (and the pivot's place).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        EnsureApplied();
        var i = (int)axis;
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        var stretch = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        if (i == 0) sd.X = size - stretch; else sd.Y = size - stretch;
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> in from it, <paramref name="size"/> long across it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        EnsureApplied();
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var p = axis == 0 ? _pivot.X : _pivot.Y;
        var pos = end ? -inset - size * (1f - p) : inset + size * p;
        if (axis == 0)
        {
            _anchorMin.X = anchor; _anchorMax.X = anchor; _sizeDelta.X = size; _anchoredPosition.X = pos;
        }
        else
        {
            _anchorMin.Y = anchor; _anchorMax.Y = anchor; _sizeDelta.Y = size; _anchoredPosition.Y = pos;
        }
        Changed(true);
    }

    /// <summary>The four corners in world space (screen pixels under a canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) { Log.Error("GetWorldCorners needs an array of four"); return; }
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(corners[i].X, corners[i].Y), m);
            corners[i] = new Vector3(p.X, p.Y, 0f);
        }
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) { Log.Error("GetLocalCorners needs an array of four"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>From the rectangle's own space to screen pixels (through a world-space canvas's view when under one).</summary>
    internal Matrix3x2 LocalToScreen() => localToWorldMatrix * (Canvas.RootOf(this)?.WorldToScreen ?? Matrix3x2.Identity);

    /// <summary>The axis-aligned box around the rectangle on the screen.</summary>
    internal Rect ScreenBounds(Matrix3x2 worldToScreen)
    {
        var r = rect;
        var m = localToWorldMatrix * worldToScreen;
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(r.max, m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ContainsScreenPoint(screenPoint, LocalToScreen());

    internal bool ContainsScreenPoint(Vector2 screenPoint, Matrix3x2 localToScreen)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inv)) return false;
        return rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>A screen point in the rectangle's own space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Matrix3x2.Invert(LocalToScreen(), out var inv);
        return Vector2.Transform(screenPoint, inv);
    }

    /// <summary>A world point in the rectangle's own space.</summary>
    internal Vector2 WorldToLocal(Vector2 worldPoint)
    {
        Matrix3x2.Invert(localToWorldMatrix, out var inv);
        return Vector2.Transform(worldPoint, inv);
    }

    /// <summary>Brings the local position in step with the anchors (after a change of parent or of the parent's size).</summary>
    internal void EnsureApplied()
    {
        if (_applied && ReferenceEquals(_appliedParent, parent))
        {
            var lp = localPosition;
            if (lp.X == _lastWrittenLocal.X && lp.Y == _lastWrittenLocal.Y) return;
            // Someone moved the local position directly: the anchored position follows.
            _anchoredPosition += new Vector2(lp.X, lp.Y) - _lastWrittenLocal;
            _lastWrittenLocal = new Vector2(lp.X, lp.Y);
            _version++;
            return;
        }
        if (_applied && !ReferenceEquals(_appliedParent, parent))
        {
            // Reparented. A local position written since (a parent change that keeps the world place)
            // is kept; otherwise the anchored values are.
            var lp = localPosition;
            var moved = lp.X != _lastWrittenLocal.X || lp.Y != _lastWrittenLocal.Y;
            _appliedParent = parent;
            if (moved)
            {
                var refPoint = AnchorReference();
                _anchoredPosition = new Vector2(lp.X, lp.Y) - refPoint;
            }
        }
        else if (!_applied)
        {
            // First use (just added): the pivot stays where the object was.
            _applied = true;
            _appliedParent = parent;
            var lp = localPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        Apply(force: true);
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.rect.size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var aMin = pr.min + pr.size * _anchorMin;
        var aMax = pr.min + pr.size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    private void Changed(bool layout)
    {
        if (layout) LayoutChanges.Bump();
        Apply(force: false);
    }

    /// <summary>Recomputes the rectangle and local position; tells children when the size or pivot moved.</summary>
    private void Apply(bool force)
    {
        _applied = true;
        _appliedParent = parent;
        var parentSize = ParentSize();
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var newRect = new Rect(-_pivot * size, size);
        var sizeChanged = newRect != _rect;
        _rect = newRect;
        var lp3 = localPosition;
        var target = AnchorReference() + _anchoredPosition;
        if (lp3.X != target.X || lp3.Y != target.Y) localPosition = new Vector3(target.X, target.Y, lp3.Z);
        _lastWrittenLocal = target;
        _version++;
        if (sizeChanged || force)
        {
            if (sizeChanged) LayoutChanges.Bump();
            for (var i = 0; i < childCount; i++)
                if (GetChild(i) is RectTransform c) c.ParentResized();
        }
    }

    private void ParentResized()
    {
        if (!_applied) { EnsureApplied(); return; }
        // Adopt a direct write of the local position first, so it is not lost.
        var lp = localPosition;
        if (ReferenceEquals(_appliedParent, parent) && (lp.X != _lastWrittenLocal.X || lp.Y != _lastWrittenLocal.Y))
            _anchoredPosition += new Vector2(lp.X, lp.Y) - _lastWrittenLocal;
        Apply(force: false);
    }

    private static bool Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return false;
        field = value;
        return true;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        _appliedParent = null;
        _applied = true;
    }
}
