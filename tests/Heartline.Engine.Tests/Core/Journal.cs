using System.Collections;

namespace Heartline.Engine.Tests.Core;

/// <summary>What the test scripts and systems did, in order.</summary>
internal static class Journal
{
    // per test thread: tests run in parallel, each on its own thread and world
    [ThreadStatic] private static List<string>? linesPerThread;
    public static List<string> Lines => linesPerThread ??= new();
    public static void Add(string line) => Lines.Add(line);
    public static List<string> Take()
    {
        var copy = new List<string>(Lines);
        Lines.Clear();
        return copy;
    }
}

/// <summary>Records every lifecycle callback as "Name:Callback" (Name is the object's name).</summary>
public class Rec : ScriptBehaviour
{
    public Rec? link;
    public string label = "";
    private string Who => label.Length > 0 ? label : GameObject.Name;
    protected internal override void Awake() => Journal.Add(Who + ":Awake");
    protected internal override void OnEnable() => Journal.Add(Who + ":OnEnable");
    protected internal override void Start() => Journal.Add(Who + ":Start");
    protected internal override void Update() => Journal.Add(Who + ":Update");
    protected internal override void LateUpdate() => Journal.Add(Who + ":LateUpdate");
    protected internal override void OnDisable() => Journal.Add(Who + ":OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Who + ":OnDestroy");
}

/// <summary>Records only Awake, OnEnable, Start and OnDisable: no per-frame callbacks.</summary>
public class QuietRec : ScriptBehaviour
{
    protected internal override void Awake() => Journal.Add(GameObject.Name + ":Awake");
    protected internal override void OnEnable() => Journal.Add(GameObject.Name + ":OnEnable");
    protected internal override void Start() => Journal.Add(GameObject.Name + ":Start");
    protected internal override void OnDisable() => Journal.Add(GameObject.Name + ":OnDisable");
}

/// <summary>A frame system that records its phase.</summary>
internal sealed class PhaseProbe : IFrameSystem
{
    private readonly string name;
    public PhaseProbe(string name) => this.name = name;
    public void Step() => Journal.Add("sys:" + name);

    public static void RegisterAll()
    {
        foreach (var phase in Enum.GetValues<FramePhase>()) World.AddSystem(phase, new PhaseProbe(phase.ToString()));
    }
}

internal static class RoutineHelpers
{
    public static IEnumerator Frames(string label, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Journal.Add($"{label}:{i}");
            yield return null;
        }
        Journal.Add($"{label}:end");
    }
}
