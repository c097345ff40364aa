using System.Reflection;

namespace Heartline.Engine;

/// <summary>
/// The assemblies whose component and asset types content may name. Each assembly registers itself once,
/// from its module initializer (the engine does so here); nothing is found by scanning or by name.
/// </summary>
public static class ContentTypes
{
    private static readonly object gate = new();
    private static readonly List<Assembly> registered = new();
    private static Dictionary<string, List<Type>> index = new(StringComparer.Ordinal);

    static ContentTypes() => Register(typeof(ContentTypes).Assembly);

    /// <summary>Adds an assembly's EngineObject and ScriptableAsset types; registering it again does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (registered.Contains(assembly)) return;
            registered.Add(assembly);
            // readers take the published index without a lock; it is replaced, never changed
            var map = new Dictionary<string, List<Type>>(index.Count + 64, StringComparer.Ordinal);
            foreach (var (k, v) in index) map[k] = new List<Type>(v);
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || !typeof(EngineObject).IsAssignableFrom(t)) continue;
                Add(map, t.Name, t);
                if (t.FullName is { } full) Add(map, full, t);
            }
            Volatile.Write(ref index, map);
        }
    }

    internal static Dictionary<string, List<Type>> Index => Volatile.Read(ref index);

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
