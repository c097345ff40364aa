using System.ComponentModel;
using System.Diagnostics;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Asks the system to run the window's thread, and the threads it starts from then on (a software
/// rasteriser's, made when the window opens), a step ahead of ordinary programs: with a compile or another
/// busy program beside the game, frames then keep their pace instead of waiting for a turn on a core.
/// On Linux the step applies to the calling thread and what it starts later; Windows and macOS apply it to
/// the process. Where the system refuses (Linux lets only privileged programs go above normal), nothing
/// changes and the game runs as before.
/// </summary>
public static class WindowPriority
{
    /// <summary>Call on the window's thread before the window opens. True when the system took it.</summary>
    public static bool TryRaise()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            if (self.PriorityClass is ProcessPriorityClass.AboveNormal or ProcessPriorityClass.High or ProcessPriorityClass.RealTime) return true;
            self.PriorityClass = ProcessPriorityClass.AboveNormal;
            return true;
        }
        catch (Exception e) when (e is Win32Exception or PlatformNotSupportedException or InvalidOperationException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
