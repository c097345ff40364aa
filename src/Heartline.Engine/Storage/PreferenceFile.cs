using System.Globalization;
using System.Text.Json;

namespace Heartline.Engine;

/// <summary>
/// The preference store's file: <c>prefs.json</c> in the data folder, each value with its kind:
/// <code>{ "format": 1, "values": { "LevelId": { "int": 3 }, "volume": { "float": 0.5 }, "name": { "string": "x" } } }</code>
/// Saving writes a temporary file, flushes it to disk and renames it over the old one, so a crash leaves
/// either the old or the new file. A file that cannot be read is moved aside (<c>prefs.json.corrupt-&lt;time&gt;</c>)
/// with a warning naming it, and the store starts from defaults.
/// </summary>
public sealed class PreferenceFile : IPreferenceBacking
{
    public const string FileName = "prefs.json";
    private const int Format = 1;

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last corrupt file was moved (or copied) to; null if none was.</summary>
    public string? MovedAsideTo { get; private set; }

    public PreferenceFile(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
    }

    /// <summary>Backs the preference store with the file in the data folder these arguments name.</summary>
    public static PreferenceFile UseFor(IReadOnlyList<string> args)
    {
        var file = new PreferenceFile(DataFolder.Resolve(args));
        PlayerPrefs.UseBacking(file);
        return file;
    }

    public IEnumerable<KeyValuePair<string, object>> Read()
    {
        var result = new List<KeyValuePair<string, object>>();
        if (!File.Exists(FilePath)) return result;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({e.Message})", copy: false);
            return result;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e)
        {
            MoveAside($"is not valid JSON ({e.Message})", copy: false);
            return result;
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                MoveAside("has no \"values\" object", copy: false);
                return result;
            }
            var bad = new List<string>();
            foreach (var p in values.EnumerateObject())
            {
                if (TryReadValue(p.Value, out var value)) result.Add(new(p.Name, value));
                else bad.Add(p.Name);
            }
            // Keep what is good; the original stays beside it, so nothing is lost.
            if (bad.Count > 0) MoveAside($"has unreadable values for {string.Join(", ", bad)}", copy: true);
        }
        return result;
    }

    private static bool TryReadValue(JsonElement e, out object value)
    {
        value = null!;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var it = e.EnumerateObject();
        if (!it.MoveNext()) return false;
        var p = it.Current;
        if (it.MoveNext()) return false;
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

    private void MoveAside(string why, bool copy)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = FilePath + ".corrupt-" + stamp + "-" + n;
        try
        {
            if (copy) File.Copy(FilePath, target);
            else File.Move(FilePath, target);
            MovedAsideTo = target;
            Log.Warning(copy
                ? $"Preferences: {FilePath} {why}; those were dropped, the original is kept as {target}"
                : $"Preferences: {FilePath} {why}; moved it to {target} and starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: {FilePath} {why} and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    public void Write(IReadOnlyDictionary<string, object> values)
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("format", Format);
                    w.WriteStartObject("values");
                    var keys = new List<string>(values.Keys);
                    keys.Sort(StringComparer.Ordinal);
                    foreach (var key in keys)
                    {
                        w.WriteStartObject(key);
                        switch (values[key])
                        {
                            case int i: w.WriteNumber("int", i); break;
                            case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                            case float f: w.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                            case string s: w.WriteString("string", s); break;
                            case var other: w.WriteString("string", Convert.ToString(other, CultureInfo.InvariantCulture)); break;
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is untouched and the values stay in memory; the next save tries again.
            Log.Warning($"Preferences: could not save {FilePath} ({e.Message})");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
        }
    }
}
