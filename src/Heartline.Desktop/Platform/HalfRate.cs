namespace Heartline.Desktop.Platform;

/// <summary>
/// When a player's frames do not fit the frame rate even with the view at its smallest (a busy or a slow
/// machine), each frame is held for two frame times: an even half rate instead of frames that come at
/// uneven intervals, each as late as the machine makes it. Back at the full rate once they fit with room.
/// </summary>
public sealed class HalfRate
{
    /// <summary>Shares of the full rate's budget: above the first (the view at its smallest) the rate halves, below the second it comes back.</summary>
    public const double Over = 0.9, Back = 0.7;

    /// <summary>1 at the full rate, 2 at half.</summary>
    public int Divider { get; private set; } = 1;

    /// <summary>Takes a measured window's median working time against the full rate's budget; returns the divider.</summary>
    public int Decide(double medianMs, double budgetMs, bool viewAtSmallest)
    {
        if (Divider == 1 && viewAtSmallest && medianMs > Over * budgetMs) Divider = 2;
        else if (Divider == 2 && medianMs < Back * budgetMs) Divider = 1;
        return Divider;
    }
}
