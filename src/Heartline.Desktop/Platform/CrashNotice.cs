using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Tells a player who started the game from the desktop, not a terminal, that it stopped and where the report is:
/// the one line on standard error would go nowhere they look. A message box on Windows, an alert on macOS, a
/// dialog or notification on Linux where the desktop has the usual tool for it. Whatever fails, nothing more
/// happens: the line was printed and the report written already.
/// </summary>
public static class CrashNotice
{
    /// <summary>Shows the line when nobody reads standard error: a window run without a terminal.</summary>
    public static void Show(string line, bool windowRun)
    {
        if (!windowRun) return;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                if (!WindowsConsole.Attached) _ = MessageBoxW(IntPtr.Zero, line, Diagnostics.ProductInfo.Name, 0x10 /* error icon */);
                return;
            }
            if (!Console.IsErrorRedirected) return; // a terminal shows the line
            if (OperatingSystem.IsMacOS()) Run("osascript", "-e", $"display alert \"{Diagnostics.ProductInfo.Name}\" message \"{line.Replace("\"", "'", StringComparison.Ordinal)}\" as critical");
            else if (!Run("zenity", "--error", "--title", Diagnostics.ProductInfo.Name, "--text", line)) Run("notify-send", "-u", "critical", Diagnostics.ProductInfo.Name, line);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { }
    }

    /// <summary>Runs a desktop tool with its arguments (never through a shell) and waits for the player to close it.</summary>
    private static bool Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p is null) return false;
            p.WaitForExit();
            return p.ExitCode is 0 or 1; // zenity: 1 is closed by the player
        }
        catch (System.ComponentModel.Win32Exception) { return false; } // not installed
    }

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
