using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Plays a recorded run back as the world's input device. Before each frame's step the host calls
/// <see cref="BeforeStep"/>, which applies what the window did before that frame (its size, its focus) and
/// says how long the frame was; the step's poll then reads the recorded pointer, touches, keys and gamepad.
/// Frames allocate nothing.
/// </summary>
public sealed class RunPlayer : IInputSource
{
    private readonly RunRecording run;
    private int frame = -1;
    private Vector2 pointer;
    private bool held;
    private float stick;
    private KeyCode[] keys = Array.Empty<KeyCode>();
    private RecordedTouch[] touches = Array.Empty<RecordedTouch>();
    private float step;

    public RunPlayer(RunRecording run)
    {
        this.run = run;
        step = run.Header.Step;
    }

    public RunRecording Recording => run;
    /// <summary>Frames stepped so far.</summary>
    public int Frame => frame + 1;
    public bool Finished => frame + 1 >= run.FrameCount;

    /// <summary>
    /// Moves to the next frame and applies its window changes in the current world, as a host does before
    /// stepping; gives the frame's step and real seconds. False when the recording has no more frames.
    /// </summary>
    public bool BeforeStep(out float deltaTime, out float realDelta)
    {
        deltaTime = realDelta = 0f;
        if (Finished) return false;
        frame++;
        int end = run.frameStarts[frame + 1];
        float? real = null;
        for (int i = run.frameStarts[frame]; i < end; i++)
        {
            var c = run.changes[i];
            switch (c.Op)
            {
                case RunRecording.Op.Step: step = c.A; break;
                case RunRecording.Op.Real: real = c.A; break;
                case RunRecording.Op.Size: Screen.SetSize((int)c.A, (int)c.B); break;
                case RunRecording.Op.Focus: Application.SetPaused(!c.Flag); break;
                case RunRecording.Op.X: pointer.X = c.A; break;
                case RunRecording.Op.Y: pointer.Y = c.A; break;
                case RunRecording.Op.Held: held = c.Flag; break;
                case RunRecording.Op.Keys: keys = run.keyLists[c.Index]; break;
                case RunRecording.Op.Stick: stick = c.A; break;
                case RunRecording.Op.Touches: touches = run.touchLists[c.Index]; break;
            }
        }
        deltaTime = step;
        realDelta = real ?? step;
        return true;
    }

    /// <summary>Steps the world through the rest of the recording (until it ends or the game quits); returns the frames stepped in all.</summary>
    public int PlayOn(EngineWorld world)
    {
        using var _ = world.Enter();
        while (!world.app.QuitRequested && BeforeStep(out var dt, out var real))
        {
            world.Step(dt, real);
            world.Render();
        }
        return Frame;
    }

    public void Poll(InputFrame f)
    {
        f.PointerPosition = pointer;
        f.PointerHeld = held;
        f.GamepadStickX = stick;
        f.KeysHeld.Clear();
        foreach (var k in keys) f.KeysHeld.Add(k);
        f.Touches.Clear();
        foreach (var t in touches) f.Touches.Add(t.ToTouch(pointer));
        if (frame < 0) return;
        int end = run.frameStarts[frame + 1];
        for (int i = run.frameStarts[frame]; i < end; i++)
        {
            var c = run.changes[i];
            if (c.Op == RunRecording.Op.Edge) f.PointerEdges.Add(new PointerEdge(c.Flag, new Vector2(c.A, c.B)));
            else if (c.Op == RunRecording.Op.Taps) foreach (var k in run.keyLists[c.Index]) f.KeyTaps.Add(k);
        }
    }
}
