namespace Heartline.Engine;

/// <summary>
/// The device's preference store of the current world: int, float and string values by key. Values live in
/// memory; Save writes them to the backing file (see PreferenceFile) at once.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore W => EngineWorld.Current.prefs;

    /// <summary>Where Save writes; null keeps the store in memory only (tests, headless runs without a data folder).</summary>
    public static IPreferenceBacking? Backing => W.Backing;

    /// <summary>Number of times Save wrote the backing; tests check flushes with it.</summary>
    public static int SaveCount => W.SaveCount;

    public static void UseBacking(IPreferenceBacking? backing) => W.UseBacking(backing);

    public static int GetInt(string key, int defaultValue = 0) => W.values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => W.values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public static string GetString(string key, string defaultValue = "") => W.values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public static bool HasKey(string key) => W.values.ContainsKey(key);

    public static void SetInt(string key, int value) => W.values[key] = value;
    public static void SetFloat(string key, float value) => W.values[key] = value;
    public static void SetString(string key, string value) => W.values[key] = value ?? "";
    public static void DeleteKey(string key) => W.values.Remove(key);
    public static void DeleteAll() => W.values.Clear();

    /// <summary>Writes all values to the backing file now.</summary>
    public static void Save()
    {
        var w = W;
        w.SaveCount++;
        w.Backing?.Write(w.values);
    }

    public static IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(W.values);

    /// <summary>Back to an empty in-memory store (tests).</summary>
    public static void ResetToMemory()
    {
        var w = W;
        w.Backing = null;
        w.values.Clear();
        w.SaveCount = 0;
    }
}

/// <summary>One world's preference values and where they are saved.</summary>
internal sealed class PreferenceStore
{
    public readonly Dictionary<string, object> values = new();
    public IPreferenceBacking? Backing;
    public int SaveCount;

    public void UseBacking(IPreferenceBacking? backing)
    {
        Backing = backing;
        values.Clear();
        if (backing is null) return;
        foreach (var (k, v) in backing.Read()) values[k] = v;
    }
}

/// <summary>Persistent storage behind the preference store. Values are int, float or string.</summary>
public interface IPreferenceBacking
{
    IEnumerable<KeyValuePair<string, object>> Read();
    void Write(IReadOnlyDictionary<string, object> values);
}
