using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Heartline.Engine;

/// <summary>
/// Copies object trees: components are constructed fresh and their authored fields (public, or marked
/// [SerializeField]) copied; references to objects inside the copied tree point at the copies.
/// </summary>
internal static class Cloner
{
    // type metadata, shared by every world and thread
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string[]> nameCache = new();

    internal static GameObject Instantiate(GameObject original, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        if (original is null || original.destroyed) throw new ArgumentNullException(nameof(original), "Instantiate of a missing object");
        // The copy stays a detached template until its fields are in place, so wake sees a complete object.
        var copy = CloneAsTemplate(original);

        var t = copy.Transform;
        if (parent is not null)
        {
            t.SetParent(parent, false); // still a template here: no activation yet
            if (position.HasValue || worldSpace)
                t.SetPositionAndRotation(position ?? original.Transform.Position, rotation ?? original.Transform.Rotation);
        }
        else if (position.HasValue)
        {
            t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        }
        if (parent is not null && parent.GameObject.isTemplate) return copy; // building a template from templates
        MarkLive(copy);
        if (parent is null) copy.world.RegisterRoot(copy);
        copy.world.RefreshActivation(copy);
        return copy;
    }

    /// <summary>
    /// Instantiates a scene's root templates as one tree: references between roots point at the copies.
    /// Every root is copied before any wakes.
    /// </summary>
    internal static List<GameObject> InstantiateAll(IReadOnlyList<GameObject> templates)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<GameObject>(templates.Count);
        foreach (var t in templates) copies.Add(CopyTree(t, map));
        CopyAllFields(map);
        foreach (var copy in copies)
        {
            MarkLive(copy);
            copy.world.RegisterRoot(copy);
        }
        foreach (var copy in copies) copy.world.RefreshActivation(copy);
        return copies;
    }

    private static void CopyAllFields(Dictionary<EngineObject, EngineObject> map, Func<EngineObject, EngineObject?>? outside = null)
    {
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map, outside);
        foreach (var dst in map.Values)
            if (dst is Component dc && dc is not Transform) dc.OnCloned();
    }

    /// <summary>A detached template copy of a tree (content loading nests prefabs with it); no callbacks run.</summary>
    internal static GameObject CloneAsTemplate(GameObject original)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        CopyAllFields(map);
        return copy;
    }

    /// <summary>
    /// Detached template copies of several trees at once (a world's own copy of loaded content): references
    /// between them point at the copies, others at what 'outside' gives. 'made' hears of the copies before
    /// their fields are set, so content that refers back to them finds them.
    /// </summary>
    internal static List<GameObject> CloneAllAsTemplates(IReadOnlyList<GameObject> originals, Action<List<GameObject>>? made, Func<EngineObject, EngineObject?>? outside)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<GameObject>(originals.Count);
        foreach (var original in originals) copies.Add(CopyTree(original, map));
        made?.Invoke(copies);
        CopyAllFields(map, outside);
        return copies;
    }

    /// <summary>The object of a copied tree that sits where 'node' sits in the original tree (same child and component indices).</summary>
    internal static EngineObject? Corresponding(EngineObject node, GameObject originalRoot, GameObject copyRoot)
    {
        var go = node as GameObject ?? (node as Component)?.GameObject;
        if (go is null) return null;
        var path = new List<int>();
        for (var t = go.Transform; t != originalRoot.Transform; t = t.Parent)
        {
            if (t.Parent is null) return null;
            path.Add(t.Parent.children.IndexOf(t));
        }
        var at = copyRoot.Transform;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] < 0 || path[i] >= at.children.Count) return null;
            at = at.children[path[i]];
        }
        if (node is GameObject) return at.GameObject;
        int index = go.components.IndexOf((Component)node);
        return index >= 0 && index < at.GameObject.components.Count ? at.GameObject.components[index] : null;
    }

    private static void MarkLive(GameObject go)
    {
        go.isTemplate = false;
        go.activeInHierarchy = false;
        foreach (var child in go.Transform.children) MarkLive(child.GameObject);
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.Name, template: true) { Layer = src.Layer, Tag = src.Tag };
        dst.activeSelf = src.activeSelf;
        dst.Transform.CopyLocalPose(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AddComponentSilently(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.children)
        {
            if (child.destroyed) continue;
            var cc = CopyTree(child.GameObject, map);
            cc.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    /// <summary>
    /// Copies the authored fields; a reference to an object of the copied trees points at its copy, one to
    /// anything else at what 'outside' gives for it (itself when it gives null).
    /// </summary>
    internal static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map, Func<EngineObject, EngineObject?>? outside = null)
    {
        foreach (var f in SerializedFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, outside));
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Func<EngineObject, EngineObject?>? outside)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : outside?.Invoke(eo) ?? eo;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        if (type.IsArray)
        {
            var arr = (Array)value;
            var et = type.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, outside), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, map, outside));
            return copy;
        }
        if (type.IsValueType)
        {
            if (SerializedFields(type).Length == 0 || type.Namespace == "System.Numerics") return value;
            var boxed = Activator.CreateInstance(type)!;
            CopyFields(value, boxed, map, outside);
            return boxed;
        }
        if (IsRecordType(type))
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map, outside);
            return copy;
        }
        // Assets (clips, controllers, atlases) and other shared objects are referenced, not copied.
        return value;
    }

    /// <summary>
    /// Plain authored records: classes of ours marked [Serializable] with a parameterless constructor
    /// (framework classes such as Dictionary or Queue carry the mark too, but are not records).
    /// </summary>
    internal static bool IsRecordType(Type type) =>
        type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && (type.Attributes & System.Reflection.TypeAttributes.Serializable) != 0
        && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(type) && !IsFrameworkType(type);

    private static bool IsFrameworkType(Type type)
    {
        var ns = type.Namespace ?? "";
        return ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal);
    }

    /// <summary>Fields that content sets and Instantiate copies: public instance fields and [SerializeField] ones, not [NonSerialized].</summary>
    internal static FieldInfo[] SerializedFields(Type type)
    {
        if (fieldCache.TryGetValue(type, out var cached)) return cached;
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || (f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // Runtime containers (a pool's queue, a lookup table) are never content: each copy keeps its own fresh one.
                if (!IsAuthorableType(f.FieldType)) continue;
                bool authored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
                if (authored) result.Add(f);
            }
        }
        cached = result.ToArray();
        fieldCache[type] = cached;
        return cached;
    }

    /// <summary>The names content knows <see cref="SerializedFields"/> by, in the same order.</summary>
    internal static string[] ContentNames(Type type)
    {
        if (nameCache.TryGetValue(type, out var cached)) return cached;
        var fields = SerializedFields(type);
        cached = new string[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            cached[i] = fields[i].GetCustomAttribute<SerializeFieldAttribute>()?.ContentName ?? fields[i].Name;
        nameCache[type] = cached;
        return cached;
    }

    /// <summary>Types a field may hold as authored state: values, strings, engine objects, arrays and lists of them, records.</summary>
    internal static bool IsAuthorableType(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsAuthorableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsAuthorableType(t.GetGenericArguments()[0]);
        // object or an interface may hold an engine object; what it holds is decided when copying
        if (t == typeof(object) || t.IsInterface) return true;
        return IsRecordType(t);
    }

    internal static Component FindMatchingComponent(Component original, GameObject copyRoot)
    {
        // Instantiate<T> copies the component's own object, so the component sits on the copy's root.
        int index = original.GameObject.components.IndexOf(original);
        return copyRoot.components[index];
    }
}
