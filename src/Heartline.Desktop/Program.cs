using Heartline.Engine;

namespace Heartline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        if (options.Help) { Console.WriteLine(HostOptions.Usage); return 0; }

        try
        {
            return ContentCheck.Run(() => Run(options));
        }
        catch (StartException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ContentCheck.ExitCode;
        }
    }

    private static int Run(HostOptions options)
    {
        if (options.Verbose) Log.ForceEnabled = true;
        if (options.DataDir is not null)
        {
            // the preference store reads this; the option only overrides where it keeps its file
            Environment.SetEnvironmentVariable("HEARTLINE_DATA_DIR", Path.GetFullPath(options.DataDir));
        }
        if (options.BareWindowProbe) return StartupProbe.BareWindow();
        var scene = SceneStart.ToResourcePath(options.Scene ?? Heartline.Game.GameInfo.FirstScene);
        if (options.Headless) return HeadlessHost.Run(options, scene);
        if (options.Stats) return Stats.Run(options, scene);

        using var host = new DesktopHost(options);
        host.Open();
        World.Reset();
        host.Attach();
        SceneStart.Load(scene);
        if (options.FirstFrameProbe)
        {
            host.Frame(0, null);
            StartupProbe.ReportFirstFrame();
            return 0;
        }
        host.Run();
        return 0;
    }
}
