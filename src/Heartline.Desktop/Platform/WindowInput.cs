using System.Numerics;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Reads the window's mouse, touch points and keys into the engine's input frame. The left mouse
/// button is the primary pointer; positions are window pixels with the origin at the bottom left.
/// </summary>
public sealed class WindowInput : IInputSource
{
    private static readonly (KeyboardKey key, KeyCode code)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.A, KeyCode.A),
        (KeyboardKey.D, KeyCode.D), (KeyboardKey.R, KeyCode.R), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.Back, KeyCode.Escape), // Android's back arrives as KEY_BACK
    };

    private readonly HashSet<int> touchIdsLastFrame = new();
    private readonly HashSet<int> touchIdsNow = new();

    public void Poll(InputFrame frame)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);

        // Touch points (the mouse also reports itself as one touch while pressed on desktop builds).
        touchIdsNow.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var phase = touchIdsLastFrame.Contains(id) ? TouchPhase.Moved : TouchPhase.Began;
            frame.Touches.Add(new Touch(id, new Vector2(p.X, height - p.Y), phase));
            touchIdsNow.Add(id);
        }
        foreach (var id in touchIdsLastFrame)
            if (!touchIdsNow.Contains(id)) frame.Touches.Add(new Touch(id, frame.PointerPosition, TouchPhase.Ended));
        touchIdsLastFrame.Clear();
        foreach (var id in touchIdsNow) touchIdsLastFrame.Add(id);

        if (!held && count > 0 && !Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            // a real touch screen without a mouse: the first touch is the pointer
            var p = Raylib.GetTouchPosition(0);
            mouse = p;
            held = true;
        }
        frame.PointerPosition = ToEngine(mouse, height);
        frame.PointerHeld = held;

        frame.KeysHeld.Clear();
        foreach (var (key, code) in Keys)
            if (Raylib.IsKeyDown(key)) frame.KeysHeld.Add(code);
    }

    /// <summary>Window pixels (origin top left) to the engine's pixels (origin bottom left).</summary>
    public static Vector2 ToEngine(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);
}
