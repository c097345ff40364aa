using System.Diagnostics;
using System.Globalization;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.ContentTools;

/// <summary>
/// `check-levels [--verbose] [id...]`: the level checker over every row of the level table (or the ones named),
/// then the level trial: the mindless patterns, the good bot and the table of skills over their seeds, all in
/// parallel. Prints one difficulty line per level and every problem (a warning logged while a level loads or
/// plays is one); --verbose adds each run's outcome on standard error. Exit code 1 on any problem.
/// </summary>
public static class LevelCheck
{
    public static int Run(string resourcesRoot, string[] args)
    {
        bool verbose = args.Contains("--verbose");
        var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var clock = Stopwatch.StartNew();
        // every world starts quiet; what its runs log is still caught and fails the level
        Log.Enabled = false;
        using var tables = new HeadlessDriver(resourcesRoot);
        using var entered = tables.Enter(); // the checker reads the level table here; each run has a world of its own
        var logged = new List<string>();
        void Listen(LogLevel level, string message) { if (level != LogLevel.Info) logged.Add(message); }
        Log.Offered += Listen;
        if (Environment.GetEnvironmentVariable("HEARTLINE_BOT_TRACE") == "1") LevelBot.Trace = Console.WriteLine;
        var reports = LevelChecker.CheckAll();
        Log.Offered -= Listen;
        int failures = 0;
        foreach (var line in logged.Distinct())
        {
            Console.WriteLine($"error: logged while the maps load: {line}");
            failures++;
        }
        foreach (var id in only.Where(id => !reports.Any(r => r.LevelId.ToString(CultureInfo.InvariantCulture) == id)))
        {
            Console.WriteLine($"error: no level {id} in the level table (levels {reports[0].LevelId}..{reports[^1].LevelId})");
            failures++;
        }
        var chosen = reports.Where(r => only.Length == 0 || only.Contains(r.LevelId.ToString(CultureInfo.InvariantCulture))).ToList();
        var results = LevelTrial.Run(chosen.Select(r => r.LevelId).ToList(), resourcesRoot, Environment.ProcessorCount);
        // the curve is a property of the whole table: judged only when every level was played
        if (only.Length > 0)
            foreach (var r in results) { r.Problems.Clear(); r.Problems.AddRange(LevelTrial.JudgeLevel(r)); }
        foreach (var (report, result) in chosen.Zip(results))
        {
            Console.WriteLine(LevelTrial.Line(result));
            var problems = report.Errors.Concat(result.Problems).ToList();
            foreach (var p in problems) Console.WriteLine("error: " + p);
            failures += problems.Count;
            if (!verbose) continue;
            Console.Error.WriteLine($"  {report.LevelId} {report.MapPath}: {report.TrackLength:0} m; good: {LevelBot.Describe(result.Good)}, goal {result.Good.KissGoal}; warning {result.ShortestWarning:0.00} s at {result.Good.WorstSeen}");
            foreach (var o in result.Patterns) Console.Error.WriteLine($"    {o.Player}: {LevelBot.Describe(o)}");
            foreach (var group in result.Humans.GroupBy(h => h.Player.Split(" seed")[0]))
                Console.Error.WriteLine($"    {group.Key}: " + string.Join(" ", group.Select(h => h.Kissed ? "K" : h.Won ? "d" : h.Ending == "left" ? "l" : "k")) +
                                        $"  love {string.Join(",", group.Select(h => h.Love))}");
        }
        Console.Error.WriteLine($"(checked {chosen.Count} levels in {clock.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} threads)");
        return failures == 0 ? 0 : 1;
    }
}
