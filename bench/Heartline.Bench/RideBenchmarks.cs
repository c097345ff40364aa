using System.Diagnostics;
using System.Numerics;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Bench;

/// <summary>
/// The shipped level's three rides played headless with a slow sideways sweep of the pointer: the frames
/// spent seated on the car, the motorbike and the swing, their cost and what they allocate.
/// </summary>
internal static class RideBenchmarks
{
    public static void Run()
    {
        // a fresh world keeps its preferences in memory: the player's saved progress is never touched
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = driver.Enter();
        double us = 0, bytes = 0;
        int seated = 0, allocating = 0;
        // The first pass compiles the code; the figures are from the last of a few.
        for (int pass = 0; pass < 4; pass++)
        {
            if (pass == 0)
            {
                driver.LoadScene(GameInfo.FirstScene);
                driver.Step(31);
                driver.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
            }
            else
            {
                GameManger.Replay();
                driver.Step();
            }
            (us, bytes, seated, allocating) = Ride(driver);
        }
        Console.WriteLine($"rides: {seated} frames seated on the three carriers while sweeping: {us:F1} µs per frame {Targets.AtMost(us, 150, " µs")}, " +
                          $"{bytes:F1} bytes allocated per frame {Targets.Zero(bytes)}, {allocating} frames allocating (pickups, boarding, jumps)");
    }

    private static (double us, double bytesPerFrame, int seated, int allocating) Ride(HeadlessDriver driver)
    {
        var boy = Boy.Inst!;
        // Untouched he runs out of love before the car: full love lets him live to ride every pass.
        boy.SetLoveValue(Map.GetMaxValue());
        // The cap is per pass: the game clock runs on across replays.
        float giveUp = Time.GameTime + 120f;
        while (boy.Transform.Position.Z < 176f && Time.GameTime < giveUp) driver.Step();
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        driver.Input.PointerDown(centre);
        var sw = new Stopwatch();
        long allocated = 0;
        int seated = 0, allocating = 0;
        for (int f = 0; f < 3600 && boy.Transform.Position.Z < 230f; f++)
        {
            driver.Input.PointerMove(centre + new Vector2(MathF.Sin(f / 90f * MathF.Tau) * Screen.Width * 0.2f, 0));
            bool riding = boy.SittingOnCarrier;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (riding) sw.Start();
            driver.Step();
            if (riding)
            {
                sw.Stop();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += used;
                if (used != 0) allocating++;
                seated++;
            }
        }
        driver.Input.PointerUp();
        driver.Step();
        return (sw.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, seated), (double)allocated / Math.Max(1, seated), seated, allocating);
    }
}
