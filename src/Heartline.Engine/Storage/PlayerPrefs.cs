namespace Heartline.Engine;

/// <summary>
/// The device's preference store: int, float and string values by key. Values live in memory;
/// Save writes them to the backing file (see PreferenceFile) at once.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, object> values = new();

    /// <summary>Where Save writes; null keeps the store in memory only (tests, headless runs without a data folder).</summary>
    public static IPreferenceBacking? Backing { get; private set; }

    /// <summary>Number of times Save wrote the backing; tests check flushes with it.</summary>
    public static int SaveCount { get; private set; }

    public static void UseBacking(IPreferenceBacking? backing)
    {
        Backing = backing;
        values.Clear();
        if (backing is null) return;
        foreach (var (k, v) in backing.Read()) values[k] = v;
    }

    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public static string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public static bool HasKey(string key) => values.ContainsKey(key);

    public static void SetInt(string key, int value) => values[key] = value;
    public static void SetFloat(string key, float value) => values[key] = value;
    public static void SetString(string key, string value) => values[key] = value ?? "";
    public static void DeleteKey(string key) => values.Remove(key);
    public static void DeleteAll() => values.Clear();

    /// <summary>Writes all values to the backing file now.</summary>
    public static void Save()
    {
        SaveCount++;
        Backing?.Write(values);
    }

    public static IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    /// <summary>Back to an empty in-memory store (tests).</summary>
    public static void ResetToMemory()
    {
        Backing = null;
        values.Clear();
        SaveCount = 0;
    }
}

/// <summary>Persistent storage behind the preference store. Values are int, float or string.</summary>
public interface IPreferenceBacking
{
    IEnumerable<KeyValuePair<string, object>> Read();
    void Write(IReadOnlyDictionary<string, object> values);
}
