using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Heartline.Engine;

/// <summary>
/// The C library's file calls on Linux, for writes made while the game plays: paths are NUL-terminated UTF-8
/// made once (no string is marshalled) and nothing is allocated per call, where .NET's file classes make
/// objects on every open, append, rename and flush. Elsewhere <see cref="Usable"/> is false and callers use
/// .NET's file classes.
/// </summary>
internal static class NativeFile
{
    // the flag values shared by Linux on x86-64 and the ARMs; and a C library the runtime can bind
    public static readonly bool Usable = OperatingSystem.IsLinux() &&
        RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 or Architecture.Arm && Binds();

    private static bool Binds()
    {
        try { return close(-1) == -1; } // a harmless call: no such file descriptor
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Truncate = 0x200, Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
    public const int ReadWriteAll = 0x1B6; // 0666, less the umask, as .NET creates files
    public const int NoSuchFile = 2, Interrupted = 4;
    private const int SeekEnd = 2;

    /// <summary>A path as the system takes it: UTF-8 with a closing NUL.</summary>
    public static byte[] PathOf(string path)
    {
        var b = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, b);
        return b;
    }

    public static int Error => Marshal.GetLastPInvokeError();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool WriteAll(int fd, ReadOnlySpan<byte> content)
    {
        while (content.Length > 0)
        {
            nint n = write(fd, ref MemoryMarshal.GetReference(content), content.Length);
            if (n < 0 && Error == Interrupted) continue;
            if (n <= 0) return false;
            content = content[(int)n..];
        }
        return true;
    }

    /// <summary>Up to 'count' bytes from the start of 'into'; -1 when a read fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int ReadUpTo(int fd, byte[] into, int count)
    {
        int total = 0;
        while (total < count)
        {
            nint n = read(fd, ref into[total], count - total);
            if (n < 0 && Error == Interrupted) continue;
            if (n < 0) return -1;
            if (n == 0) break;
            total += (int)n;
        }
        return total;
    }

    /// <summary>The file's size, for a file open to append (its end); -1 when it cannot be told.</summary>
    public static long SizeOf(int fd) => lseek(fd, 0, SeekEnd);

    /// <summary>Flushes a folder's entries (a rename in it) to disk; best effort.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FlushFolder(byte[] folder)
    {
        int dir = open(folder, ReadOnly | CloseOnExec, 0);
        if (dir < 0) return;
        _ = fsync(dir);
        _ = close(dir);
    }

    [DllImport("libc", SetLastError = true)]
    public static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern long lseek(int fd, long offset, int whence);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int rename(byte[] from, byte[] to);

    [DllImport("libc", SetLastError = true)]
    public static extern int unlink(byte[] path);
}
