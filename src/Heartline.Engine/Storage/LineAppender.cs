namespace Heartline.Engine;

/// <summary>
/// Appends lines to files on a thread of its own, so that a frame that records one (an analytics event at a
/// level's end) neither waits on the disk nor allocates: <see cref="Append"/> copies the bytes into a buffer
/// kept for them and returns. A file that has reached its size limit becomes its previous file (one is kept)
/// before the next line goes in. <see cref="Flush"/> waits for what was appended; disposing, or the process's
/// exit, writes what is left. A line that cannot be written is told by <see cref="TakeFailure"/>.
/// </summary>
public sealed class LineAppender : IDisposable
{
    /// <summary>A file lines go to, and the one it becomes when it is full.</summary>
    public sealed class Target
    {
        public string Path { get; }
        public string PreviousPath { get; }
        internal readonly byte[]? native;

        public Target(string path, string previousPath)
        {
            Path = path;
            PreviousPath = previousPath;
            if (NativeFile.Usable) native = NativeFile.PathOf(path);
        }
    }

    private struct Line
    {
        public Target target;
        public int start, length;
        public long rotateAt;
        public string? tag;
    }

    private readonly object gate = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;

    // appended, under the gate; the thread swaps them with its own and writes those
    private byte[] bytes = new byte[16 * 1024], writing = new byte[16 * 1024];
    private Line[] lines = new Line[64], written = new Line[64];
    private int byteCount, lineCount;
    private long appended, done;
    private bool stopping;
    private readonly Queue<(string path, string? tag, string message)> failures = new();

    public LineAppender()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "line appender" };
        thread.Start();
        ExitFlush.Add(flushAtExit = Flush);
    }

    /// <summary>
    /// Appends 'line' (its bytes as they are: a line ends with its own newline) to the target's file; when the file
    /// already holds 'rotateAt' bytes or more, it is moved to the previous file first. 'tag' comes back with a failure.
    /// </summary>
    public void Append(Target target, ReadOnlySpan<byte> line, long rotateAt, string? tag = null)
    {
        lock (gate)
        {
            if (bytes.Length < byteCount + line.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, byteCount + line.Length));
            if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
            line.CopyTo(bytes.AsSpan(byteCount));
            lines[lineCount++] = new Line { target = target, start = byteCount, length = line.Length, rotateAt = rotateAt, tag = tag };
            byteCount += line.Length;
            appended++;
        }
        wake.Set();
    }

    /// <summary>Waits until every line appended before this call is written or has failed.</summary>
    public void Flush()
    {
        lock (gate)
        {
            long target = appended;
            while (done < target && thread.IsAlive) Monitor.Wait(gate, 100);
        }
    }

    /// <summary>Bytes the thread allocated in its writes so far (tests and --stats count them).</summary>
    public long Allocated { get { lock (gate) return allocated; } }
    private long allocated;

    /// <summary>The oldest line not written since the last call: its file, its tag and why.</summary>
    public bool TakeFailure(out string path, out string? tag, out string message)
    {
        lock (gate)
        {
            if (failures.Count == 0) { path = message = ""; tag = null; return false; }
            (path, tag, message) = failures.Dequeue();
            return true;
        }
    }

    // the process's end (an exit, a signal that ends it) waits for what was asked
    private readonly Action flushAtExit;

    private void Loop()
    {
        while (true)
        {
            wake.WaitOne();
            int count;
            long target, before = GC.GetAllocatedBytesForCurrentThread();
            lock (gate)
            {
                if (lineCount == 0 && stopping) return;
                (bytes, writing) = (writing, bytes);
                (lines, written) = (written, lines);
                count = lineCount;
                lineCount = byteCount = 0;
                target = appended;
                // the next lines go to the buffers just freed: they must be as large as these
                if (bytes.Length < writing.Length) bytes = new byte[writing.Length];
                if (lines.Length < written.Length) lines = new Line[written.Length];
            }
            for (int i = 0; i < count; i++)
            {
                ref var line = ref written[i];
                string? why = null;
                try
                {
                    var content = writing.AsSpan(line.start, line.length);
                    int error = AppendNatively(line.target, content, line.rotateAt);
                    if (error > 0) why = $"{System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error)} : '{line.target.Path}'";
                    else if (error < 0) AppendManaged(line.target, content, line.rotateAt);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    why = e.Message;
                }
                if (why is not null) lock (gate) failures.Enqueue((line.target.Path, line.tag, why));
                line = default; // holds no target or tag of lines gone
            }
            lock (gate)
            {
                done = target;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Monitor.PulseAll(gate);
                if (stopping || lineCount > 0) wake.Set();
            }
        }
    }

    /// <summary>
    /// Through the system's calls, without allocating: 0 when written, the system's error when the write failed
    /// (part of the line may be in the file: it is not written again), -1 when it goes the managed way instead
    /// (no such calls here, a file that cannot be opened, one that is full and rotates).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static int AppendNatively(Target target, ReadOnlySpan<byte> line, long rotateAt)
    {
        if (target.native is null) return -1;
        int fd = NativeFile.open(target.native, NativeFile.WriteOnly | NativeFile.Append | NativeFile.Create | NativeFile.CloseOnExec, NativeFile.ReadWriteAll);
        if (fd < 0) return -1;
        long size = NativeFile.SizeOf(fd);
        int result = size < 0 || size >= rotateAt ? -1 : NativeFile.WriteAll(fd, line) ? 0 : Math.Max(1, NativeFile.Error);
        _ = NativeFile.close(fd);
        return result;
    }

    private static void AppendManaged(Target target, ReadOnlySpan<byte> line, long rotateAt)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target.Path)!);
        var info = new FileInfo(target.Path);
        if (info.Exists && info.Length >= rotateAt) File.Move(target.Path, target.PreviousPath, overwrite: true);
        using var stream = new FileStream(target.Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(line);
    }

    /// <summary>Writes what was appended, then ends the thread.</summary>
    public void Dispose()
    {
        ExitFlush.Remove(flushAtExit);
        lock (gate) stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }
}
