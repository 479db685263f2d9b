/*
 * Places a game object in a parent-child tree and converts between local and world space. Setters
 * store local values and mark the transform and its descendants as stale; world getters go through
 * Refresh, which brings the parent chain up to date, rebuilds the cached matrix, depth and angle,
 * and clears the mark. World setters turn the value into a local one against the parent, then use
 * the local setters. SetParent and TakeOver rewire the links in both directions, and SetParent
 * also keeps the scene's root list in step, since only parentless objects belong in it.
 */
using System.Numerics;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Core;

/// <summary>
/// Position, rotation (Euler degrees; the world turns about z) and scale of a game object, relative to
/// its parent. World values are computed from the chain of parents and cached until something moves.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal List<Transform> _children = new();

    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private float _worldRotZ;
    /// <summary>
    /// Starts stale so that the first world read computes the cache. Code that writes the local
    /// fields directly must set this itself.
    /// </summary>
    private bool _dirty = true;

    /// <summary>
    /// Assigning keeps the world placement, so the local values are recomputed; call SetParent with
    /// false to keep the local ones.
    /// </summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// An equal value returns early, which spares the whole subtree from being recomputed.
    /// </summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set { if (_localEuler == value) return; _localEuler = value; MarkDirty(); }
    }

    /// <summary>
    /// Only z passes through the quaternion: the setter keeps the stored x and y angles.
    /// </summary>
    public Quaternion localRotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _localEuler.Z * Mathf.Deg2Rad);
        set => localEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, ZAngleOf(value));
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            // The parent's cached fields are read directly below, so they must be current first.
            // With a parent at (10, 0) scaled by 2, world (14, 0) becomes local (2, 0); depth is
            // only subtracted, never scaled.
            _parent.Refresh();
            Matrix3x2.Invert(_parent._world, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p.X, p.Y, value.Z - _parent._worldZ);
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public Vector3 eulerAngles
    {
        get
        {
            Refresh();
            // The cached angle is a plain sum up the chain and can leave the half-turn range:
            // parent 170 plus local 30 gives 200, returned as -160.
            return new Vector3(_localEuler.X, _localEuler.Y, Normalize(_worldRotZ));
        }
        set
        {
            // Only z is relative to the parent: world 30 under a parent at 90 stores -60.
            var parentZ = _parent?.eulerAngles.Z ?? 0f;
            localEulerAngles = new Vector3(value.X, value.Y, value.Z - parentZ);
        }
    }

    public Quaternion rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, eulerAngles.Z * Mathf.Deg2Rad);
        set => eulerAngles = new Vector3(_localEuler.X, _localEuler.Y, ZAngleOf(value));
    }

    /// <summary>The world scale, assuming no shear.</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            var sx = MathF.Sqrt(_world.M11 * _world.M11 + _world.M12 * _world.M12);
            // The determinant carries the sign of a mirrored y axis, which a length would lose:
            // scale (2, -3) gives sx 2, det -6 and so sy -3.
            var det = _world.M11 * _world.M22 - _world.M12 * _world.M21;
            var sy = sx == 0 ? 0 : det / sx;
            var z = _localScale.Z;
            // The matrix covers only x and y, so the z scale is multiplied up the chain here.
            for (var p = _parent; p != null; p = p._parent) z *= p._localScale.Z;
            return new Vector3(sx, sy, z);
        }
    }

    /// <summary>The local x axis in the world, turned by the rotation (scale does not change it).</summary>
    public Vector3 right
    {
        get { var a = eulerAngles.Z * Mathf.Deg2Rad; return new Vector3(MathF.Cos(a), MathF.Sin(a), 0); }
        set { eulerAngles = new Vector3(_localEuler.X, _localEuler.Y, MathF.Atan2(value.Y, value.X) * Mathf.Rad2Deg); }
    }

    public Vector3 up
    {
        get { var a = eulerAngles.Z * Mathf.Deg2Rad; return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0); }
        // The up axis is a quarter turn ahead of the x axis, hence the 90: pointing up at (1, 0)
        // gives -90 degrees.
        set { eulerAngles = new Vector3(_localEuler.X, _localEuler.Y, MathF.Atan2(value.Y, value.X) * Mathf.Rad2Deg - 90f); }
    }

    /// <summary>Local-to-world matrix of the x/y plane.</summary>
    public Matrix3x2 localToWorldMatrix { get { Refresh(); return _world; } }

    public Matrix3x2 worldToLocalMatrix
    {
        get { Refresh(); Matrix3x2.Invert(_world, out var inv); return inv; }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        return new Vector3(p.X, p.Y, _worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Reading worldToLocalMatrix also refreshes _worldZ, which the next line depends on.
        var p = Vector2.Transform(new Vector2(world.X, world.Y), worldToLocalMatrix);
        return new Vector3(p.X, p.Y, world.Z - _worldZ);
    }

    /// <summary>
    /// Rotates only: position and scale are left out, so the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        var a = eulerAngles.Z * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        return new Vector3(local.X * c - local.Y * s, local.X * s + local.Y * c, local.Z);
    }

    public Vector3 InverseTransformDirection(Vector3 world)
    {
        var a = -eulerAngles.Z * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        return new Vector3(world.X * c - world.Y * s, world.X * s + world.Y * c, world.Z);
    }

    /// <summary>Moves by <paramref name="translation"/> in world space (or in the object's own axes when <paramref name="selfSpace"/>).</summary>
    public void Translate(Vector3 translation, bool selfSpace = false)
    {
        position += selfSpace ? TransformDirection(translation) : translation;
    }

    /// <summary>Turns by Euler degrees (only z turns the picture).</summary>
    public void Rotate(Vector3 eulers) => localEulerAngles += eulers;
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent, itself included, because a cycle would make every walk up
        // the chain endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) { Log.Error($"Cannot make {name} a child of its own descendant {newParent!.name}"); return; }

        Vector3 worldPos = default, worldScale = default;
        float worldZRot = 0;
        // Taken before the links change, as these getters compute through the old parent.
        if (worldPositionStays) { worldPos = position; worldZRot = eulerAngles.Z; worldScale = lossyScale; }

        var go = gameObject;
        var rt = Runtime.Current;
        if (_parent != null) _parent._children.Remove(this);
        else rt?.Scenes.RemoveRoot(go);

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            // A child holds no scene of its own; only roots are listed in one.
            go._scene = null;
        }
        else
        {
            // A detached object joins the active scene, whichever scene its former root was in.
            rt?.Scenes.AddRoot(go, rt.Scenes.CreationScene);
        }

        if (worldPositionStays)
        {
            // World values divided by the new parent's give the local ones: world scale 2 under a
            // parent scaled 4 becomes 0.5. A parent scale of zero leaves the world value as it is.
            var pScale = newParent?.lossyScale ?? Vector3.One;
            var pRot = newParent?.eulerAngles.Z ?? 0f;
            _localEuler = new Vector3(_localEuler.X, _localEuler.Y, Normalize(worldZRot - pRot));
            _localScale = new Vector3(Div(worldScale.X, pScale.X), Div(worldScale.Y, pScale.Y), Div(worldScale.Z, pScale.Z));
            // The two fields above bypassed their setters, and the position setter does nothing
            // when the local position happens to be unchanged, so the mark is needed here.
            MarkDirty();
            position = worldPos;
        }
        else MarkDirty();

        // Comes after relinking, so that the active state is worked out from the new parent.
        go.UpdateActiveInHierarchy(go.ParentActive());
        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.scene.IndexOfRoot(gameObject);

    /// <summary>
    /// Does nothing for a root, whose order is held by its scene.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        // The count is already one lower after the removal, so the upper limit means the end: of
        // three children two remain, and int.MaxValue clamps to 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path "a/b/c" of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Hands out the live list, so adding or removing children inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<Transform> Children() => _children;

    internal void MarkDirty()
    {
        // Relies on the descendants of a stale transform being stale already. It also means
        // several changes between two world reads call OnTransformChanged once.
        if (_dirty) return;
        _dirty = true;
        OnTransformChanged();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var a = _localEuler.Z * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        // Points are row vectors, so scale applies first, then rotation, then translation: with
        // scale 2, 90 degrees and position (5, 0), the point (1, 0) lands on (5, 2).
        var local = new Matrix3x2(
            c * _localScale.X, s * _localScale.X,
            -s * _localScale.Y, c * _localScale.Y,
            _localPosition.X, _localPosition.Y);
        if (_parent != null)
        {
            _parent.Refresh();
            // Local comes first in the product because a point passes through its own transform
            // before its parent's.
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z;
            _worldRotZ = _parent._worldRotZ + _localEuler.Z;
        }
        else
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotZ = _localEuler.Z;
        }
        _dirty = false;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        // A new list rather than a Clear, which would empty the template's children if the copy
        // still referred to the same list.
        _children = new List<Transform>();
        _parent = null;
        _dirty = true;
    }

    /// <summary>Called when the transform's rectangle or place changes; a layout may answer.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Takes the place of <paramref name="old"/> on its game object: same parent, children and local values.</summary>
    internal void TakeOver(Transform old)
    {
        CopyLocalFrom(old);
        _parent = old._parent;
        // Replaces the old entry in its slot, so the order among siblings is kept.
        if (_parent != null) { var i = _parent._children.IndexOf(old); _parent._children[i] = this; }
        foreach (var c in old._children) { c._parent = this; _children.Add(c); }
        old._children.Clear();
        old._parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Writes the fields directly, so OnTransformChanged is not called; parent and children stay as
    /// they are.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localScale = other._localScale;
        _dirty = true;
    }

    /// <summary>
    /// Wraps into the range above -180 up to and including 180: 540 and -180 both give 180.
    /// </summary>
    private static float Normalize(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg <= -180f) deg += 360f;
        return deg;
    }

    private static float ZAngleOf(Quaternion q)
    {
        // Angle about z of a rotation, assuming it turns about z only.
        return Normalize(2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg);
    }
}
