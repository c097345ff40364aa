using System.Runtime.InteropServices;

namespace Heartline.Desktop.Platform;

/// <summary>
/// The primary mouse button's presses and releases as the X server reports them, one by one. Raylib only
/// keeps the button's state at each event poll, so a press and a release delivered together (a click sent
/// by a tool, a very light tap) leave no trace there. On X11 we open a second connection and listen to the
/// input extension's raw button events, which every client may receive; elsewhere (Windows, Wayland, no
/// libXi) <see cref="TryOpen"/> returns null and the host samples raylib's state instead.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    // XGenericEventCookie inside the 192-byte XEvent union (64-bit layout)
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public int extension;
        [FieldOffset(36)] public int evtype;
        [FieldOffset(48)] public IntPtr data;
    }

    private delegate* unmanaged<IntPtr, IntPtr> xOpenDisplay;
    private delegate* unmanaged<IntPtr, int> xCloseDisplay;
    private delegate* unmanaged<IntPtr, int> xPending;
    private delegate* unmanaged<IntPtr, XEvent*, int> xNextEvent;
    private delegate* unmanaged<IntPtr, XEvent*, int> xGetEventData;
    private delegate* unmanaged<IntPtr, XEvent*, void> xFreeEventData;
    private delegate* unmanaged<IntPtr, IntPtr, IntPtr> xDefaultRootWindow;
    private delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> xQueryExtension;
    private delegate* unmanaged<IntPtr, int*, int*, int> xiQueryVersion;
    private delegate* unmanaged<IntPtr, IntPtr, XIEventMask*, int, int> xiSelectEvents;

    private IntPtr x11, xi, display;
    private int opcode;

    private X11RawButtons() { }

    /// <summary>Opens the listener, or returns null where there is no X server or input extension 2.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var r = new X11RawButtons();
        try
        {
            if (!r.Open()) { r.Dispose(); return null; }
            return r;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            r.Dispose();
            return null;
        }
    }

    private bool Open()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11) || !NativeLibrary.TryLoad("libXi.so.6", out xi)) return false;
        xOpenDisplay = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        xCloseDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        xPending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        xNextEvent = (delegate* unmanaged<IntPtr, XEvent*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        xGetEventData = (delegate* unmanaged<IntPtr, XEvent*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        xFreeEventData = (delegate* unmanaged<IntPtr, XEvent*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        xDefaultRootWindow = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        xQueryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        xiQueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        xiSelectEvents = (delegate* unmanaged<IntPtr, IntPtr, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        display = xOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        int ev, err, op;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
            if (xQueryExtension(display, n, &op, &ev, &err) == 0) return false;
        opcode = op;
        int major = 2, minor = 2;
        if (xiQueryVersion(display, &major, &minor) != 0 || major < 2) return false;

        byte* bits = stackalloc byte[3];
        bits[0] = bits[1] = bits[2] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
        // raw events are selected on the root window and come whatever window the pointer is over
        return xiSelectEvents(display, xDefaultRootWindow(display, display), &mask, 1) == 0;
    }

    /// <summary>Adds every primary-button press (true) and release (false) received since the last call, in order.</summary>
    public void Drain(List<bool> presses)
    {
        if (display == IntPtr.Zero) return;
        XEvent e;
        while (xPending(display) > 0)
        {
            xNextEvent(display, &e);
            if (e.type != GenericEvent || e.extension != opcode) continue;
            if (xGetEventData(display, &e) == 0) continue;
            if ((e.evtype == XI_RawButtonPress || e.evtype == XI_RawButtonRelease) && e.data != IntPtr.Zero)
            {
                int detail = *(int*)((byte*)e.data + 56); // XIRawEvent.detail: the button number
                if (detail == PrimaryButton) presses.Add(e.evtype == XI_RawButtonPress);
            }
            xFreeEventData(display, &e);
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) { xCloseDisplay(display); display = IntPtr.Zero; }
        if (xi != IntPtr.Zero) { NativeLibrary.Free(xi); xi = IntPtr.Zero; }
        if (x11 != IntPtr.Zero) { NativeLibrary.Free(x11); x11 = IntPtr.Zero; }
    }
}
