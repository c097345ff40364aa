namespace Heartline.Engine;

/// <summary>
/// Broken content stops the program with one line naming the file and the place, not a stack trace.
/// Content errors are not swallowed by the frame loop's script guards, so they reach the host's
/// <see cref="Run"/> wherever they happen (a scene load, a prefab loaded from a script's Awake).
/// </summary>
public static class ContentCheck
{
    /// <summary>The process exit code for bad content.</summary>
    public const int ExitCode = 2;

    /// <summary>
    /// Runs the host's main body. A content error anywhere inside it prints "error: &lt;file&gt;: &lt;place&gt;: &lt;message&gt;"
    /// to the error writer (standard error by default) and returns <see cref="ExitCode"/>; other exceptions pass through.
    /// </summary>
    public static int Run(Func<int> body, TextWriter? error = null)
    {
        try { return body(); }
        catch (Exception e) when (Find(e) is { } content)
        {
            (error ?? Console.Error).WriteLine($"error: {content.Message}");
            return ExitCode;
        }
    }

    /// <summary>The content error in an exception or in the exceptions it wraps (reflection calls, aggregates).</summary>
    public static ContentException? Find(Exception? e)
    {
        for (int depth = 0; e is not null && depth < 32; depth++)
        {
            if (e is ContentException ce) return ce;
            if (e is AggregateException { InnerExceptions.Count: > 0 } agg)
            {
                foreach (var inner in agg.InnerExceptions)
                    if (Find(inner) is { } found) return found;
                return null;
            }
            e = e.InnerException;
        }
        return null;
    }

    /// <summary>True for a content error (possibly wrapped); guards that log and go on should let these through.</summary>
    public static bool IsContentError(Exception e) => Find(e) is not null;

    /// <summary>What loading every resource file found.</summary>
    public sealed class Report
    {
        /// <summary>Resource paths loaded, each with the kind of asset its loader made.</summary>
        public List<(string path, Type type)> Loaded { get; } = new();
        /// <summary>Files that no registered loader reads (licences, kinds whose loader is not there yet).</summary>
        public List<string> Skipped { get; } = new();
        public List<ContentException> Errors { get; } = new();
    }

    /// <summary>Loads every file under the content folder through Resources, each by the loader that reads it.</summary>
    public static Report LoadAll()
    {
        var report = new Report();
        var root = Resources.Root;
        if (!Directory.Exists(root)) return report;
        var files = new List<string>(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var ext = Path.GetExtension(rel);
            var path = ext.Length > 0 ? rel[..^ext.Length] : rel;
            IAssetLoader? loader = null;
            foreach (var l in Resources.Loaders)
            {
                bool readsExt = false;
                foreach (var e in l.Extensions) if (string.Equals(e, ext, StringComparison.OrdinalIgnoreCase)) readsExt = true;
                // Asked for any kind, each JSON loader claims only files of its own kind.
                if (readsExt && l.CanLoad(file, typeof(object))) { loader = l; break; }
            }
            if (loader is null) { report.Skipped.Add(rel); continue; }
            try
            {
                if (Resources.Load(path, loader.AssetType) is null)
                    report.Errors.Add(new ContentException(path, "", $"{rel} did not load as a {loader.AssetType.Name}"));
                else report.Loaded.Add((path, loader.AssetType));
            }
            catch (Exception e) when (Find(e) is { } ce) { report.Errors.Add(ce); }
        }
        return report;
    }
}
