using System.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>Runs the engine with no window and no GPU: the game's logic only, for smoke runs on bare machines.
/// A --pointer script drives it as it drives the window.</summary>
public static class HeadlessHost
{
    /// <summary>
    /// Starts the scene in the driver's world (current on this thread) the way the window does, on this
    /// thread (set-up, then the scene), and runs it; the world is left as the run ended.
    /// </summary>
    public static int Run(HostOptions options, string scene, HeadlessDriver driver, Action? setUp = null, Action? check = null, RunSession? session = null,
        ContentReload? reload = null)
    {
        using var _ = driver.Enter();
        new StartupBoot(driver.World, scene)
        {
            SetUp = setUp,
            Check = check,
            Prepare = () =>
            {
                Screen.SetSize(options.Width, options.Height);
                // the same pointer script as in the window, frame for frame (frame 0 is the first step)
                if (options.Pointer is { } script) Engine.Input.Source = Platform.PointerScript.Parse(script, null);
                session?.Prepare();
            },
        }.Run();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        bool replay = session is { Replaying: true };
        while (!Application.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            reload?.Poll();
            if (session is null) driver.Step();
            else if (session.Step(driver.World, driver.StepSeconds, driver.StepSeconds)) driver.World.Render();
            else break; // the replay's frames are spent
            Diagnostics.CrashTestException.At(options, frames);
            frames++;
            if (options.Frames is null && !replay)
            {
                // an open-ended run keeps real time instead of spinning a core
                int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
                var due = TimeSpan.FromSeconds(frames / (double)fps);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
        if (session is not null) session.Finish(print: true);
        else Console.WriteLine($"headless: {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s");
        if (!replay) Program.SavePreferences();
        return 0;
    }
}
