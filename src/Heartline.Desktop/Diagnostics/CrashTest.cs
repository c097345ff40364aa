namespace Heartline.Desktop.Diagnostics;

/// <summary>The error --crash-test throws inside a frame, to try the crash report on a real build.</summary>
public sealed class CrashTestException : Exception
{
    public CrashTestException(int frame) : base($"--crash-test: a deliberate error in frame {frame}") { }

    /// <summary>The frame it throws in: half a second in, or the run's last frame when it is shorter.</summary>
    public static int FrameFor(HostOptions options) => Math.Min(30, (options.Frames ?? int.MaxValue) - 1);

    /// <summary>Throws when this run asked for it and this is the frame.</summary>
    public static void At(HostOptions options, int frame)
    {
        if (options.CrashTest && frame == FrameFor(options)) throw new CrashTestException(frame);
    }
}
