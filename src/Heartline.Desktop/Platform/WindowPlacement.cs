using System.Globalization;

namespace Heartline.Desktop.Platform;

/// <summary>A rectangle of the desktop in pixels, origin top left (the window system's coordinates).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    public PixelRect Intersect(PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r > x && b > y ? new PixelRect(x, y, r - x, b - y) : default;
    }
}

/// <summary>The window as it was left, kept in the preferences between runs.</summary>
/// <param name="X">Left of the window's drawing area, in desktop pixels (its last place while windowed).</param>
/// <param name="Width">The drawing area's size while windowed, also when it was left in full screen.</param>
/// <param name="Monitor">The monitor it was on.</param>
public sealed record WindowState(int X, int Y, int Width, int Height, int Monitor, bool FullScreen, bool Maximized)
{
    /// <summary>The preference key: one string, so a half-written placement cannot exist.</summary>
    public const string Key = "Window_placement";

    public string Format() => string.Join(",", new[] { X, Y, Width, Height, Monitor, FullScreen ? 1 : 0, Maximized ? 1 : 0 }
        .Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The stored text read back, or null for anything else (absent, damaged, impossible sizes).</summary>
    public static WindowState? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 7) return null;
        var v = new int[7];
        for (int i = 0; i < 7; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[2] < WindowFit.MinWidth || v[3] < WindowFit.MinHeight || v[2] > 16384 || v[3] > 16384 || v[4] < 0) return null;
        if (v[5] is not (0 or 1) || v[6] is not (0 or 1)) return null;
        return new WindowState(v[0], v[1], v[2], v[3], v[4], v[5] == 1, v[6] == 1);
    }
}

/// <summary>Where the window opens: fitted to the screen the first time, as it was left afterwards, safely.</summary>
public static class WindowFit
{
    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>Room kept for the window's title bar and frame, which the drawing area's size does not include.</summary>
    public const int TitleBar = 40, Frame = 8;
    /// <summary>How much of a restored title bar must lie on a monitor to be grabbed again.</summary>
    public const int GrabbableWidth = 100;

    /// <summary>The largest 9:16 drawing area whose window fits the work area (even sides, at least the minimum).</summary>
    public static (int width, int height) LargestPortrait(PixelRect work)
    {
        int availW = work.Width - 2 * Frame, availH = work.Height - TitleBar - Frame;
        int h = Math.Min(availH, availW * 16 / 9);
        h = Math.Max(MinHeight, h - h % 16);
        return (h * 9 / 16, h);
    }

    /// <summary>The drawing area centred in the work area, below its title bar.</summary>
    public static PixelRect Centered(PixelRect work, int width, int height) =>
        new(work.X + Math.Max(0, (work.Width - width) / 2), work.Y + Math.Max(TitleBar, (work.Height - height + TitleBar) / 2), width, height);

    /// <summary>
    /// The drawing area and monitor for a stored state on the monitors there are now: on its monitor if that is
    /// still there (else the first), no larger than its work area (shrunk keeping its shape), and where it was if
    /// enough of its title bar is on that work area to grab it, else centred there.
    /// </summary>
    public static (PixelRect area, int monitor) Restore(WindowState stored, IReadOnlyList<PixelRect> workAreas)
    {
        int m = stored.Monitor < workAreas.Count ? stored.Monitor : 0;
        var work = workAreas[m];
        int maxW = work.Width - 2 * Frame, maxH = work.Height - TitleBar - Frame;
        double shrink = Math.Min(1.0, Math.Min(maxW / (double)stored.Width, maxH / (double)stored.Height));
        int w = Math.Max(MinWidth, (int)(stored.Width * shrink)), h = Math.Max(MinHeight, (int)(stored.Height * shrink));
        var titleBar = new PixelRect(stored.X, stored.Y - TitleBar, w, TitleBar).Intersect(work);
        bool grabbable = titleBar.Width >= Math.Min(GrabbableWidth, w) && stored.Y - TitleBar >= work.Y && stored.Y + h <= work.Bottom + h / 2;
        return (grabbable ? new PixelRect(stored.X, stored.Y, w, h) : Centered(work, w, h), m);
    }
}
