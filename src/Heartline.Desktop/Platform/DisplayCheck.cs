using System.Runtime.InteropServices;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Asks for the display before the window does: without one, the native window call crashes the process
/// instead of failing, so the player would get a segfault rather than a sentence.
/// </summary>
public static class DisplayCheck
{
    public const string NoWindow = "could not open a window (is a display available? try --headless)";

    /// <summary>Throws a StartException with the prepared message when there is no display to open a window on.</summary>
    public static void Require()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return; // Windows and macOS always have one
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) throw new StartException(NoWindow);
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; } // let the window try
        if (display == IntPtr.Zero) throw new StartException(NoWindow);
        _ = XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
