using Heartline.Desktop.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Platform.WindowsConsole.AttachToParent();
        Platform.TypedText.SkipComposeTable();
        StartupTrace.Mark("main");
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
            _ = DataFolder.Resolve(args); // HEARTLINE_DATA_DIR too: refused here, in one line, not in the boot
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        if (options.Help) { Console.WriteLine(HostOptions.Usage); return 0; }
        if (options.Version) { Console.WriteLine(ProductInfo.NameAndVersion); return 0; }

        try
        {
            return ContentCheck.Run(() => Run(options, args));
        }
        catch (StartException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ContentCheck.ExitCode;
        }
        // a filter runs before the failed run unwinds, so the report still sees its world as it was
        catch (Exception e) when (HostDiagnostics.Current is { } diagnostics && diagnostics.ReportOnce(e))
        {
            return CrashExitCode;
        }
        finally
        {
            HostDiagnostics.Current?.Dispose();
        }
    }

    /// <summary>The exit code after an error nothing handled (its report written).</summary>
    public const int CrashExitCode = 3;

    /// <summary>Like a phone app going away, a clean exit writes the preferences once more, and waits for the write.</summary>
    public static void SavePreferences()
    {
        try
        {
            PlayerPrefs.Save();
            PlayerPrefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: preferences could not be saved: {e.Message}");
        }
    }

    /// <summary>Progress lines are for --verbose: an error, when there is one, must be the only line.</summary>
    private static void QuietInfo()
    {
        var sink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            if (level != LogLevel.Info) sink?.Invoke(level, message);
        };
    }

    /// <summary>
    /// Points the host's world (current on this thread) at the user's data: progress and settings, and the
    /// analytics logs, live in the data folder (--data-dir overrides it).
    /// </summary>
    public static void SetUpWorld(HostOptions options, string[] args)
    {
        HostDiagnostics.Current?.Attach();
        var prefs = PreferenceFile.UseFor(args);
        Heartline.Game.AnalyticsRecorder.DataFolder = prefs.Folder;
        Heartline.Game.AnalyticsRecorder.OffForRun = options.NoAnalytics;
        // a fixed-step run repeats exactly, random draws included (screenshots and pointer scripts rely on it)
        if (options.FixedStep) EngineWorld.Current.Random = new Random(FixedStepSeed);
    }

    public const int FixedStepSeed = 1;

    /// <summary>The game's own first scene must start the game (a scene named on the command line need not).</summary>
    public static void CheckFirstScene(HostOptions options, string scene)
    {
        if (options.Scene is null) Heartline.Game.ApplicationScene.CheckFirstScene(scene);
    }

    private static int Run(HostOptions options, string[] args)
    {
        if (options.ScreenshotPath is { } shot) CheckScreenshotPath(shot);
        if (!options.Headless) Platform.DisplayCheck.Require();
        // set before any world exists: the worlds made later start with these switches
        if (options.Verbose) Log.ForceEnabled = true;
        else QuietInfo();
        if (!Directory.Exists(Resources.Root))
            throw new StartException(Environment.GetEnvironmentVariable(Resources.ContentVariable) is { Length: > 0 }
                ? $"{Resources.ContentVariable} names {Resources.Root}, which is not a folder"
                : $"the content folder {Resources.Root} is missing");
        var scene = SceneStart.ToResourcePath(options.Scene ?? Heartline.Game.GameInfo.FirstScene);
        // a player's window, its size known (a replay's is in its file), is asked for at once: it takes longer to
        // open than anything before the game's start, which a worker does meanwhile
        if (!options.Headless && !options.Stats && options.Replay is null)
        {
            SceneStart.CheckExists(scene); // the start's one refusal, said before a window shows
            var starting = Task.Run(() => StartWindowRun(options, args, scene));
            try { DesktopHost.OpenWindow(options); }
            catch
            {
                WindowStart.Settle(starting);
                throw;
            }
            WindowStart run;
            try { run = starting.GetAwaiter().GetResult(); }
            catch
            {
                DesktopHost.CloseUntakenWindow();
                throw;
            }
            using (run) return RunWindow(options, run);
        }

        var (session, setUp) = PrepareRun(options, args, scene);
        using var _ = session;
        scene = session?.Scene ?? scene;
        using var reload = options.Watch ? new ContentReload(Resources.Root) : null;
        if (options.Headless)
        {
            using var driver = new HeadlessDriver();
            return HeadlessHost.Run(options, scene, driver, setUp, () => CheckFirstScene(options, scene), session, reload);
        }
        if (options.Stats) return Stats.Run(options, scene, args);
        using var start = StartHost(options, scene, session, setUp, reload);
        return RunWindow(options, start);
    }

    /// <summary>
    /// The registrations, the recorded run and the run's log, before the game's start: the run goes ahead from
    /// here on, so it keeps a log and a crash leaves a report beside it.
    /// </summary>
    private static (RunSession? session, Action setUp) PrepareRun(HostOptions options, string[] args, string scene)
    {
        Heartline.Game.GameModule.Register();
        var session = RunSession.For(options, scene);
        try
        {
            if (session is not null)
            {
                scene = session.Scene;
                if (session.Size is { } size) options.UseSize(size.width, size.height);
            }
            SceneStart.CheckExists(scene);
            HostDiagnostics.Start(DataFolder.Resolve(args)).WindowRun = !options.Headless && !options.Stats;
        }
        catch
        {
            session?.Dispose();
            throw;
        }
        Action setUp = session is null ? () => SetUpWorld(options, args) : () => session.SetUp(() => SetUpWorld(options, args));
        return (session, setUp);
    }

    /// <summary>On a worker while the window opens: everything the start needs before the window.</summary>
    private static WindowStart StartWindowRun(HostOptions options, string[] args, string scene)
    {
        var (session, setUp) = PrepareRun(options, args, scene);
        StartupTrace.Mark("start-up worker: registrations, log and recorded run ready");
        ContentReload? reload = null;
        try
        {
            reload = options.Watch ? new ContentReload(Resources.Root) : null;
            return StartHost(options, scene, session, setUp, reload);
        }
        catch
        {
            reload?.Dispose();
            session?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The host made and the game started in its world on a worker (the boot is the longer path, so it goes
    /// first), then the window's own preparation beside it.
    /// </summary>
    private static WindowStart StartHost(HostOptions options, string scene, RunSession? session, Action setUp, ContentReload? reload)
    {
        var host = new DesktopHost(options) { Session = session, Reload = reload };
        try
        {
            host.StartBoot(scene, () =>
            {
                try { setUp(); }
                finally { host.OfferStoredWindow(); }
            }, () => CheckFirstScene(options, scene));
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return new WindowStart(host, session, reload, new StartupPreload());
    }

    private static int RunWindow(HostOptions options, WindowStart start)
    {
        var host = start.Host;
        var session = start.Session;
        host.Open(start.Preload);
        using var attached = host.Attach(); // a content error of the start surfaces here, as one line
        if (options.FirstFrameProbe) return StartupProbe.FirstLevelFrame(host);
        host.Run();
        session?.Finish(print: options.Record is not null || options.Replay is not null);
        host.StoreWindow();
        if (session is not { Replaying: true }) SavePreferences();
        return host.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>A screenshot that could not be written would be found missing only at the end: say so before the run.</summary>
    private static void CheckScreenshotPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new StartException($"--screenshot {path}: that is a folder; give a file name ending in .png");
        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) throw new StartException($"--screenshot {path}: the folder {dir} does not exist");
    }
}
