using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Rampart.Engine.Core;

/// <summary>
/// Copies a game object with its children and components. Authored values are copied (public fields
/// and fields marked <see cref="SerializeField"/>; private run-time state starts fresh). A field that
/// refers to an object or component inside the original's hierarchy is pointed at its counterpart in
/// the copy; other references stay shared. Lists and arrays are copied (with their elements remapped
/// the same way), and event subscriptions are not carried over.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object", nameof(original));
        var rt = EngineObject.Rt;
        var srcGo = original as GameObject ?? (original as Component)?.gameObject ?? throw new ArgumentException("Only game objects and components can be copied");

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(srcGo, map);
        foreach (var pair in map)
            if (pair.Value is Component c && (c is not Transform || c.GetType() != typeof(Transform))) Remap(c, map);

        var t = copy.transform;
        if (parent != null)
        {
            t._parent = parent;
            parent._children.Add(t);
            if (position.HasValue) { t.position = position.Value; if (rotation.HasValue) t.rotation = rotation.Value; }
            else if (worldPositionStays)
            {
                // Keep the original's world placement under the new parent.
                t.position = srcGo.transform.position;
            }
        }
        else
        {
            rt.Scenes.AddRoot(copy, rt.Scenes.CreationScene);
            if (position.HasValue) t.localPosition = position.Value;
            if (rotation.HasValue) t.rotation = rotation.Value;
        }
        t.MarkDirty();

        foreach (var pair in map)
            if (pair.Value is Component c) rt.OnComponentAdded(c);
        copy.UpdateActiveInHierarchy(copy.ParentActive());

        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var go = GameObject.CreateShell(src.name);
        go.tag = src.tag;
        go.layer = src.layer;
        go._activeSelf = src._activeSelf;
        map[src] = go;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            if (c is Transform st)
            {
                Transform nt;
                if (st.GetType() == typeof(Transform)) { nt = go.transform; nt.CopyLocalFrom(st); }
                else
                {
                    // A special transform (a UI rectangle) is copied whole, with its own fields.
                    nt = (Transform)ShallowCopy(st);
                    nt.ResetEngineStateForClone();
                    nt._gameObject = go;
                    go._components[0] = nt;
                    go.SetTransformForClone(nt);
                }
                map[st] = nt;
                continue;
            }
            var copy = CopyComponent(c);
            copy.ResetEngineStateForClone();
            copy._gameObject = go;
            go._components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform._children)
        {
            if (child.gameObject._destroyed) continue;
            var cc = CloneTree(child.gameObject, map);
            cc.transform._parent = go.transform;
            go.transform._children.Add(cc.transform);
        }
        return go;
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_authored = new();

    /// <summary>
    /// A new component of the same class with the original's authored values: the engine's own
    /// components are copied whole (each clears its run-time state when reset); a game component is
    /// built fresh, so its run-time state starts as its constructor leaves it, and takes the original's
    /// public fields and those marked <see cref="SerializeField"/>.
    /// </summary>
    private static Component CopyComponent(Component c)
    {
        var type = c.GetType();
        if (type.Assembly == typeof(Component).Assembly) return (Component)ShallowCopy(c);
        // Kept '!': reflection makes null only for a nullable value type, and a component is a class.
        var copy = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in AuthoredFields(type)) f.SetValue(copy, f.GetValue(c));
        if (c is Behaviour b) ((Behaviour)copy).CopyEnabledFrom(b);
        return copy;
    }

    private static FieldInfo[] AuthoredFields(Type type)
    {
        lock (s_authored)
        {
            if (s_authored.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            foreach (var field in FieldsOf(type))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                var engineDeclared = field.DeclaringType?.Assembly == typeof(Component).Assembly;
                var authored = engineDeclared
                    || (field.IsPublic && !field.IsDefined(typeof(NonSerializedAttribute)))
                    || field.IsDefined(typeof(SerializeField));
                if (authored) list.Add(field);
            }
            f = list.ToArray();
            s_authored[type] = f;
            return f;
        }
    }

    // Kept '!' (reflection the compiler cannot follow): object always has MemberwiseClone, and the copy of
    // an object is never null.
    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static object ShallowCopy(object o) => s_memberwiseClone.Invoke(o, null)!;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(Transform); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsInitOnly && !field.FieldType.IsClass) continue;
                    list.Add(field);
                }
            }
            f = list.ToArray();
            s_fields[type] = f;
            return f;
        }
    }

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value == null) continue;
            if (value is Delegate) { field.SetValue(c, null); continue; }
            if (value is EngineObject eo)
            {
                if (map.TryGetValue(eo, out var counterpart)) field.SetValue(c, counterpart);
                continue;
            }
            if (value is Array arr && arr.Rank == 1)
            {
                var copy = (Array)arr.Clone();
                if (typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()))
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                field.SetValue(c, copy);
                continue;
            }
            var vt = value.GetType();
            if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Kept '!': reflection makes null only for a nullable value type, and a list is a class.
                var list = (IList)Activator.CreateInstance(vt, ((ICollection)value).Count)!;
                foreach (var item in (IList)value)
                    list.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                field.SetValue(c, list);
            }
        }
    }
}
