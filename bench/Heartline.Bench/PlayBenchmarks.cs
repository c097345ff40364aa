using System.Diagnostics;
using System.Numerics;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Bench;

/// <summary>The shipped first level played headless: the hero walking under a back-and-forth drag, the camera following.</summary>
internal static class PlayBenchmarks
{
    /// <summary>A held pointer swept from side to side; unlike the scripted input it queues nothing.</summary>
    private sealed class SweepingPointer : IInputSource
    {
        public int Frame;
        public void Poll(InputFrame frame)
        {
            frame.PointerPosition = new Vector2(270f + 200f * MathF.Sin(Frame++ * 0.05f), 400f);
            frame.PointerHeld = true;
        }
    }

    public static void Run()
    {
        Measure(withPickups: true);
        // The steering, the follow camera and the hero's animation alone.
        Measure(withPickups: false);
    }

    private static void Measure(bool withPickups)
    {
        var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        PlayerPrefs.ResetToMemory();
        driver.LoadScene(GameInfo.FirstScene);
        driver.Step(20);
        driver.Tap(new Vector2(270, 400));
        var pointer = new SweepingPointer();
        Input.Source = pointer;
        driver.Step(60);

        var items = GameObject.Find("Items");
        if (!withPickups && items != null) items.SetActive(false);
        const int frames = 600; // ten seconds of the first stretch
        var boy = Boy.Inst!;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) World.Step(HeadlessDriver.DefaultStep, HeadlessDriver.DefaultStep);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"play: map1 {(withPickups ? "as shipped" : "without pickups")}, the hero walking and steered, camera following: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs per frame, " +
                          $"{bytes} bytes over {frames} frames; hero at z {boy.Transform.Position.Z:F1}, x {boy.Transform.Position.X:F2}");
    }
}
