namespace Heartline.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine logger. The game switches it off at start-up; hosts may force it on for diagnosis.</summary>
public static class Log
{
    /// <summary>When false, log calls produce nothing (unless ForceEnabled is set).</summary>
    public static bool Enabled { get; set; } = true;
    /// <summary>Keeps output on even after the game switches it off (the --verbose option).</summary>
    public static bool ForceEnabled { get; set; }
    /// <summary>Where lines go; by default standard error.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;
    /// <summary>Every line offered to the logger, shown or not; tests read it.</summary>
    public static event Action<LogLevel, string>? Offered;

    public static bool IsOn => Enabled || ForceEnabled;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning that must not go unseen (progress not saved, required content missing): it reaches the sink even
    /// while the log is off.
    /// </summary>
    public static void Alert(string message)
    {
        Offered?.Invoke(LogLevel.Warning, message);
        Sink?.Invoke(LogLevel.Warning, message);
    }

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        Offered?.Invoke(level, message);
        if (!IsOn) return;
        Sink?.Invoke(level, message);
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }

    internal static void ResetForTests()
    {
        Enabled = true;
        Sink = DefaultSink;
    }
}
