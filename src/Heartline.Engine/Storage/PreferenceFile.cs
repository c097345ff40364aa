using System.Globalization;
using System.Text.Json;

namespace Heartline.Engine;

/// <summary>
/// The preference store's file: <c>prefs.json</c> in the data folder, each value with its kind:
/// <code>{ "format": 1, "values": { "LevelId": { "int": 3 }, "volume": { "float": 0.5 }, "name": { "string": "x" } } }</code>
/// Saving writes a temporary file of this process, flushes it to disk, renames it over the old one and flushes
/// the folder, so a crash leaves either the old or the new file. A save writes the keys changed since the last
/// one over what the file holds now, so it never undoes what another copy stored.
/// Reading is forgiving: a byte-order mark, UTF-16, comments and trailing commas are read, entries that cannot
/// be read are dropped and the original file is kept beside it (<c>prefs.json.corrupt-&lt;time&gt;</c>); a file
/// that cannot be read at all is moved there and the store starts from defaults.
/// One copy of the game at a time owns the folder (<c>prefs.lock</c>); a second one reads but never saves.
/// With <see cref="StartWriter"/> (the game's hosts) saves are written by a thread of the file's own, prepared
/// ahead so that a save in a frame allocates nothing (see PreferenceWriter); the save still waits for the disk.
/// </summary>
public sealed class PreferenceFile : IPreferenceBacking, IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";
    private const int Format = 1;

    /// <summary>The largest file read: a real one holds a few dozen short entries, well under a kilobyte.</summary>
    internal const long MaxBytes = 1 << 20;

    private static readonly JsonDocumentOptions Plain = new() { MaxDepth = 64 };
    private static readonly JsonDocumentOptions HandEdited = new()
    {
        MaxDepth = 64,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private FileStream? lockStream;
    private readonly PreparedSave prepared;
    private readonly object saving = new();

    /// <summary>Held while a save is written; tests hold it to stand for a slow disk.</summary>
    internal object SaveLock => saving;

    /// <summary>The thread that writes this file's saves; null until <see cref="StartWriter"/>: saves are written by their caller.</summary>
    internal PreferenceWriter? Writer { get; private set; }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last damaged file was moved (or copied) to; null if none was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>True when another copy of the game holds the folder: this one reads the file but never writes it.</summary>
    public bool ReadOnly { get; private set; }

    public PreferenceFile(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        prepared = new PreparedSave(Folder, FilePath, Format, ExpectedKeys);
    }

    /// <summary>The keys a store is expected to hold at most: room made ahead in the writer's copies.</summary>
    private const int ExpectedKeys = 64;

    /// <summary>
    /// From now on saves are written by a thread of this file's own, whose write allocates nothing; the store's
    /// Save waits for it. Disposing the file, the process's exit or a signal that ends it waits for what was asked for.
    /// </summary>
    public void StartWriter()
    {
        if (Writer is null && !ReadOnly) Writer = new PreferenceWriter(this, ExpectedKeys);
    }

    /// <summary>Bytes the writer thread has allocated in its writes so far (--stats counts them).</summary>
    public long WriterAllocated => Writer?.Allocated ?? 0;

    /// <summary>Waits until every save asked for so far is written or has failed (at once without a writer thread).</summary>
    public void Flush() => Writer?.Flush();

    /// <summary>Backs the preference store with the file in the data folder these arguments name, and claims the folder.</summary>
    public static PreferenceFile UseFor(IReadOnlyList<string> args)
    {
        var file = new PreferenceFile(DataFolder.Resolve(args));
        file.Claim();
        PlayerPrefs.UseBacking(file);
        file.StartWriter();
        return file;
    }

    /// <summary>
    /// Takes the folder's lock for this process (the system drops it when the process ends, however it ends).
    /// Held by another copy, this file turns read-only and the player is told. Returns whether this copy may save.
    /// </summary>
    public bool Claim()
    {
        if (lockStream is not null) return true;
        var lockPath = Path.Combine(Folder, LockFileName);
        try
        {
            Directory.CreateDirectory(Folder);
            lockStream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            RemoveStaleTemporaries();
            return true;
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && File.Exists(lockPath))
        {
            ReadOnly = true;
            PlayerPrefs.Report($"another copy of the game is using {Folder}; this one will not save");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unusable folder: saving will fail too, and say why when it does
            if (!Directory.Exists(Folder)) return true;
            // the folder is there but its lock cannot be held (a folder in its place, no permission): without the
            // guard another copy could not be told apart, so this one reads but does not save, and says so
            ReadOnly = true;
            var why = Directory.Exists(lockPath) ? "it is a folder"
                : e is UnauthorizedAccessException ? "no permission to write it"
                : JsonText.Clip(e.Message.Replace(lockPath, LockFileName, StringComparison.Ordinal), 120);
            PlayerPrefs.Report($"the lock {lockPath} cannot be taken ({why}); this copy will not save");
            return false;
        }
    }

    /// <summary>Temporary files of saves cut short (a crash, a kill); with the lock held no other copy is writing one.</summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            foreach (var temp in Directory.EnumerateFiles(Folder, FileName + ".*.tmp"))
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        // what was asked for is written while the folder is still this copy's
        Writer?.Dispose();
        Writer = null;
        lockStream?.Dispose();
        lockStream = null;
    }

    public IEnumerable<KeyValuePair<string, object>> Read()
    {
        var result = new List<KeyValuePair<string, object>>();
        byte[] bytes;
        try
        {
            var (kind, _) = RegularFile.Stat(FilePath);
            if (kind == RegularFile.Kind.Folder) { Log.Alert($"Preferences: {FilePath} is a folder, not a file; starting from defaults"); return result; }
            if (kind == RegularFile.Kind.Missing) { prepared.Remember(null, result); return result; }
            bytes = RegularFile.ReadAll(FilePath, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a pipe, a device or a huge file is set aside like a damaged one, so the next start reads a good one
            MoveAside(e is FileRefusedException ? e.Message : $"cannot be read ({e.Message})", copy: false);
            return result;
        }
        var outcome = Parse(bytes, result);
        if (outcome.Unreadable is null && outcome.Trouble is null) prepared.Remember(bytes, result);
        if (outcome.Unreadable is { } why) MoveAside(why, copy: false);
        else if (outcome.Trouble is { } trouble)
        {
            // keep what is good; the original stays beside it, and the file is rewritten clean so the next start
            // does not set it aside again
            MoveAside(trouble, copy: true);
            if (MovedAsideTo is not null && !ReadOnly)
            {
                var clean = new Dictionary<string, object>(StringComparer.Ordinal);
                foreach (var (k, v) in result) clean[k] = v;
                Write(clean, null);
            }
        }
        return result;
    }

    /// <summary>What reading found: a reason the whole file is unusable, or what had to be forgiven in it.</summary>
    private readonly record struct ParseOutcome(string? Unreadable, string? Trouble);

    /// <summary>Reads the entries of a file's bytes into 'into'; has no effect on disk.</summary>
    private static ParseOutcome Parse(byte[] bytes, List<KeyValuePair<string, object>> into)
    {
        var notes = new List<string>();
        var text = JsonText.Normalize(bytes, out var converted);
        if (converted is not null) notes.Add($"was saved with {converted}");
        if (JsonText.FindInvalidUtf8(text.Span) >= 0) notes.Add("holds bytes that are not UTF-8");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Plain); }
        catch (JsonException)
        {
            try { doc = JsonDocument.Parse(text, HandEdited); }
            catch (JsonException e)
            {
                // one damaged entry must not cost the others: read them one by one
                var lost = new List<string>();
                if (!PreferenceSalvage.Read(text.Span, into, lost, TryReadValue))
                    return new ParseOutcome($"is not valid JSON ({e.Message})", null);
                notes.Add(lost.Count > 0
                    ? $"is not valid JSON ({Short(e)}); {into.Count} entries were read, {Lost(lost)}"
                    : $"is not valid JSON ({Short(e)}); every entry was read");
                return new ParseOutcome(null, string.Join("; ", notes));
            }
            notes.Add("has comments or trailing commas");
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) return new ParseOutcome("has no \"values\" object", null);
            if (!top.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                // a damaged "values" key (one flipped byte) must not cost every entry: read the one object that holds them
                if (EntriesUnderAnotherKey(top) is not { } found) return new ParseOutcome("has no \"values\" object", null);
                values = found.Value;
                notes.Add($"holds its entries under \"{JsonText.Clip(found.Name, 40)}\" instead of \"values\"");
            }
            var bad = new List<string>();
            int unnamed = 0;
            foreach (var p in values.EnumerateObject())
            {
                string name;
                // a key or text that is not UTF-8 only shows when it is read
                try { name = p.Name; }
                catch (InvalidOperationException) { unnamed++; continue; }
                if (TryReadValue(p.Value, out var value)) into.Add(new(name, value));
                else bad.Add(name);
            }
            if (unnamed > 0) bad.Add(unnamed == 1 ? "one key that is not UTF-8" : $"{unnamed} keys that are not UTF-8");
            if (bad.Count > 0) notes.Add($"has unreadable values; {Lost(bad)}");
        }
        return new ParseOutcome(null, notes.Count > 0 ? string.Join("; ", notes) : null);
    }

    /// <summary>The top-level object's only member that is an object holding at least one readable entry, if there is one.</summary>
    private static JsonProperty? EntriesUnderAnotherKey(JsonElement top)
    {
        JsonProperty? found = null;
        foreach (var p in top.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) continue;
            bool entries = false;
            foreach (var e in p.Value.EnumerateObject())
                if (TryReadValue(e.Value, out _)) { entries = true; break; }
            if (!entries) continue;
            if (found is not null) return null; // two candidates: no guess
            found = p;
        }
        return found;
    }

    private static string Lost(List<string> names) =>
        $"lost {(names.Count == 1 ? "one entry" : $"{names.Count} entries")}: {JsonText.Clip(string.Join(", ", names), 200)}";

    // the parser's reason without its byte offsets, which say nothing to a player
    private static string Short(JsonException e)
    {
        var msg = e.Message;
        int cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        return $"line {(e.LineNumber ?? 0) + 1}: {msg.TrimEnd('.', ' ')}";
    }

    private static bool TryReadValue(JsonElement e, out object value)
    {
        value = null!;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var it = e.EnumerateObject();
        if (!it.MoveNext()) return false;
        var p = it.Current;
        if (it.MoveNext()) return false;
        try
        {
            switch (p.Name)
            {
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                    value = i; return true;
                case "float" when p.Value.ValueKind == JsonValueKind.Number:
                    value = (float)p.Value.GetDouble(); return true;
                case "float" when p.Value.ValueKind == JsonValueKind.String &&
                                  float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    value = f; return true; // NaN and the infinities, which JSON numbers cannot hold
                case "string" when p.Value.ValueKind == JsonValueKind.String:
                    value = p.Value.GetString()!; return true;
                default:
                    return false;
            }
        }
        catch (InvalidOperationException) { return false; } // text that is not UTF-8
    }

    private void MoveAside(string why, bool copy)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = FilePath + ".corrupt-" + stamp + "-" + n;
        try
        {
            // a read-only copy leaves the file as it is: the copy that owns the folder deals with it
            if (!ReadOnly)
            {
                if (copy) File.Copy(FilePath, target);
                else File.Move(FilePath, target);
                MovedAsideTo = target;
            }
            Log.Alert(ReadOnly
                ? $"Preferences: {FilePath} {why}"
                : copy
                    ? $"Preferences: {FilePath} {why}; read what could be read, the original is kept as {target}"
                    : $"Preferences: {FilePath} {why}; moved it to {target} and starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Alert($"Preferences: {FilePath} {why} and could not be set aside ({e.Message}); starting from what could be read");
        }
    }

    public void Write(IReadOnlyDictionary<string, object> values) => Write(values, null);

    /// <summary>
    /// Saves now, on this thread: the keys in 'changed' (set in 'values', or deleted when absent there) over what
    /// the file holds now; null 'changed' writes 'values' as the whole store. Returns false and reports the
    /// reason when it fails.
    /// </summary>
    public bool Write(IReadOnlyDictionary<string, object> values, IReadOnlyCollection<string>? changed)
    {
        var store = new Dictionary<string, object>(values, StringComparer.Ordinal);
        bool saved = TryWrite(store, changed is null ? null : new HashSet<string>(changed, StringComparer.Ordinal), out var failure);
        if (failure is not null) PlayerPrefs.Report(failure);
        return saved;
    }

    /// <summary>
    /// <see cref="Write(IReadOnlyDictionary{string, object}, IReadOnlyCollection{string}?)"/> without the report:
    /// 'failure' says why it failed (null when it did not, or when this copy does not save). On a file only this
    /// copy wrote, with room for the store, it allocates nothing on Linux.
    /// </summary>
    internal bool TryWrite(Dictionary<string, object> values, HashSet<string>? changed, out string? failure)
    {
        failure = null;
        if (ReadOnly) return false;
        lock (saving)
        {
            var store = changed is null ? values : prepared.OverRemembered(values, changed) ?? Merge(values, changed);
            prepared.Serialise(store);
            if (prepared.WriteNatively() || WriteManaged(out failure))
            {
                prepared.Written(store);
                return true;
            }
            return false;
        }
    }

    /// <summary>The prepared text through .NET's file classes: where the system's calls are not used, or failed (its messages say why).</summary>
    private bool WriteManaged(out string? failure)
    {
        failure = null;
        var temp = Path.Combine(Folder, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(prepared.Text);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            FlushFolder(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is untouched and the values stay in memory; the next save tries again.
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
            failure = Reason(e, temp);
            return false;
        }
    }

    /// <summary>A save's steps but the rename, run once on the writer's thread before any save (see PreparedSave.Rehearse).</summary>
    internal void Rehearse()
    {
        var sample = new Dictionary<string, object>(StringComparer.Ordinal) { ["int"] = 1, ["float"] = 0.5f, ["odd"] = float.NaN, ["text"] = "x" };
        lock (saving) prepared.Rehearse(sample);
    }

    /// <summary>The file's entries as they are on disk now, with this copy's changes on top.</summary>
    private Dictionary<string, object> Merge(Dictionary<string, object> values, HashSet<string> changed)
    {
        var onDisk = new List<KeyValuePair<string, object>>();
        bool read = false;
        try
        {
            if (File.Exists(FilePath)) read = Parse(RegularFile.ReadAll(FilePath, MaxBytes), onDisk).Unreadable is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var store = new Dictionary<string, object>(StringComparer.Ordinal);
        if (read) foreach (var (k, v) in onDisk) store[k] = v;
        else foreach (var (k, v) in values) store[k] = v; // nothing to keep on disk: this copy's store is the truth
        foreach (var key in changed)
        {
            if (values.TryGetValue(key, out var v)) store[key] = v;
            else store.Remove(key);
        }
        return store;
    }

    /// <summary>A short reason for the player: what stopped the save, without a stack of detail.</summary>
    internal string Reason(Exception e, string temp)
    {
        if (File.Exists(Folder)) return $"{Folder} is a file, not a folder";
        if (Directory.Exists(FilePath)) return $"{FilePath} is a folder, not a file";
        if (e is UnauthorizedAccessException) return $"no permission to write in {Folder}";
        // the temporary file's name is new on every try: the reason names the file it stands for, so a full
        // disk is one reason however often the save is tried
        var message = e.Message.Replace(temp, FilePath, StringComparison.Ordinal)
            .Replace(Path.GetFileName(temp), FileName, StringComparison.Ordinal);
        return JsonText.Clip(message, 160);
    }

    /// <summary>Makes the rename itself durable: on Unix a folder's entries reach the disk only when the folder is flushed.</summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals the rename with the file
        try { FolderSync.Flush(folder); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
