/*
 * Silences standard error by swapping file descriptor 2, which reaches output from native
 * libraries as well as from .NET. Begin keeps a duplicate of the descriptor and returns a Restore
 * that puts it back, so the caller must dispose the result to get error output again.
 */
using System.Runtime.InteropServices;

namespace Heartline.Desktop.Platform;

/// <summary>Points the process's native standard error at /dev/null for a moment (Linux only; elsewhere it does nothing).</summary>
public static partial class QuietStderr
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int fd, int fd2);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);

    public static IDisposable Begin()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            // Text written before this point still belongs on the real standard error.
            Console.Error.Flush();
            int saved = dup(2);
            int devNull = open("/dev/null", 1); // O_WRONLY
            if (saved < 0 || devNull < 0) { if (saved >= 0) close(saved); return new Restore(-1); }
            dup2(devNull, 2);
            // Descriptor 2 now refers to /dev/null by itself, so this one is no longer needed.
            close(devNull);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new Restore(-1); }
    }

    private sealed class Restore : IDisposable
    {
        /// <summary>
        /// -1 means nothing to restore. Dispose sets it too, so a second call cannot close a
        /// descriptor number that has since been reused.
        /// </summary>
        private int saved;
        public Restore(int saved) => this.saved = saved;
        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
            saved = -1;
        }
    }
}
