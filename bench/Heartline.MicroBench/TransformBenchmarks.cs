using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heartline.Engine;

namespace Heartline.MicroBench;

/// <summary>
/// Transform poses: moving a parent and reading a child's world position (the cached world pose is rebuilt
/// once per change), and reading it again unchanged (the cache answers).
/// </summary>
public class TransformBenchmarks
{
    private Transform root = null!, leaf = null!;
    private float x;

    [Params(4, 16)]
    public int Depth;

    private HeadlessDriver? driver;
    private EngineWorld.CurrentScope entered; // the case runs inside its world, from set-up to clean-up

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver();
        entered = driver.Enter();
        root = new GameObject("root").Transform;
        var parent = root;
        for (int i = 0; i < Depth; i++)
        {
            var child = new GameObject($"part{i}").Transform;
            child.SetParent(parent, false);
            child.LocalPosition = new Vector3(0, 0.5f, 0);
            child.LocalRotation = Quat.Euler(0, 10, 0);
            parent = child;
        }
        leaf = parent;
    }

    // in-process runs make a world per case; each goes when its case ends
    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        driver?.Dispose();
    }

    [Benchmark(Description = "move the root, read the leaf's world position")]
    public Vector3 MoveRootReadLeaf()
    {
        x += 0.001f;
        root.Position = new Vector3(x, 0, 0);
        return leaf.Position;
    }

    [Benchmark(Description = "read the leaf's world position, nothing moved")]
    public Vector3 ReadLeafUnchanged() => leaf.Position;
}
