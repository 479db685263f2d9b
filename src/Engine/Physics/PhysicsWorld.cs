using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Physics;

/// <summary>What a ray or point query found.</summary>
public readonly struct RaycastHit2D
{
    public readonly Collider2D? collider;
    public readonly Vector2 point;
    public readonly float distance;

    public RaycastHit2D(Collider2D? collider, Vector2 point, float distance)
    {
        this.collider = collider; this.point = point; this.distance = distance;
    }

    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>
/// The colliders of one runtime and their contacts. After each fixed step's FixedUpdate the shapes are
/// read from the transforms, overlapping pairs are found by sorting on x and sweeping each pair of
/// layers that touch (no allocation once warm), and begin / stay / end notices are sent.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly List<Collider2D?> _byId = new();
    private readonly Stack<int> _freeIds = new();
    private readonly List<int> _pendingFree = new();
    private int[] _sweep = new int[64];
    // The collider of each id in _sweep, in the same place: live and touchable when the step began
    // (the places past the count are cleared).
    private Collider2D[] _swept = new Collider2D[64];
    private bool[] _inSweep = new bool[64];
    private int _sweepCount;
    // Place of each collider (by id) in this step's and the last step's x order.
    private int[] _rank = new int[64], _previousRank = new int[64];
    // The sorted colliders grouped by layer: layer l holds _byLayer[_layerStart[l].._layerStart[l + 1]].
    private Collider2D[] _byLayer = new Collider2D[64];
    private readonly int[] _layerStart = new int[33], _layerFill = new int[32];
    private HashSet<long> _current = new(), _previous = new();
    // What both contact sets can hold without growing (see GrowContactSets).
    private int _contactRoom;
    private readonly List<long> _found = new();
    private readonly List<long> _scratch = new();
    private long[] _order = new long[64], _orderKeys = new long[64];
    // Live behaviours that take stay notices: none, and the step sends none.
    private int _stayListeners;

    // Per layer, the layers whose colliders it does not pair with (bit n: layer n).
    private readonly uint[] _ignoredLayers = new uint[32];

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    /// <summary>
    /// Colliders of the two layers (0 to 31) no longer touch each other, or touch again: no contact
    /// notices and no cost for pairs that nothing listens to (enemies crowding one another, for example).
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        if (ignore) { _ignoredLayers[layer1] |= 1u << layer2; _ignoredLayers[layer2] |= 1u << layer1; }
        else { _ignoredLayers[layer1] &= ~(1u << layer2); _ignoredLayers[layer2] &= ~(1u << layer1); }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _current.Count;

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour { _kinds.TriggerStay: true }) _stayListeners++;
        if (c is not Collider2D col || col._physicsId >= 0) return;
        if (_freeIds.Count > 0) { col._physicsId = _freeIds.Pop(); _byId[col._physicsId] = col; }
        else { col._physicsId = _byId.Count; _byId.Add(col); }
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Behaviour { _kinds.TriggerStay: true }) _stayListeners--;
        if (c is not Collider2D col || col._physicsId < 0) return;
        // The id stays taken until the next step has sent the end notices of its pairs.
        _pendingFree.Add(col._physicsId);
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// One physics step: shapes, pairs, notices. The touchable colliders are kept sorted on x (last
    /// step's order first, so the sort has little to do), then split by layer, keeping that order; each
    /// pair of layers that touch is swept on its own, so colliders of layers that ignore each other
    /// (enemies crowding one another at the wall) are never compared and the cost follows the contacts.
    /// Notices go out in the order of the sorted colliders, as one sweep over all of them would find them.
    /// </summary>
    internal void Step()
    {
        var n = 0;
        var size = _byId.Count;
        if (_sweep.Length < size)
        {
            var grown = Math.Max(size, _sweep.Length * 2);
            Array.Resize(ref _sweep, grown);
            Array.Resize(ref _swept, grown);
            Array.Resize(ref _inSweep, grown);
            Array.Resize(ref _byLayer, grown);
            Array.Resize(ref _rank, grown);
            Array.Resize(ref _previousRank, grown);
        }
        var kept = 0;
        for (var i = 0; i < _sweepCount; i++)
        {
            var id = _sweep[i];
            var c = id < _byId.Count ? _byId[id] : null;
            if (c == null || c.IsDestroyed || !c.isTouchable) { _inSweep[id] = false; continue; }
            _swept[n] = c;
            _sweep[n++] = id;
            kept++;
        }
        if (kept < CountTouchable())
        {
            for (var id = 0; id < _byId.Count; id++)
            {
                var c = _byId[id];
                if (c == null || c.IsDestroyed || !c.isTouchable || _inSweep[id]) continue;
                _inSweep[id] = true;
                _swept[n] = c;
                _sweep[n++] = id;
            }
        }
        // Colliders gone since the last step are not held on to.
        if (n < _sweepCount)
        {
            Array.Clear(_swept, n, _sweepCount - n);
            Array.Clear(_byLayer, n, _sweepCount - n);
        }
        _sweepCount = n;
        for (var i = 0; i < n; i++) _swept[i].UpdateShape();
        for (var i = 1; i < n; i++)
        {
            var id = _sweep[i];
            var c = _swept[i];
            var x = c._minX;
            var j = i - 1;
            while (j >= 0 && _swept[j]._minX > x) { _sweep[j + 1] = _sweep[j]; _swept[j + 1] = _swept[j]; j--; }
            _sweep[j + 1] = id;
            _swept[j + 1] = c;
        }
        (_previousRank, _rank) = (_rank, _previousRank);
        for (var i = 0; i < n; i++) _rank[_sweep[i]] = i;

        // The colliders of each layer, in x order.
        Array.Clear(_layerStart);
        for (var i = 0; i < n; i++) _layerStart[(_swept[i].gameObject.layer & 31) + 1]++;
        for (var l = 0; l < 32; l++) _layerStart[l + 1] += _layerStart[l];
        Array.Copy(_layerStart, _layerFill, 32);
        for (var i = 0; i < n; i++) { var c = _swept[i]; _byLayer[_layerFill[c.gameObject.layer & 31]++] = c; }

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _found.Clear();
        for (var la = 0; la < 32; la++)
        {
            if (_layerStart[la + 1] == _layerStart[la]) continue;
            var ignored = _ignoredLayers[la];
            for (var lb = la; lb < 32; lb++)
            {
                if (_layerStart[lb + 1] == _layerStart[lb] || (ignored & (1u << lb)) != 0) continue;
                if (la == lb) SweepWithin(_layerStart[la], _layerStart[la + 1]);
                else SweepBetween(_layerStart[la], _layerStart[la + 1], _layerStart[lb], _layerStart[lb + 1]);
            }
        }

        if (_found.Count > _contactRoom) GrowContactSets(_found.Count);
        // Begin notices, in the order of discovery, for pairs that are new.
        _scratch.Clear();
        for (var i = 0; i < _found.Count; i++)
        {
            var key = _found[i];
            _current.Add(key);
            if (!_previous.Contains(key)) _scratch.Add(key);
        }
        NotifyInOrder(_rank, Contact.Enter);
        // Stay notices only where someone listens.
        if (_stayListeners > 0)
        {
            _scratch.Clear();
            foreach (var key in _current) if (_previous.Contains(key)) _scratch.Add(key);
            NotifyInOrder(_rank, Contact.Stay);
        }
        // End notices for pairs that parted, or whose collider went away, in last step's order.
        _scratch.Clear();
        foreach (var key in _previous) if (!_current.Contains(key)) _scratch.Add(key);
        NotifyInOrder(_previousRank, Contact.Exit);

        if (_pendingFree.Count > 0)
        {
            foreach (var id in _pendingFree) { _byId[id] = null; _inSweep[id] = false; _freeIds.Push(id); }
            _pendingFree.Clear();
            // Ids may now be reused: forget pairs that named them.
            _scratch.Clear();
            foreach (var k in _current) if (_byId[(int)(k >> 32)] == null || _byId[(int)(k & 0xFFFFFFFF)] == null) _scratch.Add(k);
            foreach (var k in _scratch) _current.Remove(k);
        }
    }

    /// <summary>
    /// The two contact sets take turns (this step's, the last step's), so each would grow on its own the
    /// first time a crowd reaches a new size, one step after the other. Both grow at once, with room to
    /// spare: a battle that comes back to a crowd it has had allocates nothing in its steps.
    /// </summary>
    private void GrowContactSets(int contacts)
    {
        _contactRoom = Math.Max(64, contacts + contacts / 2);
        _current.EnsureCapacity(_contactRoom);
        _previous.EnsureCapacity(_contactRoom);
        _scratch.EnsureCapacity(_contactRoom);
    }

    // One layer against itself: the colliders from..to of _byLayer, in x order.
    private void SweepWithin(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var a = _byLayer[i];
            for (var j = i + 1; j < to; j++)
            {
                var b = _byLayer[j];
                if (b._minX > a._maxX) break;
                Test(a, b);
            }
        }
    }

    // Two layers against each other: both runs in x order, merged, each collider compared with the
    // other layer's colliders that start before it ends.
    private void SweepBetween(int aFrom, int aTo, int bFrom, int bTo)
    {
        int i = aFrom, j = bFrom;
        while (i < aTo && j < bTo)
        {
            var a = _byLayer[i];
            var b = _byLayer[j];
            if (a._minX <= b._minX)
            {
                for (var k = j; k < bTo; k++)
                {
                    var other = _byLayer[k];
                    if (other._minX > a._maxX) break;
                    Test(a, other);
                }
                i++;
            }
            else
            {
                for (var k = i; k < aTo; k++)
                {
                    var other = _byLayer[k];
                    if (other._minX > b._maxX) break;
                    Test(other, b);
                }
                j++;
            }
        }
    }

    private void Test(Collider2D a, Collider2D b)
    {
        if (a._gameObject == b._gameObject || !Collider2D.Overlaps(a, b)) return;
        _found.Add(Key(a._physicsId, b._physicsId));
    }

    // Sends the notices of the pairs in _scratch, ordered as a sweep over the colliders ranked by
    // <paramref name="rank"/> finds them: by the first collider's place, then the second's.
    private void NotifyInOrder(int[] rank, Contact kind)
    {
        var count = _scratch.Count;
        if (count == 0) return;
        if (_order.Length < count) { _order = new long[Math.Max(count, _order.Length * 2)]; _orderKeys = new long[_order.Length]; }
        for (var i = 0; i < count; i++)
        {
            var key = _scratch[i];
            var ra = rank[(int)(key >> 32)];
            var rb = rank[(int)(key & 0xFFFFFFFF)];
            _order[i] = ra < rb ? ((long)ra << 32) | (uint)rb : ((long)rb << 32) | (uint)ra;
            _orderKeys[i] = key;
        }
        if (count > 1) Array.Sort(_order, _orderKeys, 0, count);
        for (var i = 0; i < count; i++) Notify(_orderKeys[i], kind);
    }

    private int CountTouchable()
    {
        var count = 0;
        for (var id = 0; id < _byId.Count; id++)
        {
            var c = _byId[id];
            if (c != null && !c.IsDestroyed && c.isTouchable) count++;
        }
        return count;
    }

    private enum Contact { Enter, Stay, Exit }

    private void Notify(long key, Contact kind)
    {
        var a = _byId[(int)(key >> 32)];
        var b = _byId[(int)(key & 0xFFFFFFFF)];
        if (a == null || b == null) return;
        Send(a, b, kind);
        Send(b, a, kind);
    }

    private static void Send(Collider2D self, Collider2D other, Contact kind)
    {
        var go = self._gameObject;
        if (go == null || go.IsDestroyed) return;
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b._awoken) continue;
            if (kind != Contact.Exit && !b.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Contact.Enter: b.OnTriggerEnter2D(other); break;
                    case Contact.Stay: if (b._kinds.TriggerStay) b.OnTriggerStay2D(other); break;
                    case Contact.Exit: b.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { Runtime.ReportException(b, "a contact notice", e); }
        }
    }

    /// <summary>Colliders of active objects whose shape holds the point, nearest the camera (smallest z) first.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        Collider2D? best = null;
        var bestZ = float.PositiveInfinity;
        foreach (var c in _byId)
        {
            if (c == null || c.IsDestroyed || !c.isTouchable || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            c.UpdateShape();
            if (!c.ContainsPoint(point)) continue;
            var z = c.transform.position.Z;
            if (z < bestZ) { best = c; bestZ = z; }
        }
        return best;
    }

    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        foreach (var c in _byId)
        {
            if (c == null || c.IsDestroyed || !c.isTouchable || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            c.UpdateShape();
            if (c.ContainsPoint(point)) list.Add(c);
        }
        list.Sort((a, b) => a.transform.position.Z.CompareTo(b.transform.position.Z));
        return list;
    }

    /// <summary>
    /// The first collider along a 2D ray within <paramref name="distance"/>: slab test against each
    /// shape in its own axes.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        if (direction == Vector2.Zero) return default;
        direction = Vector2.Normalize(direction);
        Collider2D? best = null;
        var bestT = distance;
        foreach (var c in _byId)
        {
            if (c == null || c.IsDestroyed || !c.isTouchable || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            c.UpdateShape();
            var d = origin - c._center;
            var o = new Vector2(Vector2.Dot(d, c._axisX), Vector2.Dot(d, c._axisY));
            var v = new Vector2(Vector2.Dot(direction, c._axisX), Vector2.Dot(direction, c._axisY));
            float tMin = 0f, tMax = bestT;
            if (!Slab(o.X, v.X, c._half.X, ref tMin, ref tMax) || !Slab(o.Y, v.Y, c._half.Y, ref tMin, ref tMax)) continue;
            if (tMin <= bestT) { best = c; bestT = tMin; }
        }
        return best == null ? default : new RaycastHit2D(best, origin + direction * bestT, bestT);

        static bool Slab(float o, float v, float half, ref float tMin, ref float tMax)
        {
            if (MathF.Abs(v) < 1e-9f) return MathF.Abs(o) <= half;
            var t1 = (-half - o) / v;
            var t2 = (half - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            return tMin <= tMax;
        }
    }

    /// <summary>
    /// The collider hit by a ray from the camera (looking along +z): the one under the ray's point that
    /// lies nearest in front of the ray's origin.
    /// </summary>
    public RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        var p = new Vector2(ray.origin.X, ray.origin.Y);
        Collider2D? best = null;
        var bestD = distance;
        foreach (var c in _byId)
        {
            if (c == null || c.IsDestroyed || !c.isTouchable || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            c.UpdateShape();
            if (!c.ContainsPoint(p)) continue;
            var d = (c.transform.position.Z - ray.origin.Z) * MathF.Sign(ray.direction.Z == 0 ? 1 : ray.direction.Z);
            if (d < 0 || d > bestD) continue;
            if (best == null || d < bestD) { best = c; bestD = d; }
        }
        return best == null ? default : new RaycastHit2D(best, p, bestD);
    }
}

/// <summary>Queries of the current runtime's physics.</summary>
public static class Physics2D
{
    private static PhysicsWorld W => EngineObject.Rt.Physics;
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0) => W.OverlapPoint(point, layerMask);
    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = ~0) => W.OverlapPointAll(point, layerMask);
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0) =>
        W.Raycast(origin, direction, distance, layerMask);
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = ~0) =>
        W.GetRayIntersection(ray, distance, layerMask);
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
