using System.Runtime.InteropServices;

namespace Heartline.Engine;

/// <summary>A file refused before it was read: not a regular file, too large, or a link leading out of its folder.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string reason) : base(reason) { }
}

/// <summary>
/// Reads files that must be regular ones of bounded size. A named pipe would hang the reader at its opening, a
/// device such as /dev/zero would fill memory, so the file's type and size are asked for before it is opened,
/// and the read stops one byte past the cap whatever the size said.
/// </summary>
internal static class RegularFile
{
    internal enum Kind { Missing, Regular, Folder, Other }

    /// <summary>What is at the path (links followed) and its size in bytes.</summary>
    internal static (Kind kind, long size) Stat(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (NativeStat(path, out var status) != 0) return (Kind.Missing, 0);
                return ((status.Mode & TypeMask) switch
                {
                    RegularType => Kind.Regular,
                    FolderType => Kind.Folder,
                    _ => Kind.Other,
                }, status.Size);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return (Kind.Folder, 0);
        var info = new FileInfo(path);
        if (!info.Exists) return (Kind.Missing, 0);
        return ((info.Attributes & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular, info.Length);
    }

    /// <summary>
    /// The whole file, which must be a regular one of at most 'maxBytes'. Throws FileRefusedException (an
    /// IOException) with a reason that names no path, or the IOException of a failed read.
    /// </summary>
    internal static byte[] ReadAll(string path, long maxBytes)
    {
        var (kind, size) = Stat(path);
        switch (kind)
        {
            case Kind.Missing: throw new FileNotFoundException("the file does not exist");
            case Kind.Folder: throw new FileRefusedException("is a folder, not a file");
            case Kind.Other: throw new FileRefusedException("is not a regular file (a pipe, a device or a socket)");
        }
        if (size > maxBytes) throw TooLarge(size, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[size];
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (read < buffer.Length) return buffer[..read]; // shrank while being read
        // grown while being read (or a file that reports no size): take what there is, within the cap
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) == 0) return buffer;
        using var more = new MemoryStream();
        more.Write(buffer);
        more.Write(probe);
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            if (more.Length + n > maxBytes) throw TooLarge(more.Length + n, maxBytes);
            more.Write(chunk, 0, n);
        }
        return more.ToArray();
    }

    private static FileRefusedException TooLarge(long size, long maxBytes) =>
        new($"is {Bytes(size)}, more than the {Bytes(maxBytes)} a file of its kind may hold");

    internal static string Bytes(long n) =>
        n >= 1 << 20 && n % (1 << 20) == 0 ? $"{n >> 20} MB" : n >= 1 << 20 ? $"{n / (double)(1 << 20):0.#} MB" : n >= 1 << 10 ? $"{n >> 10} KB" : $"{n} bytes";

    /// <summary>
    /// The path with every link in it followed, as the system would open it; parts that do not exist are kept
    /// as written. Cycles of links stop after a bound.
    /// </summary>
    internal static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        int links = 0;
        var pending = new Stack<string>();
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }
            var next = Path.Combine(current, part);
            string? target = null;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (target is null || ++links > 40) { current = next; continue; }
            // the link's own parts take its place; an absolute target starts again from its root
            if (Path.IsPathRooted(target))
            {
                var targetRoot = Path.GetPathRoot(target) ?? "";
                current = targetRoot;
                target = target[targetRoot.Length..];
            }
            var targetParts = target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = targetParts.Length - 1; i >= 0; i--) pending.Push(targetParts[i]);
        }
        return current;
    }

    /// <summary>Whether 'path', links followed, lies inside 'folder' (links followed too).</summary>
    internal static bool IsInside(string path, string folder)
    {
        var real = RealPath(path);
        var realFolder = RealPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return real.StartsWith(realFolder, comparison);
    }

    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000;

    // The runtime's own portable stat (every .NET on Unix ships it): its status begins with flags, then the
    // mode, uid and gid, then the size. The buffer is larger than the runtime's structure.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct NativeStatus
    {
        [FieldOffset(4)] public int Mode;
        [FieldOffset(16)] public long Size;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeStatus status);
}
