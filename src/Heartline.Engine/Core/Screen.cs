namespace Heartline.Engine;

/// <summary>The current world's drawing surface in pixels; the host keeps it in step with the window.</summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    public static int Width => EngineWorld.Current.screen.Width;
    public static int Height => EngineWorld.Current.screen.Height;

    public static void SetSize(int width, int height)
    {
        var s = EngineWorld.Current.screen;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }
}

internal sealed class ScreenState
{
    public int Width = Screen.DefaultWidth;
    public int Height = Screen.DefaultHeight;
}
