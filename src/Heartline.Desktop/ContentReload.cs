using System.Collections.Concurrent;
using System.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// --watch: watches the content folder and, between frames, takes in the files that changed (once they have
/// been still for a moment, as editors write in steps). A broken edit leaves its one-line error on
/// <see cref="Error"/> (the window shows it, standard error says it once) and the game plays on with the
/// content it had; the next good edit clears it.
/// </summary>
public sealed class ContentReload : IDisposable
{
    /// <summary>How long a file must be left alone before it is read.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(150);

    private readonly FileSystemWatcher watcher;
    private readonly string root;
    // content-relative file -> when it last changed (Stopwatch ticks)
    private readonly ConcurrentDictionary<string, long> changed = new(StringComparer.Ordinal);
    private readonly List<string> due = new();

    public ContentReload(string root)
    {
        this.root = Path.GetFullPath(root);
        watcher = new FileSystemWatcher(this.root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += OnChange;
        watcher.Created += OnChange;
        watcher.Renamed += (_, e) => Note(e.FullPath);
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>The error of the last edit that could not be taken in, until a good one follows.</summary>
    public string? Error { get; private set; }

    private void OnChange(object sender, FileSystemEventArgs e) => Note(e.FullPath);

    private void Note(string full)
    {
        if (Directory.Exists(full)) return;
        var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
        if (rel.StartsWith("../", StringComparison.Ordinal)) return;
        // an editor's temporary and backup files are not content
        var name = Path.GetFileName(rel);
        if (name.StartsWith('.') || name.EndsWith('~') || name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".swp", StringComparison.Ordinal)) return;
        changed[rel] = Stopwatch.GetTimestamp();
    }

    /// <summary>Between frames, in the game's world: takes in what changed and settled. True when something was taken in or refused.</summary>
    public bool Poll()
    {
        if (changed.IsEmpty) return false;
        long now = Stopwatch.GetTimestamp();
        due.Clear();
        foreach (var (file, at) in changed)
            if (Stopwatch.GetElapsedTime(at, now) >= Settle) due.Add(file);
        if (due.Count == 0) return false;
        foreach (var file in due) changed.TryRemove(file, out _);
        var error = Heartline.Game.LiveReload.Apply(due);
        if (error != Error && error is not null) Console.Error.WriteLine(error);
        else if (error is null && Error is not null) Console.Error.WriteLine($"reloaded: {string.Join(", ", due)}");
        Error = error;
        return true;
    }

    public void Dispose() => watcher.Dispose();
}
