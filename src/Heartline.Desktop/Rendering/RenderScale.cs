namespace Heartline.Desktop.Rendering;

/// <summary>
/// Chooses the 3D view's resolution scale from the measured frame time: when the frames of the last half
/// second take most of the frame budget, the view is drawn a step smaller (the UI stays at full size);
/// when they leave plenty of room again, a step larger, up to the full size. The gap between the two
/// thresholds keeps it from swinging back and forth.
/// </summary>
public sealed class RenderScale
{
    public const float Step = 0.1f, Lowest = 0.6f;
    /// <summary>Frames measured before each decision.</summary>
    public const int Window = 30;
    /// <summary>Shares of the budget: above the first the scale goes down, below the second it goes up.</summary>
    public const double Crowded = 0.9, Roomy = 0.55;

    private readonly double[] times = new double[Window];
    private readonly double[] sorted = new double[Window];
    private int count;

    public float Scale { get; private set; } = 1f;

    /// <summary>The median working time of the window just measured, in the call that completed it; else null.</summary>
    public double? WindowMedian { get; private set; }

    /// <summary>Counts one frame's working time (without the wait for the next frame) against the budget; returns the scale to draw at.</summary>
    public float Add(double workMs, double budgetMs)
    {
        times[count++] = workMs;
        WindowMedian = null;
        if (count < Window) return Scale;
        count = 0;
        Array.Copy(times, sorted, Window);
        Array.Sort(sorted);
        double median = sorted[Window / 2];
        WindowMedian = median;
        // the smaller view costs less in proportion to its pixels: the step up must fit the budget too
        if (median > Crowded * budgetMs) Scale = MathF.Max(Lowest, MathF.Round((Scale - Step) * 10f) / 10f);
        else if (median < Roomy * budgetMs && Scale < 1f) Scale = MathF.Min(1f, MathF.Round((Scale + Step) * 10f) / 10f);
        return Scale;
    }
}
