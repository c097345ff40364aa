using System.Runtime.InteropServices;

namespace Heartline.Engine;

/// <summary>fsync on a folder, which .NET does not offer: open it read-only, flush, close.</summary>
internal static class FolderSync
{
    internal static void Flush(string folder)
    {
        int fd = open(folder, 0);
        if (fd < 0) return; // best effort: the file itself is already on disk
        _ = fsync(fd); // best effort too: a failed folder flush leaves the renamed file in place
        _ = close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
