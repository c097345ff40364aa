using System.Numerics;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Reads the window's mouse, touch points, keys and first gamepad into the engine's input frame. The left
/// mouse button is the primary pointer; positions are window pixels with the origin at the bottom left.
/// Raylib keeps only the state of its last event poll, so a click or a key tap that starts and ends
/// between two frames would vanish: the host polls events while it waits for the next frame and calls
/// <see cref="Sample"/> after each poll, which keeps the presses and releases in order for the next frame.
/// A click whose press and release reach one poll together leaves raylib's state unchanged; on X11 the
/// server's raw button events fill that gap (and only that one, so nothing counts twice).
/// </summary>
public sealed class WindowInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey key, KeyCode code)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.A, KeyCode.A),
        (KeyboardKey.D, KeyCode.D), (KeyboardKey.R, KeyCode.R), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.Back, KeyCode.Escape), // Android's back arrives as KEY_BACK
    };

    private static readonly (GamepadButton button, KeyCode code)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.GamepadA), (GamepadButton.RightFaceRight, KeyCode.GamepadB),
        (GamepadButton.MiddleRight, KeyCode.GamepadStart),
        (GamepadButton.LeftFaceLeft, KeyCode.GamepadLeft), (GamepadButton.LeftFaceRight, KeyCode.GamepadRight),
    };

    private readonly HashSet<int> touchIdsLastFrame = new();
    private readonly HashSet<int> touchIdsNow = new();
    private readonly List<PointerEdge> edges = new();
    private readonly HashSet<KeyCode> pressedSinceFrame = new();
    private readonly List<bool> rawPresses = new();
    private X11RawButtons? raw;
    private bool rawTried;
    private bool mouseHeld;
    private int fullScreenPresses;

    /// <summary>
    /// The F11 presses since the last call, every one of them: the host reads them once a frame, but the
    /// presses happen at any of the polls between frames.
    /// </summary>
    public int TakeFullScreenPresses()
    {
        int n = fullScreenPresses;
        fullScreenPresses = 0;
        return n;
    }

    /// <summary>Collects what the last event poll saw: mouse presses and releases, key and button presses.</summary>
    public void Sample()
    {
        if (!rawTried) { rawTried = true; raw = X11RawButtons.TryOpen(); }
        rawPresses.Clear();
        raw?.Drain(rawPresses);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != mouseHeld) AddEdge(down);
        else if (!mouseHeld && HasClick(rawPresses) && Raylib.IsCursorOnScreen())
        {
            // raylib saw nothing, but the server reported a whole click: both happened within this poll
            AddEdge(true);
            AddEdge(false);
        }
        foreach (var (key, code) in Keys)
            if (Raylib.IsKeyPressed(key)) pressedSinceFrame.Add(code);
        // a key pressed and released within one poll is only in raylib's queue of pressed keys, which holds
        // each press once (taking it empties the queue), so presses are counted from it alone
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F11) fullScreenPresses++;
            foreach (var (key, code) in Keys)
                if ((int)key == k) pressedSinceFrame.Add(code);
        }
        if (Raylib.IsGamepadAvailable(0))
            foreach (var (button, code) in PadButtons)
                if (Raylib.IsGamepadButtonPressed(0, button)) pressedSinceFrame.Add(code);
    }

    private static bool HasClick(List<bool> presses)
    {
        for (int i = 0; i + 1 < presses.Count; i++)
            if (presses[i] && !presses[i + 1]) return true;
        return false;
    }

    private void AddEdge(bool down)
    {
        mouseHeld = down;
        edges.Add(new PointerEdge(down, ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight())));
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
    }

    /// <summary>False until the host attaches the open window: a frame stepped before that reads no input.</summary>
    public bool WindowOpen { get; set; }

    public void Poll(InputFrame frame)
    {
        if (!WindowOpen) return;
        Sample();
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        bool held = mouseHeld;
        frame.PointerEdges.AddRange(edges);
        edges.Clear();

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
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad)
            foreach (var (button, code) in PadButtons)
                if (Raylib.IsGamepadButtonDown(0, button)) frame.KeysHeld.Add(code);
        frame.GamepadStickX = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        foreach (var code in pressedSinceFrame)
            if (!frame.KeysHeld.Contains(code)) frame.KeyTaps.Add(code);
        pressedSinceFrame.Clear();
    }

    /// <summary>Window pixels (origin top left) to the engine's pixels (origin bottom left).</summary>
    public static Vector2 ToEngine(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);
}
