using System.Diagnostics;
using Heartline.Engine;

namespace Heartline.Bench;

/// <summary>The common measurement: steady frames of the world at 1/60 s, timed, with the bytes they allocate.</summary>
internal static class Measure
{
    private const float Step = 1f / 60f;

    public static (double MicrosPerFrame, long Bytes) Frames(int frames)
    {
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) World.Step(Step, Step);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes);
    }
}
