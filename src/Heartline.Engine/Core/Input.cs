using System.Numerics;

namespace Heartline.Engine;

public enum KeyCode { None, Escape, Space, Enter, F11, Left, Right, Up, Down, A, D, R, P }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>What the input device reports for one frame. Pointer positions are pixels with the origin at the bottom left.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public readonly List<Touch> Touches = new();
    public readonly HashSet<KeyCode> KeysHeld = new();
}

/// <summary>A device (window, or a test script) that fills in the current input state once per frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>
/// Pointer, touch and key state for the current frame. Down and up are edges between this frame's
/// poll and the last one.
/// </summary>
public static class Input
{
    private static InputState W => EngineWorld.Current.input;

    public static IInputSource? Source { get => W.Source; set => W.Source = value; }

    public static Vector2 MousePosition => W.current.PointerPosition;
    public static int TouchCount => W.current.Touches.Count;
    public static Touch GetTouch(int index) => W.current.Touches[index];

    /// <summary>Button 0 is the primary pointer (left mouse button or the first touch).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && W.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && W.current.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && W.pointerUp;

    public static bool GetKey(KeyCode key) => W.current.KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => W.keysDownNow.Contains(key);
    public static bool GetKeyUp(KeyCode key) => W.keysUpNow.Contains(key);
}

/// <summary>One world's input: the device it polls and this frame's state and edges.</summary>
internal sealed class InputState
{
    public readonly InputFrame current = new();
    private bool pointerHeldPrev;
    private readonly HashSet<KeyCode> keysPrev = new();
    public readonly HashSet<KeyCode> keysDownNow = new();
    public readonly HashSet<KeyCode> keysUpNow = new();
    public bool pointerDown, pointerUp;
    public IInputSource? Source;

    public void BeginFrame()
    {
        pointerHeldPrev = current.PointerHeld;
        keysPrev.Clear();
        foreach (var k in current.KeysHeld) keysPrev.Add(k);
        current.Touches.Clear();
        Source?.Poll(current);
        pointerDown = current.PointerHeld && !pointerHeldPrev;
        pointerUp = !current.PointerHeld && pointerHeldPrev;
        keysDownNow.Clear(); keysUpNow.Clear();
        foreach (var k in current.KeysHeld) if (!keysPrev.Contains(k)) keysDownNow.Add(k);
        foreach (var k in keysPrev) if (!current.KeysHeld.Contains(k)) keysUpNow.Add(k);
    }
}

/// <summary>
/// Input for tests and demos: queue pointer and key events; each event takes effect on the next frame's poll,
/// and events queued for the same frame apply in order.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Events are plain values, so a scripted drag allocates nothing per frame (the benchmark drives the game with it).
    private enum Kind : byte { FrameEnd, Down, Move, Up, UpAt, KeyPress, KeyRelease }
    private readonly record struct Event(Kind Kind, Vector2 At = default, KeyCode Key = KeyCode.None);

    private readonly Queue<Event> pending = new();
    private Vector2 position;
    private bool held;
    private readonly HashSet<KeyCode> keys = new();

    public void PointerDown(Vector2 at) => pending.Enqueue(new Event(Kind.Down, at));
    public void PointerMove(Vector2 to) => pending.Enqueue(new Event(Kind.Move, to));
    public void PointerUp() => pending.Enqueue(new Event(Kind.Up));
    public void PointerUp(Vector2 at) => pending.Enqueue(new Event(Kind.UpAt, at));
    public void KeyPress(KeyCode key) => pending.Enqueue(new Event(Kind.KeyPress, Key: key));
    public void KeyRelease(KeyCode key) => pending.Enqueue(new Event(Kind.KeyRelease, Key: key));
    /// <summary>Marks the end of one frame's events: later events apply on the following frame.</summary>
    public void NextFrame() => pending.Enqueue(new Event(Kind.FrameEnd));

    public void Poll(InputFrame frame)
    {
        while (pending.Count > 0)
        {
            var e = pending.Dequeue();
            if (e.Kind == Kind.FrameEnd) break;
            switch (e.Kind)
            {
                case Kind.Down: position = e.At; held = true; break;
                case Kind.Move: position = e.At; break;
                case Kind.Up: held = false; break;
                case Kind.UpAt: position = e.At; held = false; break;
                case Kind.KeyPress: keys.Add(e.Key); break;
                case Kind.KeyRelease: keys.Remove(e.Key); break;
            }
        }
        frame.PointerPosition = position;
        frame.PointerHeld = held;
        frame.KeysHeld.Clear();
        foreach (var k in keys) frame.KeysHeld.Add(k);
        if (held) frame.Touches.Add(new Touch(0, position, TouchPhase.Moved));
    }
}
