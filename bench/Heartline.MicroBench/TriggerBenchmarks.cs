using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heartline.Engine;

namespace Heartline.MicroBench;

/// <summary>
/// Trigger contacts: one body walks through a row of static trigger volumes, a frame at a time, entering and
/// leaving them; the frame holds nothing else, so its cost is the physics phase.
/// </summary>
public class TriggerBenchmarks
{
    private const float Step = 1f / 60f;
    private Transform body = null!;

    [Params(50, 400)]
    public int Triggers;

    private HeadlessDriver? driver;
    private EngineWorld.CurrentScope entered; // the case runs inside its world, from set-up to clean-up

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver();
        entered = driver.Enter();
        for (int i = 0; i < Triggers; i++)
        {
            var go = new GameObject($"Trigger{i}");
            go.Transform.Position = new Vector3(0, 0, i * 2f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2, 2, 0.5f);
        }
        var walker = new GameObject("Body");
        walker.AddComponent<Rigidbody>().isKinematic = true;
        walker.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        body = walker.Transform;
        World.Step(Step, Step);
    }

    // in-process runs make a world per case; each goes when its case ends
    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        driver?.Dispose();
    }

    [Benchmark(Description = "body moves 0.25 m, one frame")]
    public void MoveAndStep()
    {
        var p = body.Position;
        body.Position = p.Z > Triggers * 2f ? new Vector3(0, 0, -1) : p + new Vector3(0, 0, 0.25f);
        World.Step(Step, Step);
    }
}
