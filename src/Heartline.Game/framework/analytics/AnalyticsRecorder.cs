using System.Buffers;
using System.Text.Json;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Where the stand-in analytics SDKs deliver: an in-memory list that tests read, and, when a data folder
/// is known, one JSON Lines file per service in it ("analytics-app-events.jsonl", "analytics-game-analytics.jsonl").
/// The player's switch (<see cref="SetSwitch"/>, stored like the other settings) or the host's <see cref="OffForRun"/>
/// turns it off: nothing is recorded then, in memory or on disk. The files are appended to by a thread of their
/// own (a <see cref="LineAppender"/>): recording an event in a frame neither waits on the disk nor allocates.
/// </summary>
public static class AnalyticsRecorder
{
    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time"), FrameName = JsonEncodedText.Encode("frame"),
        EventName = JsonEncodedText.Encode("event"), ParametersName = JsonEncodedText.Encode("parameters");

    // per world: each game records its own events
    private sealed class State : IDisposable
    {
        // room for the whole window, so recording an event allocates nothing
        public readonly List<AnalyticsEvent> events = new(DefaultMaxEvents + DefaultMaxEvents / 4);
        public string? dataFolder;
        public int maxEvents = DefaultMaxEvents;
        public long maxFileBytes = DefaultMaxFileBytes;
        public bool offForRun;

        // the files' writer, made at the first event for a folder, and what each line is made in
        public LineAppender? appender;
        public string? targetsFolder;
        public readonly Dictionary<string, LineAppender.Target> targets = new(StringComparer.Ordinal);
        public readonly ArrayBufferWriter<byte> line = new(1024);
        public Utf8JsonWriter? json;

        public void Dispose()
        {
            appender?.Dispose(); // what was recorded is written before the world goes
            appender = null;
            json?.Dispose();
        }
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
        var state = S;
        TellFailures(state);
        // JSON Lines readers expect plain UTF-8 without a byte-order mark: the writer makes no mark
        state.line.ResetWrittenCount();
        var json = state.json ??= new Utf8JsonWriter(state.line);
        json.Reset(state.line);
        WriteJson(json, e);
        json.Flush();
        state.line.Write("\n"u8);
        (state.appender ??= new LineAppender()).Append(TargetFor(state, service, folder), state.line.WrittenSpan, MaxFileBytes, name);
    }

    /// <summary>Bytes the thread that writes the files has allocated so far (--stats counts them).</summary>
    public static long FileWriterAllocated => S.appender?.Allocated ?? 0;

    /// <summary>Waits until every event recorded so far is in its file (or has failed, which is then warned about).</summary>
    public static void Flush()
    {
        var state = S;
        state.appender?.Flush();
        TellFailures(state);
    }

    /// <summary>Analytics must never stop the game: a line that could not be written is warned about, the event stays in memory.</summary>
    private static void TellFailures(State state)
    {
        if (state.appender is not { } appender) return;
        while (appender.TakeFailure(out var path, out var name, out var message))
        {
            string service = "";
            foreach (var (known, target) in state.targets) if (target.Path == path) service = known;
            Log.Warning($"Analytics: could not write {service} event '{name}' to {path}: {message}");
        }
    }

    private static LineAppender.Target TargetFor(State state, string service, string folder)
    {
        if (state.targetsFolder != folder)
        {
            state.targets.Clear();
            state.targetsFolder = folder;
        }
        if (!state.targets.TryGetValue(service, out var target))
            state.targets[service] = target = new LineAppender.Target(FileFor(service, folder), PreviousFileFor(service, folder));
        return target;
    }

    private static void WriteJson(Utf8JsonWriter w, AnalyticsEvent e)
    {
        Span<char> time = stackalloc char[40];
        DateTime.UtcNow.TryFormat(time, out int length, "O", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString(TimeName, time[..length]);
        w.WriteNumber(FrameName, e.FrameCount);
        w.WriteString(EventName, e.Name);
        w.WriteStartObject(ParametersName);
        // the parameters made ahead are a dictionary: walked without an enumerator object
        if (e.Parameters is Dictionary<string, object> made) foreach (var (k, v) in made) WriteParameter(w, k, v);
        else foreach (var (k, v) in e.Parameters) WriteParameter(w, k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteParameter(Utf8JsonWriter w, string k, object v)
    {
        switch (v)
        {
            case int i: w.WriteNumber(k, i); break;
            case long l: w.WriteNumber(k, l); break;
            case float f: w.WriteNumber(k, f); break;
            case double d: w.WriteNumber(k, d); break;
            case bool b: w.WriteBoolean(k, b); break;
            case string text: w.WriteString(k, text); break;
            default: w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
