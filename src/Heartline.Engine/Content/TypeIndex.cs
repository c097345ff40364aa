using System.Reflection;

namespace Heartline.Engine;

/// <summary>
/// Finds the component and asset types that content names, by simple class name (or full name), among the
/// assemblies registered with ContentTypes.Register.
/// </summary>
internal static class TypeIndex
{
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

    private static Dictionary<string, List<Type>> Index() => ContentTypes.Index;
}
