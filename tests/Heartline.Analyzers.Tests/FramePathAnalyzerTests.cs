/*
 * Checks which LINQ calls the analyzer reports as HL0100, by compiling small source texts through
 * Compile.Run and reading the messages of the diagnostics that come back. Two tests go through
 * Flagged, which puts their members into a fixed probe source; the third compiles its own
 * EngineWorld, since there the path of calls from Step is what matters. A message is matched by
 * its quoted 'Type.Method' start and, in most checks, by the Enumerable method it names.
 */
namespace Heartline.Analyzers.Tests;

public class FramePathAnalyzerTests
{
    /// <summary>
    /// Members land inside Probe, where they can use xs and n. ProbeSystem is compiled with them
    /// each time, so its Step adds one message to every result, even when the members are clean.
    /// The doubled dollar sign keeps single braces as plain C# and only the doubled ones insert
    /// text.
    /// </summary>
    private static string[] Flagged(string members) =>
        Compile.Run($$"""
            using System.Linq;
            using System.Collections.Generic;
            using Heartline.Engine;
            public class Probe : ScriptBehaviour
            {
                private readonly List<int> xs = new();
                public int n;
            {{members}}
            }
            public sealed class ProbeSystem : IFrameSystem
            {
                private readonly List<int> xs = new();
                public int n;
                public void Step() => n = xs.Count(x => x > 2);
                public void Other() => n = xs.Count(x => x > 3);
            }
            """).Diagnostics.Where(d => d.Id == "HL0100").Select(d => d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void Linq_in_per_frame_callbacks_and_frame_systems_is_an_error_and_elsewhere_is_not()
    {
        var messages = Flagged("""
                protected override void Update() { n = xs.Count(x => x > 0); }
                protected override void LateUpdate() { System.Action a = () => n = xs.Where(x => x > 1).Sum(); a(); }
                protected override void Awake() { n = xs.Count(x => x > 0); }
                private void Helper() { n = xs.Count(x => x > 0); }
            """);
        // One from Update, two from LateUpdate (Where and Sum, both inside a lambda) and one from
        // ProbeSystem.Step; Awake, the uncalled Helper and Other add none.
        Assert.Equal(4, messages.Length);
        Assert.Contains(messages, m => m.StartsWith("'Probe.Update'", StringComparison.Ordinal) && m.Contains("Enumerable.Count"));
        Assert.Contains(messages, m => m.StartsWith("'Probe.LateUpdate'", StringComparison.Ordinal) && m.Contains("Enumerable.Where"));
        Assert.Contains(messages, m => m.StartsWith("'Probe.LateUpdate'", StringComparison.Ordinal) && m.Contains("Enumerable.Sum"));
        Assert.Contains(messages, m => m.StartsWith("'ProbeSystem.Step'", StringComparison.Ordinal));
    }

    [Fact]
    public void Loops_in_per_frame_callbacks_pass()
    {
        var messages = Flagged("""
                protected override void Update() { int c = 0; foreach (var x in xs) if (x > 0) c++; n = c; }
            """);
        // An empty result can't be expected here, as ProbeSystem.Step is still reported; the dot
        // after Probe keeps that message from matching.
        Assert.DoesNotContain(messages, m => m.StartsWith("'Probe.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_worlds_frame_is_checked_through_every_world_method_it_calls_and_no_further()
    {
        var messages = Compile.Run("""
            using System.Linq;
            using System.Collections.Generic;
            namespace Heartline.Engine
            {
                public sealed partial class EngineWorld
                {
                    private readonly List<int> xs = new();
                    public int n;
                    public void Step(float dt, float real) { RunParts(); }
                    private void RunParts() { n = xs.Count(x => x > 0); Deeper(); }
                    private void Deeper() { n = xs.Sum(); }
                    public void Load() { n = xs.Max(); }
                }
            }
            """).Diagnostics.Where(d => d.Id == "HL0100").Select(d => d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Step reaches RunParts, which calls Deeper, giving one message each; nothing on that path
        // calls Load, so its Max isn't counted.
        Assert.Equal(2, messages.Length);
        Assert.Contains(messages, m => m.StartsWith("'EngineWorld.RunParts'", StringComparison.Ordinal) && m.Contains("Enumerable.Count"));
        Assert.Contains(messages, m => m.StartsWith("'EngineWorld.Deeper'", StringComparison.Ordinal) && m.Contains("Enumerable.Sum"));
    }
}
