using System.Diagnostics;
using System.Globalization;

namespace Heartline.Tools.Drills;

/// <summary>How one run of the game ended: its exit code, what it said on standard error, its time and memory.</summary>
internal sealed record Outcome(int Code, string[] Errors, double Seconds, double PeakMegabytes, string? Stopped)
{
    /// <summary>A clean load: exit 0 and no error line (warnings about what was set aside are expected).</summary>
    public bool Clean => Stopped is null && Code == 0 && !Array.Exists(Errors, l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>The one-line content error: exit 2 and exactly one line, "error: ...".</summary>
    public bool OneLineError => Stopped is null && Code == 2 && Errors.Length == 1 && Errors[0].StartsWith("error: ", StringComparison.Ordinal);

    public string Describe() => Stopped ?? $"exit {Code}, {Errors.Length} line(s){(Errors.Length > 0 ? ": " + string.Join(" | ", Errors.Take(3)) : "")}";
}

/// <summary>Runs the built game headless in processes of its own, each under a time and a memory cap.</summary>
internal sealed class GameRun(string game, int parallel, string? keep)
{
    /// <summary>A case that takes longer than this is a hang.</summary>
    public static readonly TimeSpan TimeCap = TimeSpan.FromSeconds(30);

    /// <summary>Resident memory a run may reach; a normal start of the game stays near 200 MB.</summary>
    public const double MemoryCapMegabytes = 1024;

    public int Parallel => parallel;

    public Outcome Run(string content, string data, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(game);
        foreach (var a in new[] { "--headless", "--frames", "90", "--fixed-step", "--data-dir", data }) start.ArgumentList.Add(a);
        foreach (var a in extra) start.ArgumentList.Add(a);
        start.Environment["HEARTLINE_CONTENT"] = content;
        start.Environment.Remove("HEARTLINE_DATA_DIR");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        double peak = 0;
        string? stopped = null;
        while (!p.WaitForExit(20))
        {
            peak = Math.Max(peak, PeakMegabytes(p.Id));
            if (peak > MemoryCapMegabytes) stopped = $"over the memory cap ({peak:0} MB)";
            else if (clock.Elapsed > TimeCap) stopped = $"over the time cap ({TimeCap.TotalSeconds:0} s)";
            if (stopped is null) continue;
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            break;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        _ = stdout.Result;
        return new Outcome(p.ExitCode, lines, seconds, peak, stopped);
    }

    /// <summary>The process's high-water mark of resident memory so far (Linux; 0 elsewhere).</summary>
    private static double PeakMegabytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    /// <summary>Keeps what a failed case left, for a look afterwards.</summary>
    public void Keep(string label, string folder)
    {
        if (keep is null) return;
        var to = Path.Combine(keep, label);
        try { Repository.Copy(folder, to); }
        catch (IOException) { }
    }

    /// <summary>Runs cases on several processes at once, in order of their numbers in the results.</summary>
    public List<T> Each<T>(int count, Func<int, T> body)
    {
        var results = new T[count];
        System.Threading.Tasks.Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i => results[i] = body(i));
        return results.ToList();
    }
}

/// <summary>Counts and spreads of the outcomes, for the drill's report.</summary>
internal static class Figures
{
    public static string Spread(IEnumerable<double> values, string unit, string format = "0.00")
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return "none";
        double median = v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
        string F(double x) => x.ToString(format, CultureInfo.InvariantCulture);
        return $"min {F(v[0])} / median {F(median)} / max {F(v[^1])} {unit}";
    }
}
