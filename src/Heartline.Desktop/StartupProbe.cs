using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Heartline.Desktop;

/// <summary>
/// The child-process mode --stats times process start to the first frame that shows the level with; its
/// baseline is a separate bare raylib program beside the game (Heartline.BareWindow), timed the same way.
/// </summary>
public static class StartupProbe
{
    public const string Marker = "first-frame";
    public const string LongestMarker = "longest-frame-ms ";

    /// <summary>
    /// Runs frames until one draws the level's shapes and reports it, then one second more at the normal
    /// frame rate and reports the longest of those frames (start to start, as the player sees them).
    /// </summary>
    public static int FirstLevelFrame(DesktopHost host)
    {
        int frame = UntilLevelShows(host);
        ReportFirstFrame();
        double longest = 0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (clock.Elapsed.TotalSeconds < 1.0)
        {
            host.Frame(frame++, null);
            var now = clock.Elapsed;
            longest = Math.Max(longest, (now - last).TotalMilliseconds);
            StartupTrace.Frame(frame - 1, (now - last).TotalMilliseconds);
            last = now;
        }
        Console.Out.WriteLine(LongestMarker + longest.ToString("0.0", CultureInfo.InvariantCulture));
        Console.Out.Flush();
        return 0;
    }

    /// <summary>Steps frames until one has drawn scene shapes (a start scene may show only sky first); returns the next frame's index.</summary>
    public static int UntilLevelShows(DesktopHost host, int limit = 600)
    {
        int frame = 0;
        do host.Frame(frame++, null);
        while (host.Renderer.DrawnLastFrame == 0 && frame < limit);
        return frame;
    }

    public static void ReportFirstFrame()
    {
        StartupTrace.Mark("first frame that shows the level");
        Console.Out.WriteLine(Marker);
        Console.Out.Flush();
    }
}
