namespace Heartline.Engine;

/// <summary>
/// What a crash report of this world's host should say about what was running: named lines that a part of the
/// game or the host provides (the level, the frame, the recording of the run). Each is asked only when a report
/// is written, so providing one costs nothing while the game runs.
/// </summary>
public static class CrashFacts
{
    private sealed class State
    {
        public readonly List<(string name, Func<string?> value)> facts = new();
    }

    internal static void RegisterServices(EngineWorld world) => world.Register<State>();

    /// <summary>Adds a fact, or replaces the one of that name.</summary>
    public static void Provide(string name, Func<string?> value)
    {
        var facts = World.Service<State>().facts;
        lock (facts)
        {
            for (int i = 0; i < facts.Count; i++)
                if (facts[i].name == name) { facts[i] = (name, value); return; }
            facts.Add((name, value));
        }
    }

    /// <summary>
    /// The facts of the current world in the order they were first provided. A provider that fails or has
    /// nothing to say gives its error or leaves its line out: a crash report must not fail on what it reports.
    /// </summary>
    public static List<(string name, string value)> Collect()
    {
        var facts = World.Service<State>().facts;
        (string name, Func<string?> value)[] copy;
        lock (facts) copy = facts.ToArray();
        var lines = new List<(string, string)>(copy.Length);
        foreach (var (name, value) in copy)
        {
            string? text;
            try { text = value(); }
            catch (Exception e) { text = $"(unknown: {e.GetType().Name}: {e.Message})"; }
            if (text is not null) lines.Add((name, text));
        }
        return lines;
    }
}
