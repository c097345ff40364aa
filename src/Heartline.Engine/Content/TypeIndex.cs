using System.Reflection;

namespace Heartline.Engine;

/// <summary>
/// Finds the component and asset types that content names, by simple class name (or full name) across
/// every loaded assembly whose name starts with "Heartline". Referenced Heartline assemblies are loaded
/// first, so a host that has not touched a game type yet still finds the game's scripts.
/// </summary>
internal static class TypeIndex
{
    private static Dictionary<string, List<Type>>? byName;
    private static bool dirty = true;

    static TypeIndex()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => { if (IsOurs(e.LoadedAssembly)) dirty = true; };
    }

    private static bool IsOurs(Assembly a) => !a.IsDynamic && (a.GetName().Name?.StartsWith("Heartline", StringComparison.Ordinal) ?? false);

    /// <summary>The concrete type assignable to baseType with this name, or null with the reason in error.</summary>
    internal static Type? Find(string name, Type baseType, out string error)
    {
        error = "";
        var index = Index();
        var matches = new List<Type>();
        if (index.TryGetValue(name, out var candidates))
            foreach (var t in candidates)
                if (baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && !matches.Contains(t)) matches.Add(t);
        if (matches.Count == 1) return matches[0];
        if (matches.Count > 1)
        {
            error = $"type name '{name}' is ambiguous ({string.Join(", ", matches.ConvertAll(t => t.FullName))}); use the full name";
            return null;
        }
        var what = baseType == typeof(Component) ? "component type" : baseType == typeof(ScriptableAsset) ? "asset type" : $"{baseType.Name} type";
        error = $"unknown {what} '{name}'";
        if (candidates is not null && candidates.Count > 0)
            error += $" ({candidates[0].FullName} is not a {baseType.Name})";
        else
        {
            foreach (var (key, list) in index)
                if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase) && list.Exists(baseType.IsAssignableFrom))
                {
                    error += $"; did you mean '{key}'?";
                    break;
                }
        }
        return null;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        if (!dirty && byName is not null) return byName;
        LoadReferencedAssemblies();
        dirty = false;
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsOurs(asm)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsGenericTypeDefinition) continue;
                if (!typeof(EngineObject).IsAssignableFrom(t)) continue;
                Add(map, t.Name, t);
                if (t.FullName is { } full) Add(map, full, t);
            }
        }
        byName = map;
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (IsOurs(a) && seen.Add(a.GetName().Name!)) queue.Enqueue(a);
        if (Assembly.GetEntryAssembly() is { } entry && IsOurs(entry) && seen.Add(entry.GetName().Name!)) queue.Enqueue(entry);
        // Assemblies shipped beside the executable but not yet referenced by loaded code (the game's scripts
        // when only the engine ran so far).
        try
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Heartline*.dll"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (seen.Contains(name)) continue;
                try
                {
                    var asm = System.Runtime.Loader.AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name));
                    if (seen.Add(name)) queue.Enqueue(asm);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        while (queue.Count > 0)
        {
            foreach (var r in queue.Dequeue().GetReferencedAssemblies())
            {
                if (r.Name is null || !r.Name.StartsWith("Heartline", StringComparison.Ordinal) || !seen.Add(r.Name)) continue;
                try { queue.Enqueue(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }
}
