using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed object
/// converts to false, so <c>if (enemy)</c> reads "the enemy is still there".
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    internal int _instanceId = Interlocked.Increment(ref s_nextId);
    internal bool _destroyed;
    internal bool _destroyQueued;

    public virtual string name { get; set; } = "";

    public int GetInstanceID() => _instanceId;

    internal void AssignNewId() => _instanceId = Interlocked.Increment(ref s_nextId);

    /// <summary>True once the object has been destroyed at the end of a frame (or its scene unloaded).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>
    /// True when the object exists and has not been destroyed. The same test as <see cref="EngineObjectChecks.IsAlive"/>,
    /// which reads better where the compiler must learn that the value is not null.
    /// </summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj._destroyed;

    internal static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("No runtime is running: create a Runtime first.");

    /// <summary>Destroys the object at the end of this frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is Transform) { Log.Error("Destroying a Transform is not allowed; destroy its game object."); return; }
        Rt.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys now, with no wait for the end of the frame (tests and teardown).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        Rt.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        Rt.Scenes.MoveToDontDestroy(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, null, true, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>The first active component of class <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Rt.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in Rt.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed) result.Add(t);
        }
        return result;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Null-aware liveness test for engine objects.</summary>
public static class EngineObjectChecks
{
    /// <summary>
    /// True when <paramref name="obj"/> exists and has not been destroyed: the same test as the implicit
    /// conversion to bool, but the compiler knows the object is not null where it returns true, so
    /// <c>if (label.IsAlive()) label.text = "..."</c> needs no <c>!</c>.
    /// A particle system's own <c>IsAlive()</c> (particles still showing) takes precedence over this one.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj._destroyed;
}
