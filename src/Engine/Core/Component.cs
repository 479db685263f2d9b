using System.Diagnostics.CodeAnalysis;

namespace Rampart.Engine.Core;

/// <summary>A part of a game object. Created only through <see cref="GameObject.AddComponent{T}()"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Engine notices, called by the game object in the order of its lifecycle.</summary>
    internal virtual void InternalAwake() { }
    internal virtual void InternalActiveChanged(bool activeInHierarchy) { }
    internal virtual void InternalDestroy() { }

    /// <summary>Called on a fresh copy made by Instantiate before it wakes, to clear engine state copied from the original.</summary>
    internal virtual void ResetEngineStateForClone() { _destroyed = false; _destroyQueued = false; AssignNewId(); }
}
