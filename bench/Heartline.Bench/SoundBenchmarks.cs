using System.Diagnostics;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Bench;

/// <summary>Keyed sound requests through the sound player: time and bytes once the pool is warm.</summary>
internal static class SoundBenchmarks
{
    private const float Step = 1f / 60f;

    public static void Run()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        PlayerPrefs.ResetToMemory();
        Log.Enabled = false; // as in the game
        var app = new GameObject("_Kestrelkit_");
        var player = app.AddComponent<TovSound2D>();
        World.Step(Step, Step);
        Voice.PlayBgMusic();

        // A click every 6 frames and footsteps every 30: the pool serves them, the sweep finds little to do.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (Time.FrameCount % 6 == 0) Common.PlaySoundEffect("SFX:stop");
                if (Time.FrameCount % 30 == 0) Common.PlaySoundEffect("SFX:run");
                World.Step(Step, Step);
            }
        }

        Frames(1200);
        const int frames = 60_000;
        int idsBefore = player.LastEffectId;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        int started = player.LastEffectId - idsBefore;
        Console.WriteLine($"sound: {started:N0} keyed effects over {frames:N0} frames with music: " +
            $"{sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F2} µs per frame (frame included) {Targets.AtMost(sw.Elapsed.TotalMilliseconds * 1000.0 / frames, 3, " µs")}, {bytes} bytes (the new sources' registration) {Targets.AtMost(bytes, 1024)}, " +
            $"{player.EffectCount} sources registered at the end");
    }
}
