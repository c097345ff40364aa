using System.Runtime.InteropServices;
using Heartline.Engine;

namespace Heartline.Desktop.Diagnostics;

/// <summary>
/// The run's log file and its crash report. Started once the run is known to go ahead; the host's world joins
/// it (<see cref="Attach"/>) so its warnings, errors and script failures reach the file even while the game keeps
/// its log switched off, and so a crash report can say which level and frame it was.
/// </summary>
public sealed class HostDiagnostics : IDisposable
{
    private readonly Func<DateTime> clock;
    private EngineWorld? world;

    private HostDiagnostics(LogFile log, Func<DateTime> clock)
    {
        Log = log;
        this.clock = clock;
    }

    /// <summary>The diagnostics of this process's run, if one started.</summary>
    public static HostDiagnostics? Current { get; private set; }

    public LogFile Log { get; }

    /// <summary>The run has a window: a player who started it from the desktop is shown the crash line too.</summary>
    public bool WindowRun { get; set; }

    /// <summary>Opens the log in the data folder and writes the start-up facts known before the window.</summary>
    public static HostDiagnostics Start(string dataFolder, Func<DateTime>? clock = null)
    {
        clock ??= () => DateTime.UtcNow;
        var d = new HostDiagnostics(LogFile.Open(dataFolder, clock), clock);
        d.Fact($"{ProductInfo.NameAndVersion} starting");
        d.Fact($"system: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        d.Fact($"content: {Resources.Root}");
        d.Fact($"data folder: {dataFolder}");
        Current = d;
        AppDomain.CurrentDomain.UnhandledException += d.OnUnhandled;
        return d;
    }

    /// <summary>A line of the host's own: a start-up fact such as the display or the renderer.</summary>
    public void Fact(string line) => Log.Fact(line);

    /// <summary>
    /// Points the current world's log at the file and gives crash reports its frame and level. Runs in that
    /// world, before its scene wakes.
    /// </summary>
    public void Attach()
    {
        world = EngineWorld.Current;
        Engine.Log.FileSink = Log.Write;
        CrashFacts.Provide("frame", () => Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CrashFacts.Provide("level", () => Heartline.Game.GameManger.LevelId > 0
            ? $"{Heartline.Game.GameManger.LevelNumber} (id {Heartline.Game.GameManger.LevelId})"
            : null);
    }

    /// <summary>
    /// Writes the crash report of an error nothing handled, notes it in the log and tells the player in one line
    /// where it is. Returns the report's file, or null when it could not be written.
    /// </summary>
    public string? ReportCrash(Exception error)
    {
        var now = clock();
        var report = CrashReport.Compose(error, CollectFacts(), Log.Recent(), now);
        var path = CrashReport.Write(Log.Folder, report, now);
        Fact($"crash: {error.GetType().Name}: {error.Message}; report: {path ?? "(could not be written)"}");
        var line = path is not null
            ? $"{ProductInfo.Name} stopped on an unexpected error; the report is in {path}"
            : $"{ProductInfo.Name} stopped on an unexpected error (no report could be written to {Log.Folder})";
        Console.Error.WriteLine(path is not null ? line : $"{line}: {error}");
        Platform.CrashNotice.Show(line, WindowRun);
        return path;
    }

    private List<(string, string)> CollectFacts()
    {
        var facts = new List<(string, string)>();
        var w = world;
        if (w is null) return facts;
        try
        {
            // the crashing thread may be one the world is not current on (the start-up worker's error surfaces on main)
            if (EngineWorld.CurrentOrNull == w) facts.AddRange(CrashFacts.Collect());
            else using (w.Enter()) facts.AddRange(CrashFacts.Collect());
        }
        catch (Exception e) { facts.Add(("facts", $"(unknown: {e.GetType().Name}: {e.Message})")); }
        return facts;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        // a thread of our own failed: the process ends after this, so this is the only chance to say why
        if (e.ExceptionObject is Exception error) ReportOnce(error);
    }

    private bool reported;

    /// <summary>Reports a crash once (an exception filter and the process's last-chance handler may both see it).</summary>
    public bool ReportOnce(Exception error)
    {
        if (reported) return false;
        reported = true;
        ReportCrash(error);
        return true;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        if (Current == this) Current = null;
        Fact("stopped");
        Log.Dispose();
    }
}
