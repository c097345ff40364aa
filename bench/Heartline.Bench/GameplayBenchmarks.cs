using System.Diagnostics;
using System.Numerics;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Bench;

/// <summary>
/// The shipped game played headless: boot, press start, then a slow sideways drag back and forth
/// through the level; then replays to time a level load (Replay to the new map's first frame).
/// </summary>
internal static class GameplayBenchmarks
{
    public static void Run()
    {
        const int frames = 1200, steady = 600, replays = 5;
        PlayerPrefs.ResetToMemory(); // never touch the player's saved progress
        var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        driver.LoadScene(GameInfo.FirstScene);
        driver.Step(31);

        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        driver.Tap(centre);
        driver.Input.PointerDown(centre);

        // A sideways sweep of a quarter screen each way, once every four seconds.
        float amplitude = Screen.Width * 0.25f;
        long allocated = 0;
        int allocatingFrames = 0;
        double steadyMs = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            if (f == frames - steady)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
            }
            float phase = f / 240f * MathF.Tau;
            driver.Input.PointerMove(centre + new Vector2(MathF.Sin(phase) * amplitude, 0));
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.Step();
            if (GC.GetAllocatedBytesForCurrentThread() != before && f >= frames - steady) allocatingFrames++;
        }
        sw.Stop();
        steadyMs = sw.Elapsed.TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        driver.Input.PointerUp();
        driver.Step();
        var boy = Boy.Inst;
        string where = boy != null ? $"hero at z {boy.Transform.Position.Z:F0}" : "no hero";

        // Level load: the first replay also warms what the boot did not reach.
        GameManger.Replay();
        driver.Step(60);
        var load = new Stopwatch();
        for (int i = 0; i < replays; i++)
        {
            load.Start();
            GameManger.Replay();
            driver.Step();
            load.Stop();
            driver.Step(30);
        }

        Console.WriteLine($"gameplay: {frames} frames dragging ({where}): {steadyMs * 1000 / steady:F1} µs per frame, " +
                          $"{(double)allocated / steady:F1} bytes allocated per steady frame (target 0) over the last {steady}, " +
                          $"{allocatingFrames} of them allocating (each at a pickup); " +
                          $"level load {load.Elapsed.TotalMilliseconds / replays:F2} ms");
    }
}
