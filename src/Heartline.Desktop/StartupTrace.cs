using System.Diagnostics;
using System.Globalization;

namespace Heartline.Desktop;

/// <summary>
/// HEARTLINE_STARTUP_TRACE=1 prints when each start-up step ends, in milliseconds of the monotonic clock, and
/// the start-up probe's frame times, on standard error: what a change to the start costs, step by step.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "HEARTLINE_STARTUP_TRACE";
    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    public static void Mark(string step)
    {
        if (!On) return;
        double ms = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        // methods compiled at run time so far (on this thread, in all): what ahead-of-time code did not cover
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup {ms:F1} {step} (thread {Environment.CurrentManagedThreadId}; jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, this thread {jit:F0} ms)"));
    }

    public static void Frame(int index, double ms)
    {
        if (On) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup frame {index} {ms:F1}"));
    }
}
