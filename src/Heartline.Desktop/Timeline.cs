/*
 * Prints labelled marks to standard error, in milliseconds since the process started, when HL_TL
 * is set, whatever its value.
 */
namespace Heartline.Desktop;
public static class Timeline
{
    public static readonly bool On = Environment.GetEnvironmentVariable("HL_TL") != null;
    static readonly DateTime start = System.Diagnostics.Process.GetCurrentProcess().StartTime;
    public static void Mark(string what) { if (On) Console.Error.WriteLine($"TL {(DateTime.Now - start).TotalMilliseconds,7:0.0} {what}"); }
}
