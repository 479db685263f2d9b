/*
 * Keeps one scene object's components and works out whether it is effectively active from its own
 * switch and its parent's state. The constructor lists a transform first and, unless a shell is
 * wanted, registers the object as a scene root. SetActive then pushes state changes through
 * components and down the child transforms, while AddComponentInstance wakes a newcomer at once if
 * the object is already active. Lookups scan the component list in order and skip destroyed
 * entries, because the runtime leaves components listed when it destroys a whole object.
 */
using System.Diagnostics.CodeAnalysis;

namespace Rampart.Engine.Core;

/// <summary>An object of a scene: a name, a tag, an active switch, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own switch combined with the parent's state; writing _activeSelf alone
    /// leaves it stale until UpdateActiveInHierarchy runs.
    /// </summary>
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    private Transform _transform;
    private string _name;

    public override string name { get => _name; set => _name = value ?? ""; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Layer number, free for the game to use in queries.</summary>
    public int layer { get; set; }

    public GameObject(string name = "GameObject") : this(name, register: true) { }

    public GameObject(string name, params Type[] components) : this(name, register: true)
    {
        // The object is already registered and active here, so each component is woken before the
        // next in the array is added.
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>
    /// With register false the object joins no scene and stays inactive, so components added to it
    /// are not woken yet.
    /// </summary>
    internal GameObject(string name, bool register)
    {
        _name = name ?? "";
        _transform = new Transform { _gameObject = this };
        _components.Add(_transform);
        if (register)
        {
            var rt = Rt;
            rt.Scenes.AddRoot(this, rt.Scenes.CreationScene);
            // Set directly because the transform is the only component so far and there are no
            // children to tell.
            _activeInHierarchy = true;
        }
    }

    /// <summary>Used by Instantiate: a shell whose transform and components are set by the copier.</summary>
    internal static GameObject CreateShell(string name) => new(name, register: false);

    /// <summary>
    /// Changes only this field; the component list and the transform's own link to its object are
    /// left to the caller.
    /// </summary>
    internal void SetTransformForClone(Transform t) { _transform = t; }

    public Transform transform => _transform;
    public GameObject gameObject => this;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;
    public Scene scene => _scene ?? transform.root.gameObject._scene ?? Scene.None;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // Under an inactive parent only the switch changes: setting true gives false && true =
        // false, which equals the cached state, so nobody is told.
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActiveInHierarchy(ParentActive());
    }

    /// <summary>
    /// An object without a parent counts as having an active one once it has a scene; a shell with
    /// neither stays inactive.
    /// </summary>
    internal bool ParentActive() => transform.parent is { } p ? p.gameObject._activeInHierarchy : _scene != null;

    /// <summary>Recomputes the active state under a parent whose state is <paramref name="parentActive"/>, telling components of changes.</summary>
    internal void UpdateActiveInHierarchy(bool parentActive)
    {
        var now = parentActive && _activeSelf && !_destroyed;
        if (now == _activeInHierarchy)
        {
            return;
        }
        // Stored before anyone is told, so code run by the notices already reads the new state.
        _activeInHierarchy = now;
        // Components first (Awake / OnEnable), then children, as objects wake top-down.
        for (var i = 0; i < _components.Count; i++)
        {
            // Read by index because a notice may add or remove components, and a foreach would
            // throw on the changed list.
            var c = _components[i];
            if (!c._destroyed) c.InternalActiveChanged(now);
            if (i >= _components.Count) break;
        }
        var children = transform._children;
        // Each child applies its own switch to this state; one that is switched off sees no
        // change, and the walk stops there.
        for (var i = 0; i < children.Count; i++) children[i].gameObject.UpdateActiveInHierarchy(now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.Name} is not a component class");
        return Activator.CreateInstance(type) is Component made ? AddComponentInstance(made) : throw new ArgumentException($"{type.Name} could not be made");
    }

    /// <summary>
    /// Both public AddComponent forms end here. An ordinary component gets its owner, then its
    /// place in the list, then physics is told, and only then is it woken, so its waking code can
    /// already find it through the object.
    /// </summary>
    internal Component AddComponentInstance(Component c)
    {
        if (c is Transform nt)
        {
            // A special transform (a UI rectangle) replaces the plain one, keeping its place and children.
            if (_transform.GetType() != typeof(Transform) || nt.GetType() == typeof(Transform))
                throw new ArgumentException("A game object has one transform already");
            nt._gameObject = this;
            nt.TakeOver(_transform);
            // Slot 0 holds the transform from construction, so overwriting it removes the old one
            // from lookups.
            _components[0] = nt;
            _transform._destroyed = true;
            _transform = nt;
            return nt;
        }
        c._gameObject = this;
        _components.Add(c);
        Runtime.Current?.OnComponentAdded(c);
        // On an inactive object waking waits until UpdateActiveInHierarchy reports the first
        // activation.
        if (activeInHierarchy) c.InternalAwake();
        return c;
    }

    /// <summary>
    /// Called by the runtime when a component is destroyed on its own, not when the whole object
    /// goes.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first matching component on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go._components) if (c is T t && !c._destroyed) into.Add(t);
            foreach (var child in go.transform._children) Collect(child.gameObject, into, inactive);
        }
    }

    /// <summary>
    /// Starts at this object and climbs to the root, without checking whether the objects on the
    /// way are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        // Walks the scenes' objects on every call, so the cost grows with their number.
        foreach (var go in Rt.Scenes.AllObjects()) if (go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Rt.Scenes.AllObjects()) if (go.activeInHierarchy && go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in Rt.Scenes.AllObjects()) if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    /// <summary>
    /// A live view of the list, not a copy: adding or removing components while enumerating it
    /// throws.
    /// </summary>
    internal IReadOnlyList<Component> Components => _components;
}
