using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Rendering;

/// <summary>
/// The sorting layers of a run, bottom first: "Default" (id 0) and the ones the game adds. A layer's id
/// is also its place in the drawing order, so a layer added later is drawn above the earlier ones.
/// </summary>
public sealed class SortingLayerTable
{
    /// <summary>The draw list keeps seven bits for the layer.</summary>
    public const int MaxLayers = 128;
    public const string DefaultName = "Default";

    private readonly List<string> _names = new() { DefaultName };
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal) { [DefaultName] = 0 };

    public int Count => _names.Count;
    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a layer above the existing ones and returns its id; a name already there keeps its id.</summary>
    public int Add(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_ids.TryGetValue(name, out var id)) return id;
        if (_names.Count >= MaxLayers) throw new InvalidOperationException($"There can be at most {MaxLayers} sorting layers; '{name}' is one too many.");
        id = _names.Count;
        _names.Add(name);
        _ids[name] = id;
        return id;
    }

    /// <summary>The id of the named layer; an unknown name is logged and gives the default layer.</summary>
    public int NameToID(string? name)
    {
        if (name != null && _ids.TryGetValue(name, out var id)) return id;
        Log.Warning($"Couldn't find sorting layer '{name}': using '{DefaultName}'");
        return 0;
    }

    public bool Contains(string name) => _ids.ContainsKey(name);

    /// <summary>The name of a layer id; an unknown id gives "Default".</summary>
    public string IDToName(int id) => (uint)id < (uint)_names.Count ? _names[id] : DefaultName;

    public bool IsValid(int id) => (uint)id < (uint)_names.Count;

    /// <summary>The run's table (a runtime service, made on first use).</summary>
    public static SortingLayerTable For(Runtime runtime) => runtime.GetOrAddService(static _ => new SortingLayerTable());
}

/// <summary>The current run's sorting layers.</summary>
public static class SortingLayer
{
    private static SortingLayerTable Table => SortingLayerTable.For(EngineObject.Rt);
    public static int Add(string name) => Table.Add(name);
    public static int NameToID(string name) => Table.NameToID(name);
    public static string IDToName(int id) => Table.IDToName(id);
    public static bool IsValid(int id) => Table.IsValid(id);
    public static IReadOnlyList<string> layers => Table.Names;
}
