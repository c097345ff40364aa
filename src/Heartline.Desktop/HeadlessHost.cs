using System.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>Runs the engine with no window and no GPU: the game's logic only, for smoke runs on bare machines.
/// A --pointer script drives it as it drives the window.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, string scene)
    {
        var driver = new HeadlessDriver();
        Screen.SetSize(options.Width, options.Height);
        // the same pointer script as in the window, frame for frame (frame 0 is the first step)
        if (options.Pointer is { } script) Engine.Input.Source = Platform.PointerScript.Parse(script, null);
        SceneStart.Load(scene);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!Application.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            driver.Step();
            frames++;
            if (options.Frames is null)
            {
                // an open-ended run keeps real time instead of spinning a core
                int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
                var due = TimeSpan.FromSeconds(frames / (double)fps);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
        Console.WriteLine($"headless: {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s");
        Program.SavePreferences();
        return 0;
    }
}
