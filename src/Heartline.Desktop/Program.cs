using Heartline.Desktop.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Platform.WindowsConsole.AttachToParent();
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
        Heartline.Game.GameModule.Register();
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
        using var session = RunSession.For(options, scene);
        if (session is not null)
        {
            scene = session.Scene;
            if (session.Size is { } size) options.UseSize(size.width, size.height);
        }
        SceneStart.CheckExists(scene);
        // the run goes ahead: from here on it keeps a log, and a crash leaves a report beside it
        HostDiagnostics.Start(DataFolder.Resolve(args)).WindowRun = !options.Headless && !options.Stats;
        Action setUp = session is null ? () => SetUpWorld(options, args) : () => session.SetUp(() => SetUpWorld(options, args));
        using var reload = options.Watch ? new ContentReload(Resources.Root) : null;
        if (options.Headless)
        {
            using var driver = new HeadlessDriver();
            return HeadlessHost.Run(options, scene, driver, setUp, () => CheckFirstScene(options, scene), session, reload);
        }
        if (options.Stats) return Stats.Run(options, scene, args);

        using var host = new DesktopHost(options) { Session = session, Reload = reload };
        // the game starts on a worker in the host's world while this thread opens the window; the boot is the
        // longer of the two, so it goes first
        host.StartBoot(scene, () =>
        {
            try { setUp(); }
            finally { host.OfferStoredWindow(); }
        }, () => CheckFirstScene(options, scene));
        var preload = new StartupPreload();
        host.Open(preload);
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
