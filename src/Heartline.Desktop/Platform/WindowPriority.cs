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
    private static readonly SchedulingGroup Session = new("/proc/self/autogroup");

    /// <summary>What <see cref="TryRaise"/> got.</summary>
    public enum Outcome { Normal, AboveNormal, AboveNormalWithGroup }

    /// <summary>Call on the window's thread before the window opens.</summary>
    public static Outcome TryRaise()
    {
        if (!RaiseProcess()) return Outcome.Normal;
        return OperatingSystem.IsLinux() && Session.TryRaise() ? Outcome.AboveNormalWithGroup : Outcome.AboveNormal;
    }

    /// <summary>The line for the log.</summary>
    public static string Describe(Outcome outcome) => outcome switch
    {
        Outcome.AboveNormalWithGroup => $"priority: above normal, and the session's scheduling group at nice {SchedulingGroup.Nice} while the game runs",
        Outcome.AboveNormal => OperatingSystem.IsLinux()
            ? "priority: above normal (the session's scheduling group left as it was: not allowed or not there)"
            : "priority: above normal",
        _ => "priority: normal (the system keeps programs from raising their own)",
    };

    /// <summary>Gives the session's group back the priority it had, if this process raised it. Safe to call twice.</summary>
    public static void Restore() => Session.Restore();

    private static bool RaiseProcess()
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
