using System.Diagnostics;
using Raylib_cs;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Holds the frame rate in place of raylib's own wait, and polls window events while it waits, so input
/// that comes and goes between two frames (a quick click, a key tap) is sampled rather than lost.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long nextFrameTicks;

    /// <summary>Frames per second to hold; 0 runs as fast as it can.</summary>
    public int FramesPerSecond { get; set; }

    /// <summary>Each frame is held this many frame times (2: half the rate, see <see cref="HalfRate"/>).</summary>
    public int Divider { get; set; } = 1;

    /// <summary>Called after the frame is shown: waits for the next frame's time, polling events about every millisecond.</summary>
    public void Wait(WindowInput input)
    {
        input.Sample(); // what the poll at the end of drawing saw
        if (FramesPerSecond <= 0) { nextFrameTicks = clock.ElapsedTicks; return; }
        long period = Stopwatch.Frequency * Math.Max(1, Divider) / FramesPerSecond;
        long now = clock.ElapsedTicks;
        nextFrameTicks += period;
        // a frame that ran late starts the schedule afresh instead of racing to catch up
        if (nextFrameTicks < now) nextFrameTicks = now;
        long spinTicks = Stopwatch.Frequency / 1000;
        while (true)
        {
            long left = nextFrameTicks - clock.ElapsedTicks;
            if (left <= 0) break;
            if (left > 2 * spinTicks) Thread.Sleep(1);
            else Thread.SpinWait(200);
            Raylib.PollInputEvents();
            input.Sample();
        }
    }
}
