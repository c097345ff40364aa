namespace Heartline.Bench;

/// <summary>
/// The targets the figures are held to. Each check returns the text that ends a figure's line and counts
/// a miss, so the program can exit non-zero when one is missed (a regression shows in its status).
/// Allocation targets are exact; time budgets are about ten times a quiet machine's figures, so a real
/// regression trips them and a busy shared machine does not.
/// </summary>
internal static class Targets
{
    public static int Missed { get; private set; }

    /// <summary>"(target <= 1.2)" or "(target <= 1.2: MISSED)".</summary>
    public static string AtMost(double value, double limit, string unit = "")
    {
        bool met = value <= limit;
        if (!met) Missed++;
        return met ? $"(target <= {limit}{unit})" : $"(target <= {limit}{unit}: MISSED)";
    }

    /// <summary>An allocation figure held to zero.</summary>
    public static string Zero(double bytes) => AtMost(bytes, 0);
}
