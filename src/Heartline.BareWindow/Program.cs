using Raylib_cs;

// Opens a window as the game does (resizable, the size given as WxH, 540x960 by default), presents one
// cleared frame, says so on standard output and closes: what any raylib program pays before its first frame.
int width = 540, height = 960;
if (args.Length > 0)
{
    var parts = args[0].Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) || width <= 0 || height <= 0)
    {
        Console.Error.WriteLine($"error: expected a size WxH, got '{args[0]}'");
        return 2;
    }
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Heartline");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Console.Out.WriteLine("first-frame");
Console.Out.Flush();
Raylib.CloseWindow();
return 0;
