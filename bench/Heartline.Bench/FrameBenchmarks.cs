/*
 * Times the same number of frames twice in one world, first empty and then filled with 2,000
 * objects, so the printed line sets the cost of the objects beside the loop's bare cost. Each
 * timing follows its own warm-up, and allocation is counted only for the filled world.
 */
using System.Diagnostics;
using Heartline.Engine;

namespace Heartline.Bench;

/// <summary>The frame loop's own cost: 2,000 objects, 500 of them with a script whose Update is empty.</summary>
internal static class FrameBenchmarks
{
    private sealed class EmptyUpdate : ScriptBehaviour
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// Overrides nothing, so it shows what a script costs when it has no Update to call.
    /// </summary>
    private sealed class NoCallbacks : ScriptBehaviour { }

    public static void Run()
    {
        const int objects = 2000, scripts = 500, warmup = 300, frames = 5000;
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        driver.Step(warmup);
        var empty = Stopwatch.StartNew();
        driver.Step(frames);
        double emptyUs = empty.Elapsed.TotalMilliseconds * 1000 / frames;
        // Serves as both the running index given to Decorate, 0 to 1999, and the final object
        // count.
        int made = 0;
        // 100 roots with 19 children each, the scripts spread evenly; the rest carry a renderer or a script without callbacks
        for (int r = 0; r < objects / 20; r++)
        {
            var root = new GameObject("Root" + r);
            Decorate(root, made++);
            for (int c = 0; c < 19; c++)
            {
                var child = new GameObject("Child" + c);
                child.Transform.SetParent(root.Transform, false);
                Decorate(child, made++);
            }
        }

        static void Decorate(GameObject go, int index)
        {
            // 2000 / 500 = 4, so indices 0, 4, 8 get an Update; the other even ones, such as 2 and
            // 6, get a renderer, and odd ones get NoCallbacks: 500, 500 and 1,000 objects.
            if (index % (objects / scripts) == 0) go.AddComponent<EmptyUpdate>();
            else if (index % 2 == 0) go.AddComponent<MeshRenderer>();
            else go.AddComponent<NoCallbacks>();
        }

        driver.Step(warmup);
        var (updaters, _, roots) = World.Stats;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        driver.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame loop: {made} objects ({roots} roots), {updaters} scripts with Update: " +
                          $"{sw.Elapsed.TotalMilliseconds * 1000 / frames:F2} µs per frame {Targets.AtMost(sw.Elapsed.TotalMilliseconds * 1000 / frames, 100, " µs")}, " +
                          $"{(double)bytes / frames:F1} bytes allocated per steady frame ({bytes} over {frames:N0}) {Targets.Zero(bytes)}; empty world {emptyUs:F2} µs");
    }
}
