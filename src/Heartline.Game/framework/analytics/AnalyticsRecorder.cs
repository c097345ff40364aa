using System.Text;
using System.Text.Json;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Where the stand-in analytics SDKs deliver: an in-memory list that tests read, and, when a data folder
/// is known, one JSON Lines file per service in it ("analytics-app-events.jsonl", "analytics-game-analytics.jsonl").
/// The player's switch (<see cref="SetSwitch"/>, stored like the other settings) or the host's <see cref="OffForRun"/>
/// turns it off: nothing is recorded then, in memory or on disk.
/// </summary>
public static class AnalyticsRecorder
{
    // JSON Lines readers expect plain UTF-8 without a byte-order mark.
    private static readonly Encoding NoBom = new UTF8Encoding(false);
    // per world: each game records its own events
    private sealed class State
    {
        // room for the whole window, so recording an event allocates nothing
        public readonly List<AnalyticsEvent> events = new(DefaultMaxEvents + DefaultMaxEvents / 4);
        public string? dataFolder;
        public int maxEvents = DefaultMaxEvents;
        public long maxFileBytes = DefaultMaxFileBytes;
        public bool offForRun;
    }

    /// <summary>Config key of the player's analytics switch ("1" on, the default; "0" off).</summary>
    public const string SettingKey = "GameSetting_analytics";

    /// <summary>The host turns recording off for this run (the --no-analytics option), whatever the switch says.</summary>
    public static bool OffForRun { get => S.offForRun; set => S.offForRun = value; }

    /// <summary>The player's stored switch.</summary>
    public static bool GetSwitch() => GameSetting.GetConfig(SettingKey, "1") == "1";

    /// <summary>Stores the player's switch at once.</summary>
    public static void SetSwitch(bool on) => GameSetting.SetConfig(SettingKey, on ? "1" : "0");

    /// <summary>Whether events are recorded now.</summary>
    public static bool IsOn => !OffForRun && GetSwitch();

    private const int DefaultMaxEvents = 1000;
    private const long DefaultMaxFileBytes = 4L << 20;

    private static State S => World.Service<State>();

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<State>();
    private static List<AnalyticsEvent> events => S.events;
    private static string? dataFolder { get => S.dataFolder; set => S.dataFolder = value; }

    /// <summary>
    /// Folder for the event files: the one set here, else the folder of the preference file when the store is
    /// backed by one (the user's data folder); null keeps events in memory only.
    /// </summary>
    public static string? DataFolder
    {
        get => dataFolder ?? (PlayerPrefs.Backing as PreferenceFile)?.Folder;
        set => dataFolder = value;
    }

    /// <summary>The most recent events, oldest first: a window of at least MaxEvents (trimmed in steps), not the whole run.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>How many recent events the in-memory window keeps; a long session must not grow without end.</summary>
    public static int MaxEvents { get => S.maxEvents; set => S.maxEvents = value; }

    /// <summary>Size at which an event file is rotated: it becomes the previous file (one is kept) and a new one starts.</summary>
    public static long MaxFileBytes { get => S.maxFileBytes; set => S.maxFileBytes = value; }

    public static void Clear() => events.Clear();

    public static string FileFor(string service, string folder) => Path.Combine(folder, "analytics-" + service + ".jsonl");

    /// <summary>The one earlier file kept by rotation.</summary>
    public static string PreviousFileFor(string service, string folder) => Path.Combine(folder, "analytics-" + service + ".1.jsonl");

    internal static void Record(string service, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!IsOn) return;
        var copy = new Dictionary<string, object>();
        if (parameters is not null) foreach (var (k, v) in parameters) copy[k] = v;
        RecordPrepared(service, name, copy);
    }

    /// <summary>Records parameters made ahead (at level load) as they are: the caller never changes them afterwards.</summary>
    internal static void RecordPrepared(string service, string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (!IsOn) return;
        var e = new AnalyticsEvent(service, name, parameters, Time.FrameCount);
        events.Add(e);
        // dropped a quarter at a time, so the window costs no shifting per event
        int max = Math.Max(1, MaxEvents);
        if (events.Count >= max + Math.Max(1, max / 4)) events.RemoveRange(0, events.Count - max);
        var folder = DataFolder;
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            Directory.CreateDirectory(folder);
            var file = FileFor(service, folder);
            var info = new FileInfo(file);
            if (info.Exists && info.Length >= MaxFileBytes) File.Move(file, PreviousFileFor(service, folder), overwrite: true);
            File.AppendAllText(file, ToJsonLine(e) + "\n", NoBom);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; the event stays in memory.
            Log.Warning($"Analytics: could not write {service} event '{name}' to {FileFor(service, folder)}: {ex.Message}");
        }
    }

    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            w.WriteNumber("frame", e.FrameCount);
            w.WriteString("event", e.Name);
            w.WriteStartObject("parameters");
            foreach (var (k, v) in e.Parameters)
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f: w.WriteNumber(k, f); break;
                    case double d: w.WriteNumber(k, d); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    default: w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
