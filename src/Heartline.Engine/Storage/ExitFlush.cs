using System.Runtime.InteropServices;

namespace Heartline.Engine;

/// <summary>
/// What the writer threads still owe the disk when the process ends: at a normal exit (ProcessExit) and at a
/// signal that ends it (SIGTERM from a shutdown or `kill`, SIGINT from Ctrl+C, SIGHUP from a closed terminal:
/// .NET ends the process at once for these), every writer still open is flushed first; the process then ends
/// as it would have.
/// </summary>
internal static class ExitFlush
{
    private static readonly List<Action> Flushes = new();
    private static PosixSignalRegistration[]? signals;

    public static void Add(Action flush)
    {
        lock (Flushes)
        {
            Flushes.Add(flush);
            if (signals is null) Listen();
        }
    }

    public static void Remove(Action flush)
    {
        lock (Flushes) Flushes.Remove(flush);
    }

    private static void Listen()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();
        try
        {
            // not cancelled: after the flush the signal ends the process as before
            signals = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }
                .Select(s => PosixSignalRegistration.Create(s, _ => FlushAll()))];
        }
        catch (PlatformNotSupportedException) { signals = []; }
    }

    private static void FlushAll()
    {
        Action[] now;
        lock (Flushes) now = [.. Flushes];
        foreach (var flush in now) flush();
    }
}
