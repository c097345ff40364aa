using System.Runtime.InteropServices;

namespace Heartline.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, which gets no console of its own. Started from a terminal, it
/// attaches to that one, so --version, --help and error lines still show there; with its output redirected
/// it writes where it was sent, as any program does.
/// </summary>
public static class WindowsConsole
{
    /// <summary>Call first thing, before anything is written: the console's writers are made at first use.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows() || (Console.IsOutputRedirected && Console.IsErrorRedirected)) return;
        try { Attached = AttachConsole(AttachParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The program writes to a terminal the player sees (Windows: the one it attached to).</summary>
    public static bool Attached { get; private set; }

    private const int AttachParentProcess = -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
