using Heartline.Engine;
using Heartline.Game;

namespace Heartline.ContentTools;

/// <summary>
/// Makes the repository's recorded runs again (tests/runs/*.run), for when a change to play is meant: every
/// level under the good bot and the nasty runs, side by side. Prints each run's new closing line.
/// </summary>
public static class RecordRuns
{
    public static int Run(string resourcesRoot)
    {
        Environment.SetEnvironmentVariable(Resources.ContentVariable, resourcesRoot); // every world of the runs reads this content
        var repo = Path.GetDirectoryName(Path.GetDirectoryName(resourcesRoot))!;
        var folder = Path.Combine(repo, "tests", "runs");
        Log.Sink = (level, message) => { if (level != LogLevel.Info) Console.Error.WriteLine(message); };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var line in RunScenarios.RecordAll(folder)) Console.WriteLine(line);
        Console.WriteLine($"recorded into {Path.GetRelativePath(Directory.GetCurrentDirectory(), folder)} in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }
}
