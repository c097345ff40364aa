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
        const int frames = 1200, steady = 600, replays = 20;
        // a fresh world keeps its preferences in memory: the player's saved progress is never touched
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        driver.LoadScene(GameInfo.FirstScene);
        driver.Step(31);

        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        driver.Tap(centre);
        // The first run also compiles the game's code, and the runtime keeps recompiling hot code for a few
        // seconds (tiered, profile-guided), so the figures are from a replay after about three seconds of replays.
        var (coldUs, _, _) = Sweep(driver, centre, frames, steady);
        int warmRuns = 0;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3.0)
        {
            GameManger.Replay();
            driver.Step();
            Sweep(driver, centre, frames, steady);
            warmRuns++;
        }
        GameManger.Replay();
        driver.Step();
        var (us, bytesPerFrame, allocatingFrames) = Sweep(driver, centre, frames, steady);
        var boy = Boy.Inst;
        string where = boy != null ? $"hero at z {boy.Transform.Position.Z:F0}" : "no hero";

        // Level load
        var load = new Stopwatch();
        for (int i = 0; i < replays; i++)
        {
            load.Start();
            GameManger.Replay();
            driver.Step();
            load.Stop();
            driver.Step(30);
        }

        Console.WriteLine($"gameplay: {frames} frames dragging ({where}): {us:F1} µs per frame (first run {coldUs:F1}, then {warmRuns} replays to warm up), " +
                          $"{bytesPerFrame:F1} bytes allocated per steady frame (target 0) over the last {steady}, " +
                          $"{allocatingFrames} of them allocating (each at a pickup); " +
                          $"level load {load.Elapsed.TotalMilliseconds / replays:F2} ms");
    }

    /// <summary>Holds the pointer and sweeps it a quarter screen each way, once every four seconds; measures the last frames.</summary>
    private static (double us, double bytesPerFrame, int allocatingFrames) Sweep(HeadlessDriver driver, Vector2 centre, int frames, int measured)
    {
        float amplitude = Screen.Width * 0.25f;
        driver.Input.PointerDown(centre);
        long allocated = 0;
        int allocatingFrames = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            bool measuring = f >= frames - measured;
            if (f == frames - measured)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
            }
            float phase = f / 240f * MathF.Tau;
            driver.Input.PointerMove(centre + new Vector2(MathF.Sin(phase) * amplitude, 0));
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.Step();
            if (measuring && GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames++;
        }
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        driver.Input.PointerUp();
        driver.Step();
        return (sw.Elapsed.TotalMilliseconds * 1000 / measured, (double)allocated / measured, allocatingFrames);
    }
}
