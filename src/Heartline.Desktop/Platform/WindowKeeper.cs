using Raylib_cs;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Places the open window and keeps track of it for the next run: the first time at the largest 9:16 size that
/// fits the screen's work area, later as it was left (size, place, monitor, full screen, maximised), moved onto a
/// monitor that is there when its own is gone. Scripted runs (--frames) open at their fixed size, shrunk only
/// when it does not fit; --size is taken as it is. The stored state is read by the start-up worker with the
/// preferences and offered here, so the window is placed as soon as it opens.
/// </summary>
public sealed class WindowKeeper
{
    private const int TrackEveryFrames = 30;
    private static readonly TimeSpan OfferWait = TimeSpan.FromSeconds(2);

    private readonly HostOptions options;
    private readonly TaskCompletionSource<WindowState?> offered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private PixelRect windowed;
    private int frames;

    public WindowKeeper(HostOptions options) => this.options = options;

    /// <summary>The stored state (the preference's text, or null), from the start-up worker.</summary>
    public void Offer(string? text) => offered.TrySetResult(options.RemembersWindow ? WindowState.Parse(text) : null);

    /// <summary>The start failed before offering: the window opens as on a first start.</summary>
    public void OfferNothing() => offered.TrySetResult(null);

    /// <summary>Sizes and places the window just opened.</summary>
    public void Place()
    {
        if (options.SizeGiven) { Remember(); return; }
        var work = WorkAreas.Query();
        int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, work.Count - 1);
        WindowState? stored = null;
        if (options.RemembersWindow && offered.Task.Wait(OfferWait)) stored = offered.Task.Result;
        PixelRect area;
        if (stored is not null) (area, _) = WindowFit.Restore(stored, work);
        else
        {
            var (w, h) = WindowFit.LargestPortrait(work[current]);
            // a scripted run keeps its size unless that runs off the screen
            if (!options.RemembersWindow && options.Width <= w && options.Height <= h) (w, h) = (options.Width, options.Height);
            else if (!options.RemembersWindow) (w, h) = ShrinkTo(options.Width, options.Height, w, h);
            area = WindowFit.Centered(work[current], w, h);
        }
        Raylib.SetWindowSize(area.Width, area.Height);
        Raylib.SetWindowPosition(area.X, area.Y);
        windowed = area;
        if (stored is { Maximized: true }) Raylib.MaximizeWindow();
        if (stored is { FullScreen: true }) Raylib.ToggleBorderlessWindowed();
    }

    private static (int, int) ShrinkTo(int w, int h, int maxW, int maxH)
    {
        double s = Math.Min(maxW / (double)w, maxH / (double)h);
        return (Math.Max(WindowFit.MinWidth, (int)(w * s)), Math.Max(WindowFit.MinHeight, (int)(h * s)));
    }

    private static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Each frame: notes the windowed place now and then (asking the window system for it costs a round trip).</summary>
    public void Track()
    {
        if (++frames % TrackEveryFrames == 0 || Raylib.IsWindowResized()) Remember();
    }

    private void Remember()
    {
        if (FullScreen || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowed = new PixelRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>F11: full screen on the window's monitor, or back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        Remember();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The state to store at the end of a player's run; null for scripted runs.</summary>
    public WindowState? ToStore()
    {
        if (!options.RemembersWindow) return null;
        Remember();
        if (windowed.Width < WindowFit.MinWidth || windowed.Height < WindowFit.MinHeight) return null;
        return new WindowState(windowed.X, windowed.Y, windowed.Width, windowed.Height,
            Math.Max(0, Raylib.GetCurrentMonitor()), FullScreen, Raylib.IsWindowMaximized());
    }
}
