using System.Reflection;
using System.Runtime.CompilerServices;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>Compiles methods before their first call, on a thread that has the time, so a frame does not wait for the JIT.</summary>
public static class JitWarmUp
{
    /// <summary>The switch a build compiled whole ahead of time sets (the runtime's libraries and ours as one image).</summary>
    public const string CompiledAheadSwitch = "Heartline.CompiledAhead";

    /// <summary>
    /// True when the build was compiled ahead as one image with the runtime: the engine's code then has its
    /// machine code already, and compiling it again at start only competes with the start for the cores.
    /// </summary>
    public static bool CompiledAhead => AppContext.TryGetSwitch(CompiledAheadSwitch, out bool on) && on;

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
