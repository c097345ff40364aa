using System.Reflection;
using System.Runtime.CompilerServices;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>Compiles methods before their first call, on a thread that has the time, so a frame does not wait for the JIT.</summary>
public static class JitWarmUp
{
    /// <summary>Every method of the types, unless <paramref name="until"/> completes first (checked between types).</summary>
    public static void Prepare(IEnumerable<Type> types, Task? until = null)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            if (until is { IsCompleted: true }) return;
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(all))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { }
            }
        }
    }

    /// <summary>The script types of an assembly: what a level's first frame wakes and starts.</summary>
    public static IEnumerable<Type> Scripts(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (typeof(ScriptBehaviour).IsAssignableFrom(t)) yield return t;
    }
}
