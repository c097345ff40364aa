using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Heartline.Engine;

/// <summary>
/// What one preference file's saves reuse, so that a save made mid-play allocates nothing once it has run
/// once: the JSON text's buffer and writer, the sorted keys, the merged store, and on Linux the file's, its
/// temporary file's and its folder's paths as the system takes them, written with the system's own calls
/// (the .NET file classes make objects on every open, rename and flush).
/// It remembers what the file holds (the bytes this copy last read or wrote, and their entries), so a save over
/// a file nobody else touched compares its bytes instead of parsing them. Used under the file's save lock.
/// </summary>
internal sealed class PreparedSave
{
    private static readonly JsonEncodedText FormatName = JsonEncodedText.Encode("format"), ValuesName = JsonEncodedText.Encode("values"),
        IntName = JsonEncodedText.Encode("int"), FloatName = JsonEncodedText.Encode("float"), StringName = JsonEncodedText.Encode("string");

    private enum Disk { Unknown, Missing, Known }

    private readonly ArrayBufferWriter<byte> text = new(4096);
    private readonly Utf8JsonWriter json;
    private string[] keys;

    /// <summary>The store a save over the remembered file writes: its entries with this copy's changes on top.</summary>
    private readonly Dictionary<string, object> merged;

    // what the file holds as far as this copy knows: its entries and bytes
    private readonly Dictionary<string, object> entries;
    private byte[] bytes = new byte[4096];
    private int length;
    private Disk disk;
    private byte[] readBack = new byte[4097];

    // null where the system's calls are not used (not Linux): the managed write does it all
    private readonly byte[]? file, temp, folder;

    public PreparedSave(string folderPath, string filePath, int format, int expectedKeys)
    {
        json = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true });
        merged = new Dictionary<string, object>(expectedKeys, StringComparer.Ordinal);
        entries = new Dictionary<string, object>(expectedKeys, StringComparer.Ordinal);
        keys = new string[expectedKeys];
        Format = format;
        if (!NativeFile.Usable) return;
        file = NativeFile.PathOf(filePath);
        // one temporary name for this copy's saves: the folder's lock keeps other copies from writing one
        temp = NativeFile.PathOf($"{filePath}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        folder = NativeFile.PathOf(folderPath);
    }

    private int Format { get; }

    /// <summary>The text the last <see cref="Serialise"/> made.</summary>
    public ReadOnlySpan<byte> Text => text.WrittenSpan;

    /// <summary>The file as read at the start: its bytes parsed cleanly into these entries (null bytes: there was no file).</summary>
    public void Remember(byte[]? read, List<KeyValuePair<string, object>> parsed)
    {
        entries.Clear();
        if (read is null) { disk = Disk.Missing; length = 0; return; }
        foreach (var (k, v) in parsed) entries[k] = v;
        Keep(read);
    }

    /// <summary>The store just written, whose text is <see cref="Text"/>: the file now holds it.</summary>
    public void Written(Dictionary<string, object> store)
    {
        if (!ReferenceEquals(store, entries))
        {
            entries.Clear();
            foreach (var (k, v) in store) entries[k] = v;
        }
        Keep(text.WrittenSpan);
    }

    private void Keep(ReadOnlySpan<byte> content)
    {
        if (bytes.Length < content.Length) bytes = new byte[content.Length * 2];
        if (readBack.Length < content.Length + 1) readBack = new byte[content.Length * 2 + 1];
        content.CopyTo(bytes);
        length = content.Length;
        disk = Disk.Known;
    }

    /// <summary>
    /// The store to save when the file is still what this copy last read or wrote: its entries (or, with no file,
    /// 'values') with the keys in 'changed' set from 'values' or removed. Null when the file must be read anew.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Dictionary<string, object>? OverRemembered(Dictionary<string, object> values, HashSet<string> changed)
    {
        if (!FileAsRemembered()) return null;
        merged.Clear();
        var under = disk == Disk.Known ? entries : values;
        merged.EnsureCapacity(under.Count + changed.Count);
        foreach (var (k, v) in under) merged[k] = v;
        foreach (var key in changed)
        {
            if (values.TryGetValue(key, out var v)) merged[key] = v;
            else merged.Remove(key);
        }
        return merged;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FileAsRemembered()
    {
        if (file is null || disk == Disk.Unknown) return false;
        int fd = NativeFile.open(file, NativeFile.ReadOnly | NativeFile.NonBlocking | NativeFile.CloseOnExec, 0);
        if (fd < 0) return disk == Disk.Missing && NativeFile.Error == NativeFile.NoSuchFile;
        // a pipe or a device put in its place reads as something else, and the slow path refuses it
        int read = disk == Disk.Known ? NativeFile.ReadUpTo(fd, readBack, length + 1) : -1;
        _ = NativeFile.close(fd);
        return read == length && readBack.AsSpan(0, length).SequenceEqual(bytes.AsSpan(0, length));
    }

    /// <summary>The store's text, keys in order, into the kept buffer (see <see cref="Text"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Serialise(Dictionary<string, object> store)
    {
        text.ResetWrittenCount();
        json.Reset(text);
        json.WriteStartObject();
        json.WriteNumber(FormatName, Format);
        json.WriteStartObject(ValuesName);
        if (keys.Length < store.Count) keys = new string[store.Count * 2];
        int n = 0;
        foreach (var (key, _) in store) keys[n++] = key; // not .Keys: a dictionary makes that object at its first use
        var sorted = keys.AsSpan(0, n);
        SortOrdinal(sorted);
        Span<char> number = stackalloc char[32];
        foreach (var key in sorted)
        {
            json.WriteStartObject(key);
            switch (store[key])
            {
                case int i: json.WriteNumber(IntName, i); break;
                case float f when float.IsFinite(f): json.WriteNumber(FloatName, f); break;
                case float f:
                    // NaN and the infinities, which JSON numbers cannot hold
                    f.TryFormat(number, out int written, default, CultureInfo.InvariantCulture);
                    json.WriteString(FloatName, number[..written]);
                    break;
                case string s: json.WriteString(StringName, s); break;
                case var other: json.WriteString(StringName, Convert.ToString(other, CultureInfo.InvariantCulture)); break;
            }
            json.WriteEndObject();
        }
        sorted.Clear(); // the keys array holds no strings of stores long gone
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>
    /// In place, by insertion: a store holds a few dozen keys, and the runtime's sort takes another path past
    /// sixteen, whose first run allocates (a save mid-play may be the first with that many).
    /// </summary>
    private static void SortOrdinal(Span<string> keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            for (; j >= 0 && string.CompareOrdinal(keys[j], key) > 0; j--) keys[j + 1] = keys[j];
            keys[j + 1] = key;
        }
    }

    /// <summary>
    /// Writes <see cref="Text"/> to the temporary file, flushes it to disk, renames it over the file and flushes
    /// the folder, with the system's calls. False when anything fails (nothing changed then: the temporary file
    /// is gone): the caller writes it the managed way, which says why if it fails too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool WriteNatively() => WriteNatively(rename: true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WriteNatively(bool rename)
    {
        if (file is null || temp is null || folder is null) return false;
        int fd = NativeFile.open(temp, NativeFile.WriteOnly | NativeFile.Create | NativeFile.Truncate | NativeFile.CloseOnExec, NativeFile.ReadWriteAll);
        if (fd < 0) return false;
        bool ok = NativeFile.WriteAll(fd, text.WrittenSpan) && NativeFile.fsync(fd) == 0;
        ok &= NativeFile.close(fd) == 0;
        // the rehearsal renames the temporary file onto itself, which changes nothing
        if (ok && NativeFile.rename(temp, rename ? file : temp) == 0 && rename)
        {
            NativeFile.FlushFolder(folder); // makes the rename itself durable
            return true;
        }
        _ = NativeFile.unlink(temp);
        return false;
    }

    /// <summary>
    /// Runs every step of a save once, on the thread that will save (the temporary file renamed onto itself):
    /// the code is compiled and each system call bound before a save mid-play needs them, as their first runs
    /// allocate. The file itself is not touched.
    /// </summary>
    public void Rehearse(Dictionary<string, object> store)
    {
        Serialise(store);
        _ = FileAsRemembered();
        _ = WriteNatively(rename: false);
        if (folder is null) return;
        NativeFile.FlushFolder(folder);
        // the read of a file as remembered, which a missing file does not reach: on the folder, which cannot be read
        int fd = NativeFile.open(folder, NativeFile.ReadOnly | NativeFile.CloseOnExec, 0);
        if (fd < 0) return;
        _ = NativeFile.ReadUpTo(fd, readBack, 1);
        _ = NativeFile.close(fd);
    }
}
