using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heartline.Engine;

namespace Heartline.MicroBench;

/// <summary>Tween steps: a frame with many running tweens, and starting and killing one (pooled, so neither allocates).</summary>
public class TweenBenchmarks
{
    private const float Step = 1f / 60f;
    private Transform mover = null!;

    [Params(10, 200)]
    public int Running;

    private HeadlessDriver? driver;
    private EngineWorld.CurrentScope entered; // the case runs inside its world, from set-up to clean-up

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver();
        entered = driver.Enter();
        for (int i = 0; i < Running; i++)
        {
            var t = new GameObject($"Spinner{i}").Transform;
            Tween.Rotate(t, new Vector3(0, 360, 0), 2f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
        }
        mover = new GameObject("Mover").Transform;
        World.Step(Step, Step);
    }

    // in-process runs make a world per case; each goes when its case ends
    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        driver?.Dispose();
    }

    [Benchmark(Description = "one frame of the running tweens")]
    public void StepFrame() => World.Step(Step, Step);

    [Benchmark(Description = "start a move and kill it by its id")]
    public void StartAndKill()
    {
        Tween.Move(mover, new Vector3(0, 0, 5), 0.5f).SetId(mover);
        Tween.Kill(mover);
    }
}
