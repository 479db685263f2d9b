using System.Numerics;

namespace Rampart.Engine.Core;

/// <summary>Marks a copy that belongs to a pool: releasing it hides it for the next spawn of its template.</summary>
public sealed class PooledObject : Component
{
    internal GameObject? _source;
    internal ObjectPool? _pool;
    internal bool _inPool;
}

/// <summary>
/// Copies of templates kept for reuse (projectiles, hit effects, enemy bars), so a battle in full swing
/// creates no objects. One pool per runtime (<see cref="For"/>). A spawned copy is active at its new
/// place; <see cref="Release"/> hides it instead of destroying it.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new();

    public static ObjectPool For(Runtime runtime)
    {
        var pool = runtime.TryGetService<ObjectPool>();
        if (pool == null) { pool = new ObjectPool(); runtime.SetService(pool); }
        return pool;
    }

    public static ObjectPool Current => For(Runtime.Current ?? throw new InvalidOperationException("No runtime is current."));

    /// <summary>Copies kept hidden for reuse, all templates together.</summary>
    public int FreeCount
    {
        get { var n = 0; foreach (var s in _free.Values) n += s.Count; return n; }
    }

    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!_free.TryGetValue(template, out var stack)) { stack = new Stack<GameObject>(); _free[template] = stack; }
        while (stack.Count > 0)
        {
            var reused = stack.Pop();
            // Gone meanwhile, or its pool mark taken off: not one of ours to hand out again.
            if (!reused.IsAlive() || reused.GetComponent<PooledObject>() is not { } marker) continue;
            marker._inPool = false;
            if (reused.transform.parent != parent) reused.transform.SetParent(parent, false);
            reused.transform.position = position;
            reused.transform.rotation = rotation;
            reused.transform.localScale = template.transform.localScale;
            reused.SetActive(true);
            return reused;
        }
        var copy = EngineObject.Instantiate(template, position, rotation, parent);
        if (!copy.activeSelf) copy.SetActive(true);
        var mark = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        mark._source = template;
        mark._pool = this;
        mark._inPool = false;
        return copy;
    }

    public T Spawn<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Spawn(template.gameObject, position, rotation, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"The pooled copy of {template.name} has no {typeof(T).Name}.");

    /// <summary>Hides a pooled copy for reuse; an object that is not from a pool is destroyed.</summary>
    public static void Release(GameObject instance)
    {
        if (!instance) return;
        var marker = instance.GetComponent<PooledObject>();
        if (marker?._pool == null || marker._source == null || !marker._source)
        {
            EngineObject.Destroy(instance);
            return;
        }
        if (marker._inPool) return;
        marker._inPool = true;
        instance.SetActive(false);
        if (!marker._pool._free.TryGetValue(marker._source, out var stack))
        {
            stack = new Stack<GameObject>();
            marker._pool._free[marker._source] = stack;
        }
        stack.Push(instance);
    }

    /// <summary>True while a pooled copy waits hidden for reuse.</summary>
    public static bool IsReleased(GameObject instance) => instance.GetComponent<PooledObject>()?._inPool ?? false;
}
