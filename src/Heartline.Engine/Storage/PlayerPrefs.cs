namespace Heartline.Engine;

/// <summary>
/// The device's preference store of the current world: int, float and string values by key. Values live in
/// memory; Save writes what changed since the last save to the backing file (see PreferenceFile) before it
/// returns, on the file's writer thread when the host started one (there the write allocates nothing).
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore W => EngineWorld.Current.prefs;

    /// <summary>Where Save writes; null keeps the store in memory only (tests, headless runs without a data folder).</summary>
    public static IPreferenceBacking? Backing => W.Backing;

    /// <summary>Number of times Save was asked to write the backing; tests check flushes with it.</summary>
    public static int SaveCount => W.SaveCount;

    /// <summary>
    /// What the player must be told about saving ("progress could not be saved: ..."), or null while all is well.
    /// The host shows it in the window; it clears when a later save succeeds.
    /// </summary>
    public static string? Notice => W.CurrentNotice();

    /// <summary>Raised on the main thread when Notice changes.</summary>
    public static event Action? NoticeChanged
    {
        add => W.NoticeChanged += value;
        remove => W.NoticeChanged -= value;
    }

    public static void UseBacking(IPreferenceBacking? backing) => W.UseBacking(backing);

    public static int GetInt(string key, int defaultValue = 0) => W.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => W.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => W.GetString(key, defaultValue);
    public static bool HasKey(string key) => W.HasKey(key);

    public static void SetInt(string key, int value) => W.SetInt(key, value);

    /// <summary>Makes the stored form of an int now, so that setting it later (the progress at a level's end) allocates nothing.</summary>
    public static void PrepareInt(int value) => W.BoxOf(value);

    /// <summary>Makes room for this many keys not yet stored, so that storing them later (mid-level) allocates nothing.</summary>
    public static void ReserveKeys(int count) => W.ReserveKeys(count);
    public static void SetFloat(string key, float value) => W.SetFloat(key, value);
    public static void SetString(string key, string value) => W.SetString(key, value);
    public static void DeleteKey(string key) => W.DeleteKey(key);
    public static void DeleteAll() => W.DeleteAll();

    /// <summary>
    /// Writes what changed since the last save to the backing file and returns once it is on disk (or has failed,
    /// which is reported); with nothing changed, writes nothing. With the file's writer thread started (the game's
    /// hosts) that thread writes it, allocation-free, while this one waits.
    /// </summary>
    public static void Save() => W.Save();

    /// <summary>Waits until every save asked for so far is on disk or has failed (and reports a failure).</summary>
    public static void Flush() => W.Flush();

    /// <summary>
    /// A save problem the player must hear about: once until the reason changes, a line on standard error whatever the
    /// log's state, and the window's notice.
    /// </summary>
    public static void Report(string reason) => W.Report(reason);

    public static IReadOnlyDictionary<string, object> Snapshot() => W.Snapshot();

    /// <summary>Back to an empty in-memory store (tests).</summary>
    public static void ResetToMemory() => W.ResetToMemory();
}

/// <summary>One world's preference values, what changed since the last save, and where they are saved.</summary>
internal sealed class PreferenceStore
{
    public readonly Dictionary<string, object> values = new();
    // keys set or deleted since the last successful save; a save writes only these over the file
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private string? lastReason;
    private readonly HashSet<string> mismatchWarned = new(StringComparer.Ordinal);
    private bool allChanged;

    public IPreferenceBacking? Backing;

    public int SaveCount;

    public string? Notice;

    public Action? NoticeChanged;

    public void UseBacking(IPreferenceBacking? backing)
    {
        if (!ReferenceEquals(Backing, backing) && Backing is IDisposable old) old.Dispose();
        outcomesSeen = 0;
        Backing = backing;
        values.Clear();
        changed.Clear();
        allChanged = false;
        mismatchWarned.Clear();
        if (backing is null) return;
        foreach (var (k, v) in backing.Read()) values[k] = v;
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    private T Get<T>(string key, T defaultValue)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v is T typed) return typed;
        // a value stored as another kind (a hand edit, an older build): the default, and a word about it once
        if (mismatchWarned.Add(key))
            Log.Alert($"Preferences: '{key}' holds a {KindName(v)}, read as a {KindName(defaultValue)}; using the default {defaultValue}");
        return defaultValue;
    }

    private string KindName(object? v) => v switch { int => "int", float => "float", string => "string", _ => v?.GetType().Name ?? "null" };

    public bool HasKey(string key) => values.ContainsKey(key);

    public void ReserveKeys(int count)
    {
        values.EnsureCapacity(values.Count + count);
        changed.EnsureCapacity(changed.Count + count);
    }

    public void SetInt(string key, int value) => Set(key, BoxOf(value));

    // the ints this store has held, each boxed once: few distinct values (switches, level ids) are ever stored
    private readonly Dictionary<int, object> intBoxes = new();

    public object BoxOf(int value)
    {
        if (!intBoxes.TryGetValue(value, out var box)) intBoxes[value] = box = value;
        return box;
    }
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        values[key] = value;
        changed.Add(key);
        mismatchWarned.Remove(key);
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) changed.Add(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        changed.Clear();
        allChanged = true;
    }

    public void Save()
    {
        SaveCount++;
        if (Backing is PreferenceFile { Writer: { } writer, ReadOnly: false })
        {
            TakeOutcome(writer);
            // a failed write left its changes with the writer: asking again tries them again
            if (changed.Count == 0 && !allChanged && writer.Failure is null) return;
            writer.Ask(values, allChanged ? null : changed);
            changed.Clear();
            allChanged = false;
            // a save is on disk when Save returns, as callers of an explicit flush rely on
            writer.Flush();
            TakeOutcome(writer);
            return;
        }
        if (Backing is null || (changed.Count == 0 && !allChanged)) return;
        bool saved;
        if (Backing is PreferenceFile file)
        {
            saved = file.TryWrite(values, allChanged ? null : changed, out var failure);
            if (failure is not null) Report(failure);
        }
        else
        {
            Backing.Write(values);
            saved = true;
        }
        if (saved) Saved();
    }

    private void Saved()
    {
        changed.Clear();
        allChanged = false;
        lastReason = null;
        if (Notice is not null && !(Backing is PreferenceFile { ReadOnly: true })) SetNotice(null);
    }

    public void Flush()
    {
        if (Backing is not PreferenceFile { Writer: { } writer }) return;
        writer.Flush();
        TakeOutcome(writer);
    }

    // the writer's outcome count last seen here: news are told on this thread (the log, the notice, its event)
    private int outcomesSeen;

    private void TakeOutcome(PreferenceWriter writer)
    {
        int outcomes = writer.Outcomes;
        if (outcomes == outcomesSeen) return;
        outcomesSeen = outcomes;
        if (writer.Failure is { } failure) Report(failure);
        else
        {
            lastReason = null;
            if (Notice is not null) SetNotice(null);
        }
    }

    /// <summary>The notice, with the writer's latest outcome taken in first (the window asks every frame).</summary>
    public string? CurrentNotice()
    {
        if (Backing is PreferenceFile { Writer: { } writer }) TakeOutcome(writer);
        return Notice;
    }

    public void Report(string reason)
    {
        // said once until the reason changes or a save gets through
        if (reason == lastReason) return;
        lastReason = reason;
        Log.Alert("progress could not be saved: " + reason);
        SetNotice("progress could not be saved: " + reason);
    }

    private void SetNotice(string? text)
    {
        if (Notice == text) return;
        Notice = text;
        NoticeChanged?.Invoke();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    public void ResetToMemory()
    {
        UseBacking(null);
        SaveCount = 0;
        lastReason = null;
        Notice = null;
    }
}

/// <summary>Persistent storage behind the preference store. Values are int, float or string.</summary>
public interface IPreferenceBacking
{
    IEnumerable<KeyValuePair<string, object>> Read();
    void Write(IReadOnlyDictionary<string, object> values);
}
