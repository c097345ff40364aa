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
        w.Sink?.Invoke(LogLevel.Warning, message);
    }

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var w = W;
        w.Offered?.Invoke(level, message);
        w.FileSink?.Invoke(level, message);
        if (!w.IsOn) return;
        w.Sink?.Invoke(level, message);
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

    public LogState() { }

    // a new world starts with the switches set before any world existed (a host's --verbose, the benchmark's quiet)
    public LogState(LogState defaults)
    {
        Enabled = defaults.Enabled;
        ForceEnabled = defaults.ForceEnabled;
        Sink = defaults.Sink;
        FileSink = defaults.FileSink;
    }
}
