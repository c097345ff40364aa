namespace Heartline.Engine;

/// <summary>The drawing surface in pixels; the host keeps it in step with the window.</summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset() { Width = DefaultWidth; Height = DefaultHeight; }
}
