using System.Runtime.InteropServices;
using Raylib_cs;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Each monitor's work area: the monitor less the task bars, docks and panels, which raylib does not tell. On
/// Windows the system says it for each monitor; on X11 the window manager publishes one for the whole desktop
/// (_NET_WORKAREA); on macOS the menu bar and an allowance for the dock come off. Where nothing says it (no
/// window manager), the whole monitor is the work area. Needs the window open.
/// </summary>
public static unsafe class WorkAreas
{
    /// <summary>Room the macOS menu bar and a dock at the bottom take, where the system is not asked.</summary>
    private const int MacMenuBar = 25, MacDock = 70;

    public static List<PixelRect> Query()
    {
        int count = Math.Max(1, Raylib.GetMonitorCount());
        var areas = new List<PixelRect>(count);
        PixelRect? desktopWork = OperatingSystem.IsLinux() ? X11WorkArea() : null;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var monitor = new PixelRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.Width <= 0 || monitor.Height <= 0) monitor = new PixelRect(0, 0, 1280, 720);
            var work = monitor;
            if (OperatingSystem.IsWindows() && WindowsWorkArea(monitor) is { } w) work = w;
            else if (OperatingSystem.IsMacOS()) work = new PixelRect(monitor.X, monitor.Y + MacMenuBar, monitor.Width, monitor.Height - MacMenuBar - MacDock);
            else if (desktopWork is { } d && d.Intersect(monitor) is { Width: > 0 } inside) work = inside;
            areas.Add(work);
        }
        return areas;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect32 { public int Left, Top, Right, Bottom; }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo { public int Size; public Rect32 Monitor, Work; public int Flags; }

    private static PixelRect? WindowsWorkArea(PixelRect monitor)
    {
        try
        {
            var handle = MonitorFromPoint(monitor.X + monitor.Width / 2, monitor.Y + monitor.Height / 2, 2 /* nearest */);
            var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
            if (handle == IntPtr.Zero || !GetMonitorInfoW(handle, ref info)) return null;
            var r = info.Work;
            return new PixelRect(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    // a POINT passed by value is one 64-bit argument on x64: x in the low half
    [DllImport("user32.dll")]
    private static extern IntPtr MonitorFromPoint(long point, int flags);

    private static IntPtr MonitorFromPoint(int x, int y, int flags) => MonitorFromPoint((uint)x | ((long)y << 32), flags);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetMonitorInfoW(IntPtr monitor, ref MonitorInfo info);

    private static PixelRect? X11WorkArea()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var root = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var atom = (delegate* unmanaged<IntPtr, byte*, int, IntPtr>)NativeLibrary.GetExport(x11, "XInternAtom");
            var get = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, nint, nint, int, IntPtr, IntPtr*, int*, nuint*, nuint*, byte**, int>)
                NativeLibrary.GetExport(x11, "XGetWindowProperty");
            var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var name = "_NET_WORKAREA\0"u8;
                IntPtr workArea;
                fixed (byte* n = name) workArea = atom(display, n, 1 /* only if it exists */);
                if (workArea == IntPtr.Zero) return null;
                IntPtr actualType;
                int format;
                nuint items, after;
                byte* data;
                // the first desktop's x, y, width, height, as CARDINALs (C longs)
                if (get(display, root(display), workArea, 0, 4, 0, (IntPtr)6 /* XA_CARDINAL */, &actualType, &format, &items, &after, &data) != 0 || data == null)
                    return null;
                try
                {
                    if (format != 32 || items < 4) return null;
                    var v = (nint*)data;
                    return new PixelRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
                }
                finally { free(data); }
            }
            finally { close(display); }
        }
        catch (EntryPointNotFoundException) { return null; }
    }
}
