using System.Numerics;

namespace Heartline.Engine;

public enum KeyCode
{
    None, Escape, Space, Enter, F11, Left, Right, Up, Down, A, D, R, P,
    // the first gamepad: its south face button, its east face button, Start, and the d-pad's sides
    GamepadA, GamepadB, GamepadStart, GamepadLeft, GamepadRight,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>One change of the primary pointer seen by a device between two polls.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);

/// <summary>What the input device reports for one frame. Pointer positions are pixels with the origin at the bottom left.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public readonly List<Touch> Touches = new();
    public readonly HashSet<KeyCode> KeysHeld = new();
    /// <summary>
    /// Presses and releases of the primary pointer since the last poll, in order. A device that sees
    /// events between frames reports them here, so a click shorter than a frame is not lost; one that
    /// does not leaves it empty and the changes of PointerHeld count instead.
    /// </summary>
    public readonly List<PointerEdge> PointerEdges = new();
    /// <summary>Keys pressed and released again since the last poll (a tap too short to be seen held).</summary>
    public readonly HashSet<KeyCode> KeyTaps = new();
    /// <summary>The first gamepad's left stick across, -1 (left) to 1 (right).</summary>
    public float GamepadStickX;
}

/// <summary>A device (window, or a test script) that fills in the current input state once per frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>
/// The primary pointer's drag in this frame, computed once by the input model: pressed this frame, held,
/// released this frame, where it is and how far it moved since the last frame (zero unless held in both).
/// </summary>
public readonly record struct PointerDrag(bool Started, bool Held, bool Ended, Vector2 Position, Vector2 Delta);

/// <summary>
/// Pointer, touch and key state for the current frame. Down and up are edges between this frame and the
/// last one. Pointer presses and releases that a device reports between frames are queued and handed out
/// one per frame, so a press and release inside one frame still reads as down on one frame and up on
/// the next: every reader sees the same press, hold and release.
/// </summary>
public static class Input
{
    /// <summary>Steering axis below this stick deflection counts as centred.</summary>
    public const float StickDeadZone = 0.2f;

    private static InputState W => EngineWorld.Current.input;

    public static IInputSource? Source { get => W.Source; set => W.Source = value; }

    public static Vector2 MousePosition => W.position;
    public static int TouchCount => W.current.Touches.Count;
    public static Touch GetTouch(int index) => W.current.Touches[index];

    /// <summary>Button 0 is the primary pointer (left mouse button or the first touch).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && W.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && W.held;
    public static bool GetMouseButtonUp(int button) => button == 0 && W.pointerUp;

    public static bool GetKey(KeyCode key) => W.keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => W.keysDownNow.Contains(key);
    public static bool GetKeyUp(KeyCode key) => W.keysUpNow.Contains(key);

    /// <summary>The primary pointer's drag this frame.</summary>
    public static PointerDrag Drag => W.Drag;

    /// <summary>Sideways steering from ←/→, A/D, the gamepad's d-pad and left stick: -1 (left) to 1 (right).</summary>
    public static float SteerAxis => W.SteerAxis;
}

/// <summary>One world's input: the device it polls, this frame's state and edges, and the queue of pointer edges.</summary>
internal sealed class InputState
{
    private const int EdgeCapacity = 16;

    public readonly InputFrame current = new();
    private readonly PointerEdge[] edges = new PointerEdge[EdgeCapacity];
    private int edgeHead, edgeCount;
    public bool held;
    public Vector2 position, lastPosition;
    public readonly HashSet<KeyCode> keysHeld = new();
    private readonly HashSet<KeyCode> keysPrev = new();
    public readonly HashSet<KeyCode> keysDownNow = new();
    public readonly HashSet<KeyCode> keysUpNow = new();
    public bool pointerDown, pointerUp;
    public IInputSource? Source;
    public PointerDrag Drag;
    public float SteerAxis;

    public void BeginFrame()
    {
        bool wasHeld = held;
        lastPosition = position;
        current.Touches.Clear();
        current.PointerEdges.Clear();
        current.KeyTaps.Clear();
        Source?.Poll(current);
        UpdatePointer();
        pointerDown = held && !wasHeld;
        pointerUp = !held && wasHeld;
        Drag = new PointerDrag(pointerDown, held, pointerUp, position, held && wasHeld ? position - lastPosition : Vector2.Zero);

        keysPrev.Clear();
        foreach (var k in keysHeld) keysPrev.Add(k);
        keysHeld.Clear();
        foreach (var k in current.KeysHeld) keysHeld.Add(k);
        // a tap counts as held for this one frame and is released on the next
        foreach (var k in current.KeyTaps) keysHeld.Add(k);
        keysDownNow.Clear(); keysUpNow.Clear();
        foreach (var k in keysHeld) if (!keysPrev.Contains(k)) keysDownNow.Add(k);
        foreach (var k in keysPrev) if (!keysHeld.Contains(k)) keysUpNow.Add(k);
        SteerAxis = ComputeSteerAxis();
    }

    private void UpdatePointer()
    {
        var edgesNow = current.PointerEdges;
        for (int i = 0; i < edgesNow.Count; i++) PushEdge(edgesNow[i]);
        // One change of state per frame: the oldest queued edge that changes it; others wait their turn.
        while (edgeCount > 0)
        {
            var e = PopEdge();
            if (e.Down == held) continue; // repeats nothing
            held = e.Down;
            position = e.Position;
            return;
        }
        // a device without edges, or one whose edge got lost: its held state decides
        held = current.PointerHeld;
        position = current.PointerPosition;
    }

    private void PushEdge(PointerEdge e)
    {
        if (edgeCount == EdgeCapacity)
        {
            // a flood of clicks within frames: drop the oldest press and release, keep the latest
            PopEdge();
            if (edgeCount > 0) PopEdge();
        }
        edges[(edgeHead + edgeCount) % EdgeCapacity] = e;
        edgeCount++;
    }

    private PointerEdge PopEdge()
    {
        var e = edges[edgeHead];
        edgeHead = (edgeHead + 1) % EdgeCapacity;
        edgeCount--;
        return e;
    }

    private float ComputeSteerAxis()
    {
        float axis = 0f;
        if (keysHeld.Contains(KeyCode.Right) || keysHeld.Contains(KeyCode.D) || keysHeld.Contains(KeyCode.GamepadRight)) axis += 1f;
        if (keysHeld.Contains(KeyCode.Left) || keysHeld.Contains(KeyCode.A) || keysHeld.Contains(KeyCode.GamepadLeft)) axis -= 1f;
        float stick = current.GamepadStickX;
        if (float.IsFinite(stick) && MathF.Abs(stick) > Input.StickDeadZone)
            axis += MathF.Sign(stick) * (MathF.Min(MathF.Abs(stick), 1f) - Input.StickDeadZone) / (1f - Input.StickDeadZone);
        return Math.Clamp(axis, -1f, 1f);
    }
}

/// <summary>
/// Input for tests and demos: queue pointer and key events; each event takes effect on the next frame's poll,
/// and events queued for the same frame apply in order (a press and a release queued for one frame are a
/// click inside that frame).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Events are plain values, so a scripted drag allocates nothing per frame (the benchmark drives the game with it).
    private enum Kind : byte { FrameEnd, Down, Move, Up, UpAt, KeyPress, KeyRelease, KeyTap, Stick }
    private readonly record struct Event(Kind Kind, Vector2 At = default, KeyCode Key = KeyCode.None);

    private readonly Queue<Event> pending = new();
    private Vector2 position;
    private bool held;
    private float stick;
    private readonly HashSet<KeyCode> keys = new();

    public void PointerDown(Vector2 at) => pending.Enqueue(new Event(Kind.Down, at));
    public void PointerMove(Vector2 to) => pending.Enqueue(new Event(Kind.Move, to));
    public void PointerUp() => pending.Enqueue(new Event(Kind.Up));
    public void PointerUp(Vector2 at) => pending.Enqueue(new Event(Kind.UpAt, at));
    public void KeyPress(KeyCode key) => pending.Enqueue(new Event(Kind.KeyPress, Key: key));
    public void KeyRelease(KeyCode key) => pending.Enqueue(new Event(Kind.KeyRelease, Key: key));
    /// <summary>A key pressed and released again before the next frame.</summary>
    public void KeyTap(KeyCode key) => pending.Enqueue(new Event(Kind.KeyTap, Key: key));
    /// <summary>The gamepad's left stick across, -1 to 1, from the next frame on.</summary>
    public void Stick(float x) => pending.Enqueue(new Event(Kind.Stick, new Vector2(x, 0f)));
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
                case Kind.Down:
                    position = e.At;
                    if (!held) frame.PointerEdges.Add(new PointerEdge(true, position));
                    held = true;
                    break;
                case Kind.Move: position = e.At; break;
                case Kind.Up:
                case Kind.UpAt:
                    if (e.Kind == Kind.UpAt) position = e.At;
                    if (held) frame.PointerEdges.Add(new PointerEdge(false, position));
                    held = false;
                    break;
                case Kind.KeyPress: keys.Add(e.Key); break;
                case Kind.KeyRelease: keys.Remove(e.Key); break;
                case Kind.KeyTap: if (!keys.Contains(e.Key)) frame.KeyTaps.Add(e.Key); break;
                case Kind.Stick: stick = e.At.X; break;
            }
        }
        frame.PointerPosition = position;
        frame.PointerHeld = held;
        frame.GamepadStickX = stick;
        frame.KeysHeld.Clear();
        foreach (var k in keys) frame.KeysHeld.Add(k);
        if (held) frame.Touches.Add(new Touch(0, position, TouchPhase.Moved));
    }
}
