using Raylib_cs;

namespace Heartline.Desktop;

/// <summary>Child-process modes used by --stats to time process start to first frame.</summary>
public static class StartupProbe
{
    public const string Marker = "first-frame";

    /// <summary>The baseline: a plain raylib window with the same settings, one cleared frame.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Heartline");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        ReportFirstFrame();
        Raylib.CloseWindow();
        return 0;
    }

    public static void ReportFirstFrame()
    {
        Console.Out.WriteLine(Marker);
        Console.Out.Flush();
    }
}
