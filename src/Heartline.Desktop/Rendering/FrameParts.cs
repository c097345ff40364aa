using System.Diagnostics;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Where a frame's time goes, for --stats: while <see cref="Enabled"/>, each mark sends the pending drawing and
/// waits for the driver to finish it (glFinish), so a part's time is its whole cost, rasterising included.
/// That waiting takes away the overlap a frame has between parts, so the parts add up to more than a frame.
/// Switched off, a mark is one branch.
/// </summary>
public static unsafe class FrameParts
{
    public enum Part { Step, Sky, Gather, Shapes, Floors, Transparent, Shadows, WorldTexts, Smoothing, Ui, Present }

    public static readonly string[] Names = ["step", "sky", "gathering shapes", "drawing shapes", "floors", "see-through", "shadows", "world texts", "smoothing", "particles and UI", "present"];

    private static delegate* unmanaged<void> finish;
    private static long last;
    private static List<double>[]? times;

    /// <summary>On: marks time their part (and slow the frame down by waiting at each).</summary>
    public static bool Enabled { get; private set; }

    /// <summary>The times of each part, one a frame, since <see cref="Start"/>.</summary>
    public static IReadOnlyList<double> Times(Part part) => times![(int)part];

    public static void Start()
    {
        finish = (delegate* unmanaged<void>)GlProcs.Find("glFinish");
        times = new List<double>[Names.Length];
        for (int i = 0; i < times.Length; i++) times[i] = new List<double>();
        Enabled = finish != null;
    }

    public static void Stop() => Enabled = false;

    /// <summary>The frame begins: the time from here to the first mark is the first part's.</summary>
    public static void Begin()
    {
        if (Enabled) last = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the part that ran since the last mark.</summary>
    public static void Mark(Part part)
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        finish();
        long now = Stopwatch.GetTimestamp();
        times![(int)part].Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }
}
