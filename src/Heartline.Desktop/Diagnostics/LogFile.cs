using System.Globalization;
using System.Text;
using Heartline.Engine;

namespace Heartline.Desktop.Diagnostics;

/// <summary>
/// The game's log in the user's data folder: <c>heartline.log</c>, with the earlier runs' logs beside it
/// (<c>heartline.1.log</c> the last run, up to <see cref="KeptCopies"/>). Each run starts a new file; one that grows
/// past <see cref="MaxBytes"/> is rotated the same way. A line repeated word for word (a script failing every
/// frame) is written once. The last <see cref="RecentCount"/> lines stay in memory for a crash report.
/// Writes come from the start-up worker and the main thread, so they are serialised. A log that cannot be
/// written costs only the file: the game never stops for it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "heartline.log";
    public const long MaxBytes = 1L << 20;
    public const int KeptCopies = 3;
    public const int RecentCount = 100;
    private const int MaxRemembered = 1000;

    private readonly object gate = new();
    private readonly Queue<string> recent = new(RecentCount);
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly Func<DateTime> clock;
    private StreamWriter? writer;
    private long written;

    private LogFile(string folder, Func<DateTime> clock)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        this.clock = clock;
    }

    public string Folder { get; }
    /// <summary>The current log file.</summary>
    public string Path { get; }
    /// <summary>Why the file could not be written, or null while it can.</summary>
    public string? Problem { get; private set; }

    /// <summary>The earlier copy number <paramref name="n"/> (1 is the newest) of the log in a folder.</summary>
    public static string CopyPath(string folder, int n) => System.IO.Path.Combine(folder, $"heartline.{n}.log");

    /// <summary>Starts this run's log in the folder (created if needed), moving the earlier logs up one copy.</summary>
    public static LogFile Open(string folder, Func<DateTime>? clock = null)
    {
        var log = new LogFile(folder, clock ?? (() => DateTime.UtcNow));
        lock (log.gate) log.StartFile();
        return log;
    }

    private void StartFile()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            writer?.Dispose();
            writer = null;
            Rotate();
            // shared: a second copy of the game on the same folder, or a reader, must not fail on it
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            written = stream.Length;
            Problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            Problem = e.Message;
        }
    }

    private void Rotate()
    {
        if (!File.Exists(Path) || new FileInfo(Path).Length == 0) return;
        try
        {
            for (int n = KeptCopies; n >= 1; n--)
            {
                var from = n == 1 ? Path : CopyPath(Folder, n - 1);
                if (File.Exists(from)) File.Move(from, CopyPath(Folder, n), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // another copy of the game holds it (Windows refuses to move an open file): go on after its lines
        }
    }

    /// <summary>Writes an engine log line (its level in front); a line already written in this run is left out.</summary>
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        lock (gate)
        {
            if (seen.Contains(message)) return;
            if (seen.Count < MaxRemembered) seen.Add(message);
            Append(prefix + message);
        }
    }

    /// <summary>Writes a line of the host's own (a start-up fact, the crash report's place), always.</summary>
    public void Fact(string line)
    {
        lock (gate) Append(line);
    }

    /// <summary>The last lines written, oldest first, with their times.</summary>
    public string[] Recent()
    {
        lock (gate) return recent.ToArray();
    }

    private void Append(string text)
    {
        var stamp = clock().ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        // continuation lines (a stack trace) are indented under their line, so each entry starts with a time
        var line = stamp + " " + text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\n    ", StringComparison.Ordinal);
        if (recent.Count == RecentCount) recent.Dequeue();
        recent.Enqueue(line);
        if (writer is null) return;
        try
        {
            if (written > 0 && written + line.Length > MaxBytes) StartFile();
            if (writer is null) return;
            writer.Write(line);
            writer.Write('\n');
            written += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Problem = e.Message;
            writer = null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
