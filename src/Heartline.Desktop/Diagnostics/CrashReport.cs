using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Heartline.Desktop.Diagnostics;

/// <summary>
/// A report of an error the game did not handle, written to <c>crash-&lt;time&gt;.txt</c> in the data folder: the
/// version, the system, what was running (the level, the frame and whatever else registered a crash fact), the
/// exception with its stack and the log's last lines. Only the newest <see cref="KeptReports"/> are kept, and
/// one report is at most about <see cref="MaxExceptionChars"/> of exception plus the recent log lines.
/// </summary>
public static class CrashReport
{
    public const int KeptReports = 10;
    public const int MaxExceptionChars = 64 * 1024;
    private const string Prefix = "crash-";

    /// <summary>The report's text.</summary>
    public static string Compose(Exception error, IReadOnlyList<(string name, string value)> facts, IReadOnlyList<string> recentLog, DateTime utc)
    {
        var b = new StringBuilder();
        b.Append(ProductInfo.Name).Append(" stopped on an error it did not handle.\n\n");
        b.Append("version: ").Append(ProductInfo.Version).Append('\n');
        b.Append("time: ").Append(utc.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("system: ").Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.OSArchitecture)
            .Append(", ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        foreach (var (name, value) in facts) b.Append(name).Append(": ").Append(value).Append('\n');
        var text = error.ToString();
        if (text.Length > MaxExceptionChars) text = text[..MaxExceptionChars] + "\n... (cut)";
        b.Append("\nerror:\n").Append(text).Append('\n');
        b.Append("\nthe log's last lines:\n");
        if (recentLog.Count == 0) b.Append("(none)\n");
        foreach (var line in recentLog) b.Append(line).Append('\n');
        return b.ToString();
    }

    /// <summary>The report's file name for a moment: sortable, and valid on every desktop (no colons).</summary>
    public static string FileName(DateTime utc) => Prefix + utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>
    /// Writes the report into the folder and drops the oldest beyond <see cref="KeptReports"/>. Returns the file,
    /// or null when it could not be written (the caller still has the error to print).
    /// </summary>
    public static string? Write(string folder, string report, DateTime utc)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName(utc));
            // two crashes within a second keep both
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName(utc)) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(path, report, new UTF8Encoding(false));
            Prune(folder, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Prune(string folder, string keep)
    {
        var reports = Directory.GetFiles(folder, Prefix + "*.txt");
        if (reports.Length <= KeptReports) return;
        // the names sort by time; the one just written stays whatever its name
        Array.Sort(reports, StringComparer.Ordinal);
        int excess = reports.Length - KeptReports;
        foreach (var old in reports)
        {
            if (excess == 0) break;
            if (old == keep) continue;
            try { File.Delete(old); excess--; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { excess--; }
        }
    }
}
