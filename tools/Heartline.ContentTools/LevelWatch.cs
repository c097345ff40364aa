using System.Diagnostics;

namespace Heartline.ContentTools;

/// <summary>
/// levels --watch: writes the maps from their plans, then again whenever the tool's sources (the plans and
/// what builds them) are saved, so a game running with --watch beside it shows the edited level. The plans
/// are code: each round builds the tool afresh into a folder of its own and runs that build's 'levels'.
/// Ends with Ctrl+C.
/// </summary>
public static class LevelWatch
{
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);

    public static int Run(string resourcesRoot)
    {
        LevelPlans.Build(resourcesRoot);
        var repo = Path.GetDirectoryName(Path.GetDirectoryName(resourcesRoot))!;
        var project = Path.Combine(repo, "tools", "Heartline.ContentTools");
        var output = Path.Combine(Path.GetTempPath(), "heartline-levels-watch-" + Environment.ProcessId);
        using var watcher = new FileSystemWatcher(project, "*.cs") { NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
        using var changed = new AutoResetEvent(false);
        watcher.Changed += (_, _) => changed.Set();
        watcher.Created += (_, _) => changed.Set();
        watcher.Renamed += (_, _) => changed.Set();
        watcher.EnableRaisingEvents = true;
        // Ctrl+C ends the process outside the loop: its build folder goes with it
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(output);
        Console.WriteLine($"watching the plans in {Path.GetRelativePath(Directory.GetCurrentDirectory(), project)}; Ctrl+C ends");
        while (true)
        {
            changed.WaitOne();
            // an editor saves in steps: wait until the sources are still
            while (changed.WaitOne(Settle)) { }
            var clock = Stopwatch.StartNew();
            bool ok = Child("build", project, "-c", "Release", "-o", output, "-nologo", "-v", "q")
                && Child(Path.Combine(output, "Heartline.ContentTools.dll"), "levels");
            Console.WriteLine(ok ? $"maps written again in {clock.Elapsed.TotalSeconds:0.0} s" : "the maps were left as they were");
        }
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Runs dotnet with fixed arguments (no shell), its output shown; true when it succeeded.</summary>
    private static bool Child(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Directory.GetCurrentDirectory() };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
