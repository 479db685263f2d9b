using Rampart.Engine.Logging;

namespace Rampart.Engine.Core;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    public static readonly Scene None = new("", -1);

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public int rootCount => _roots.Count;
    public GameObject[] GetRootGameObjects() => _roots.ToArray();
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => name;
}

/// <summary>
/// Scenes of one runtime: builders registered by name, the active scene, the scene of objects kept alive
/// across loads, and the load requested for the end of the frame.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, (int index, Action<Scene> build)> _builders = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;
    private string? _pending;

    internal SceneRegistry(Runtime runtime)
    {
        _runtime = runtime;
        Active = new Scene("Untitled", -1) { isLoaded = true };
        DontDestroy = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene DontDestroy { get; }

    /// <summary>Where new root objects go (the active scene).</summary>
    internal Scene CreationScene => Active;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = (_builders.Count, build);

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) { Log.Error($"Couldn't find scene {name}"); return; }
        _pending = name;
    }

    public string? PendingLoad => _pending;

    internal void AddRoot(GameObject go, Scene scene)
    {
        go._scene = scene;
        scene._roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go._scene?._roots.Remove(go);
        go._scene = null;
    }

    internal void MoveToDontDestroy(GameObject root)
    {
        if (root._scene == DontDestroy) return;
        RemoveRoot(root);
        AddRoot(root, DontDestroy);
    }

    /// <summary>Every live object of the loaded scenes, roots first then their children, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in new[] { Active, DontDestroy })
        {
            for (var i = 0; i < scene._roots.Count; i++)
            {
                foreach (var go in Walk(scene._roots[i])) yield return go;
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (go._destroyed) yield break;
        yield return go;
        for (var i = 0; i < go.transform._children.Count; i++)
            foreach (var c in Walk(go.transform._children[i].gameObject)) yield return c;
    }

    /// <summary>Runs the pending load: every object not kept alive is destroyed, the builder makes the new scene.</summary>
    internal bool RunPendingLoad()
    {
        if (_pending == null) return false;
        var name = _pending;
        _pending = null;
        LoadNow(name);
        return true;
    }

    /// <summary>Loads a scene at once (the host's first scene, tests).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var entry)) { Log.Error($"Couldn't find scene {name}"); return; }
        var old = Active;
        foreach (var root in old._roots.ToArray()) _runtime.DestroyNow(root);
        old._roots.Clear();
        old.isLoaded = false;
        _runtime.FlushDestroyed();

        var scene = new Scene(name, entry.index) { isLoaded = true };
        Active = scene;
        try { entry.build(scene); }
        catch (Exception e) { Log.Error($"Scene {name} failed to build: {e}"); }
        var handlers = sceneLoaded;
        if (handlers != null)
        {
            foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList())
            {
                try { h(scene, LoadSceneMode.Single); }
                catch (Exception e) { Log.Error($"A sceneLoaded handler failed: {e}"); }
            }
        }
    }
}

/// <summary>Scene management of the current runtime.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => EngineObject.Rt.Scenes.Load(name);
    public static Scene GetActiveScene() => EngineObject.Rt.Scenes.Active;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => EngineObject.Rt.Scenes.sceneLoaded += value;
        remove { if (Runtime.Current != null) Runtime.Current.Scenes.sceneLoaded -= value; }
    }
}
