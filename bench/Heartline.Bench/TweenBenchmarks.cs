using System.Diagnostics;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Bench;

/// <summary>Start-and-kill cost of tweens: bytes allocated once warm, and the camera's two tweens restarted every frame.</summary>
internal static class TweenBenchmarks
{
    private const float Step = 1f / 60f;

    public static void Run()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var cam = new GameObject("Camera").Transform;
        var goalRotation = new Vector3(20, 15, 0);
        var goalPosition = new Vector3(0, 5, -10);

        void Restart()
        {
            Tween.Kill(cam);
            Tween.Rotate(cam, goalRotation, 0.2f).SetEase(Ease.Linear).SetId(cam);
            Tween.Move(cam, goalPosition, 0.2f).SetEase(Ease.Linear).SetId(cam);
        }

        // start-and-kill with no frame between, as a script that changes its mind does
        for (int i = 0; i < 100; i++) { Restart(); driver.Step(); }
        for (int i = 0; i < 1000; i++) { Tween.Move(cam, goalPosition, 0.2f).SetId(cam); Tween.Kill(cam); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Tween.Move(cam, goalPosition, 0.2f).SetId(cam);
            Tween.Kill(cam);
        }
        long cycleBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"tweens: 1,000 start-and-kill cycles after warm-up allocate {cycleBytes} bytes {Targets.Zero(cycleBytes)}");

        // the camera: kill and restart two tweens, then one frame, many times
        const int frames = 100_000;
        for (int i = 0; i < 1000; i++) { Restart(); World.Step(Step, Step); }
        var sw = new Stopwatch();
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) { Restart(); World.Step(Step, Step); }
        sw.Stop();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"tweens: 2 tweens restarted per frame: {us:F2} µs per frame (frame included) {Targets.AtMost(us, 20, " µs")}, {frameBytes} bytes over {frames:N0} frames {Targets.Zero(frameBytes)}");

        // the bare frame without tweens, to read the difference against
        Tween.KillAll();
        World.Step(Step, Step);
        sw.Restart();
        for (int i = 0; i < frames; i++) World.Step(Step, Step);
        sw.Stop();
        Console.WriteLine($"tweens: empty frame for comparison: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F2} µs");
    }
}
