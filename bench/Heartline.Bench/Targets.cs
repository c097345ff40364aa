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

    /// <summary>
    /// --allocations, the CI check: only the zero-allocation targets of warm runs count, so an allocation added to
    /// a frame path fails the build while time budgets (shown) and a process's first run (its code compiles as
    /// it goes) do not hold it.
    /// </summary>
    public static bool AllocationsOnly { get; set; }

    /// <summary>"(target <= 1.2)" or "(target <= 1.2: MISSED)".</summary>
    public static string AtMost(double value, double limit, string unit = "") => Check(value, limit, unit, held: !AllocationsOnly);

    /// <summary>An allocation figure held to zero; a first run's is not held in the allocation check.</summary>
    public static string Zero(double bytes, bool firstRun = false) => Check(bytes, 0, "", held: !(firstRun && AllocationsOnly));

    /// <summary>Takes back the misses counted since <paramref name="count"/>: a rerun met every target.</summary>
    public static void Forgive(int count) => Missed = count;

    private static string Check(double value, double limit, string unit, bool held)
    {
        bool met = value <= limit;
        if (!met && held) Missed++;
        return met ? $"(target <= {limit}{unit})" : $"(target <= {limit}{unit}: MISSED{(held ? "" : ", not held here")})";
    }
}
