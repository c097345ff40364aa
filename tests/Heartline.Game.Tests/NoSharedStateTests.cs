using System.Reflection;
using System.Runtime.CompilerServices;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// Game and engine state belongs to a world: a static field that can change (or a static collection that
/// can) would be shared by every world in the process, and by tests running side by side.
/// </summary>
public class NoSharedStateTests
{
    // process-wide on purpose: registrations, type metadata and a diagnostic hook, each set up once; and the
    // writers of every world that the process's end (an exit, a signal) must flush: it ends them all at once
    private static readonly HashSet<string> Allowed = new(StringComparer.Ordinal)
    {
        "Heartline.Engine.EngineWorld.modules",
        "Heartline.Engine.EngineWorld.serviceCount",
        "Heartline.Engine.ContentTypes.index",
        "Heartline.Engine.ContentTypes.registered",
        "Heartline.Engine.ResourceState.defaultRoot",
        "Heartline.Game.LevelBot.Trace",
        "Heartline.Engine.ExitFlush.Flushes",
        "Heartline.Engine.ExitFlush.signals",
    };

    private static readonly Type[] MutableCollections =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(OrderedDictionary<,>),
    };

    [Fact]
    public void No_static_field_of_the_engine_or_the_game_holds_state_that_changes()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(EngineWorld).Assembly, typeof(GameModule).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                    var name = $"{type.FullName}.{f.Name}";
                    if (Allowed.Contains(name)) continue;
                    var t = f.FieldType;
                    bool mutableCollection = t.IsGenericType && Array.IndexOf(MutableCollections, t.GetGenericTypeDefinition()) >= 0;
                    if (!f.IsInitOnly || mutableCollection) found.Add(name);
                }
            }
        Assert.True(found.Count == 0, "shared between worlds: " + string.Join(", ", found) +
            " (keep it in a registered world service, World.Service<T>() or PerWorld<T>, or make it a const or a readonly value)");
    }
}
