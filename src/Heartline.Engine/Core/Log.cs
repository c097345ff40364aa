namespace Heartline.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine logger of the current world (each world switches it and captures it on its own). The game
/// switches it off at start-up; hosts may force it on for diagnosis. On a thread with no world, lines go to
/// standard error.
/// </summary>
public static class Log
{
    internal static readonly LogState NoWorld = new();

    private static LogState W => EngineWorld.CurrentOrNull?.log ?? NoWorld;

    /// <summary>When false, log calls produce nothing (unless ForceEnabled is set).</summary>
    public static bool Enabled { get => W.Enabled; set => W.Enabled = value; }
    /// <summary>Keeps output on even after the game switches it off (the --verbose option).</summary>
    public static bool ForceEnabled { get => W.ForceEnabled; set => W.ForceEnabled = value; }
    /// <summary>Where lines go; by default standard error.</summary>
    public static Action<LogLevel, string>? Sink { get => W.Sink; set => W.Sink = value; }
    /// <summary>
    /// Where every line offered to this world's logger also goes, shown or not (the log may be off): the host's
    /// log file. Worlds made later start with the one set while no world was current.
    /// </summary>
    public static Action<LogLevel, string>? FileSink { get => W.FileSink; set => W.FileSink = value; }
    /// <summary>Every line offered to the logger, shown or not; tests read it.</summary>
    public static event Action<LogLevel, string>? Offered
    {
        add => W.Offered += value;
        remove => W.Offered -= value;
    }

    public static bool IsOn => W.IsOn;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning that must not go unseen (progress not saved, required content missing): it reaches the sink even
    /// while the log is off.
    /// </summary>
    public static void Alert(string message)
    {
        var w = W;
        w.Offered?.Invoke(LogLevel.Warning, message);
        w.FileSink?.Invoke(LogLevel.Warning, message);
        w.Show(LogLevel.Warning, message);
    }

    /// <summary>
    /// Attaches another place for the lines the sink gets (a log file): it receives every line shown, from any
    /// thread, for this world and for the worlds made after it is attached before any world exists.
    /// </summary>
    public static void AddSink(Action<LogLevel, string> sink) => W.AddSink(sink);

    public static void RemoveSink(Action<LogLevel, string> sink) => W.RemoveSink(sink);

    /// <summary>
    /// An exception a script threw, caught by the engine so the frame goes on. A player's bug report needs it, so
    /// it is shown whatever the log's state, once per distinct place and exception: one line naming where (the
    /// script and its object) and what, with the stack below it while the log is on.
    /// </summary>
    public static void Exception(Exception e, string where)
    {
        var w = W;
        var what = $"{where}: {e.GetType().Name}: {OneLine(e.Message)}";
        if (!w.FirstTime(what)) return;
        var thrower = ThrownIn(e);
        var line = thrower is not null && !where.Contains(thrower, StringComparison.Ordinal) ? $"{what} (in {thrower})" : what;
        var full = w.IsOn && e.StackTrace is { } stack ? line + "\n" + stack : line;
        w.Offered?.Invoke(LogLevel.Error, full);
        // the log file keeps the stack whatever the switch: it is what a bug report needs
        w.FileSink?.Invoke(LogLevel.Error, e.StackTrace is { } trace ? line + "\n" + trace : line);
        w.Show(LogLevel.Error, full);
    }

    /// <summary>The script method the exception came from: the innermost frame outside the engine and the base library.</summary>
    private static string? ThrownIn(Exception e)
    {
        var frames = new System.Diagnostics.StackTrace(e, false).GetFrames();
        foreach (var f in frames)
        {
            var m = f.GetMethod();
            var t = m?.DeclaringType;
            if (t is null || t.Assembly == typeof(Log).Assembly || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) continue;
            // a lambda or an iterator lives in a nested type of the script
            while (t.DeclaringType is not null && t.Name.Contains('<')) t = t.DeclaringType;
            var name = m!.Name;
            if (name.Contains('<') || name == "MoveNext") name = NestedName(f.GetMethod()!.DeclaringType!.Name, m.Name);
            return $"{t.Name}.{name}";
        }
        return null;
    }

    // "<Walk>d__4" or "<Start>b__3_0": the method the compiler made it from
    private static string NestedName(string typeName, string methodName)
    {
        var from = methodName.Contains('<') ? methodName : typeName;
        int open = from.IndexOf('<'), close = from.IndexOf('>');
        return open >= 0 && close > open + 1 ? from[(open + 1)..close] : methodName;
    }

    private static string OneLine(string message) => message.Replace('\n', ' ').Replace('\r', ' ');

    public static void Write(LogLevel level, string message)
    {
        var w = W;
        w.Offered?.Invoke(level, message);
        w.FileSink?.Invoke(level, message);
        if (!w.IsOn) return;
        w.Show(level, message);
    }

    internal static void DefaultSink(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}

/// <summary>One world's logger switches and listeners.</summary>
internal sealed class LogState
{
    public bool Enabled = true;
    public bool ForceEnabled;
    public Action<LogLevel, string>? Sink = Log.DefaultSink;
    public Action<LogLevel, string>? Offered;
    public Action<LogLevel, string>? FileSink;
    public bool IsOn => Enabled || ForceEnabled;
    // copied on change, so a line shown on another thread walks a list nobody alters
    private Action<LogLevel, string>[] extraSinks = Array.Empty<Action<LogLevel, string>>();
    private readonly HashSet<string> seenExceptions = new(StringComparer.Ordinal);
    // past this many distinct script exceptions, one more line says the rest are not shown
    internal const int MaxDistinctExceptions = 200;

    public LogState() { }

    public void Show(LogLevel level, string message)
    {
        Sink?.Invoke(level, message);
        foreach (var extra in extraSinks) extra(level, message);
    }

    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (seenExceptions) extraSinks = [.. extraSinks, sink];
    }

    public void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (seenExceptions) extraSinks = Array.FindAll(extraSinks, s => s != sink);
    }

    /// <summary>Whether a script exception's line is new; the set stays bounded however many distinct ones come.</summary>
    public bool FirstTime(string line)
    {
        lock (seenExceptions)
        {
            if (seenExceptions.Count > MaxDistinctExceptions) return false;
            if (seenExceptions.Count == MaxDistinctExceptions)
            {
                seenExceptions.Add("");
                Show(LogLevel.Error, $"more than {MaxDistinctExceptions} different script errors; the rest are not shown");
                return false;
            }
            return seenExceptions.Add(line);
        }
    }

    // a new world starts with the switches set before any world existed (a host's --verbose, the benchmark's quiet)
    public LogState(LogState defaults)
    {
        Enabled = defaults.Enabled;
        ForceEnabled = defaults.ForceEnabled;
        Sink = defaults.Sink;
        FileSink = defaults.FileSink;
        extraSinks = defaults.extraSinks;
    }
}
