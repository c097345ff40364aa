using System.Diagnostics;
using System.Globalization;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.ContentTools;

/// <summary>
/// `check-levels`: the level checker over every row of the level table, then the bot's three runs of each
/// level; prints one line per level (length, seconds, love reached by each strategy) and every problem.
/// Exit code 1 when a level has a problem or a run does not end as it should.
/// </summary>
public static class LevelCheck
{
    public static int Run(string resourcesRoot, string[] only)
    {
        Log.Enabled = false; // before any world: every world the runs make starts quiet
        using var tables = new HeadlessDriver(resourcesRoot);
        using var entered = tables.Enter(); // the checker reads the level table here; each run has a world of its own
        if (Environment.GetEnvironmentVariable("HEARTLINE_BOT_TRACE") == "1") LevelBot.Trace = Console.WriteLine;
        var reports = LevelChecker.CheckAll();
        int failures = 0;
        foreach (var id in only.Where(id => !reports.Any(r => r.LevelId.ToString(CultureInfo.InvariantCulture) == id)))
        {
            Console.WriteLine($"error: no level {id} in the level table (levels {reports[0].LevelId}..{reports[^1].LevelId})");
            failures++;
        }
        Console.WriteLine("| Level | Map | Track | Good | Untouched | Bad |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var report in reports)
        {
            if (only.Length > 0 && !only.Contains(report.LevelId.ToString(CultureInfo.InvariantCulture))) continue;
            var clock = Stopwatch.StartNew();
            var runs = new[] { BotStrategy.Good, BotStrategy.Untouched, BotStrategy.Bad }
                .Select(s => LevelBot.Play(report.LevelId, s, contentRoot: resourcesRoot)).ToArray();
            Log.Enabled = false;
            var problems = new List<string>(report.Errors);
            problems.AddRange(LevelBot.Judge(runs));
            failures += problems.Count;
            Console.WriteLine($"| {report.LevelId} | {report.MapPath.Split('/')[^1]} | {report.TrackLength:0} m, {runs[0].Seconds:0} s | " +
                              string.Join(" | ", runs.Select(LevelBot.Describe)) + " |");
            foreach (var p in problems) Console.WriteLine("error: " + p);
            Console.Error.WriteLine($"  (level {report.LevelId} checked in {clock.Elapsed.TotalSeconds:0.0} s)");
        }
        return failures == 0 ? 0 : 1;
    }
}
