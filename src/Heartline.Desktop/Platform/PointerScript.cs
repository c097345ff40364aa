using System.Globalization;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Platform;

/// <summary>
/// A primary pointer played from a script instead of the mouse, for screenshots of play and smoke runs:
/// "down F x y; move F x y; up F; drag F1 F2 x1 y1 x2 y2". F counts frames from 0; x and y are
/// fractions of the window measured from its top-left corner, or, after "size W H", pixels of a W×H window
/// scaled to this one (a plan made at W×H then plays back exactly at that size). A drag presses at its
/// start, moves evenly and stays pressed at its end. Steps of one frame apply in order, and a press or
/// release is reported where it happened, so "down F x y; move F x2 y2" is a press that moved within the
/// frame, as a finger's is. Keys still come from the window.
/// </summary>
public sealed class PointerScript : IInputSource
{
    private readonly record struct Step(int From, int To, bool Down, bool Up, Vector2 A, Vector2 B);

    private readonly List<Step> steps;
    private readonly IInputSource? keys;
    private readonly Vector2? pixelsOf;
    private int frame = -1;
    private bool held;
    private Vector2 at;

    private PointerScript(List<Step> steps, IInputSource? keys, Vector2? pixelsOf) { this.steps = steps; this.keys = keys; this.pixelsOf = pixelsOf; }

    /// <summary>Parses a script; throws ArgumentException naming the step that is wrong.</summary>
    public static PointerScript Parse(string script, IInputSource? keys)
    {
        var steps = new List<Step>();
        Vector2? pixelsOf = null;
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var p = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => i < p.Length && float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f
                ? v : throw new ArgumentException($"--pointer: '{raw}': expected a number at place {i + 1}");
            int I(int i) => (int)F(i);
            int Want(int n) => p.Length == n ? n : throw new ArgumentException($"--pointer: '{raw}' wants {n - 1} numbers");
            switch (p[0])
            {
                case "down": Want(4); steps.Add(new Step(I(1), I(1), true, false, new(F(2), F(3)), new(F(2), F(3)))); break;
                case "move": Want(4); steps.Add(new Step(I(1), I(1), false, false, new(F(2), F(3)), new(F(2), F(3)))); break;
                case "up": Want(2); steps.Add(new Step(I(1), I(1), false, true, default, default)); break;
                case "drag":
                    Want(7);
                    if (I(2) <= I(1)) throw new ArgumentException($"--pointer: '{raw}': the drag must end after it starts");
                    steps.Add(new Step(I(1), I(2), true, false, new(F(3), F(4)), new(F(5), F(6))));
                    break;
                case "size":
                    Want(3);
                    if (steps.Count > 0 || pixelsOf is not null) throw new ArgumentException($"--pointer: '{raw}' must come first, once");
                    if (F(1) < 1f || F(2) < 1f) throw new ArgumentException($"--pointer: '{raw}': the size must be at least 1×1");
                    pixelsOf = new Vector2(F(1), F(2));
                    break;
                default: throw new ArgumentException($"--pointer: unknown step '{p[0]}' (size, down, move, up, drag)");
            }
        }
        // stable: the steps of one frame keep their written order
        var ordered = steps.Select((step, i) => (step, i)).OrderBy(x => x.step.From).ThenBy(x => x.i).Select(x => x.step).ToList();
        return new PointerScript(ordered, keys, pixelsOf);
    }

    public void Poll(InputFrame f)
    {
        keys?.Poll(f);
        frame++;
        f.Touches.Clear();
        f.PointerEdges.Clear(); // the script is the pointer: the window's own clicks do not count
        foreach (var s in steps)
        {
            if (frame < s.From || frame > s.To) continue;
            if (s.Up)
            {
                if (held) f.PointerEdges.Add(new PointerEdge(false, Pixels(at)));
                held = false;
                continue;
            }
            if (s.Down && frame == s.From && !held)
            {
                held = true;
                f.PointerEdges.Add(new PointerEdge(true, Pixels(s.A)));
            }
            float t = s.To == s.From ? 1f : (frame - s.From) / (float)(s.To - s.From);
            at = Vector2.Lerp(s.A, s.B, t);
        }
        f.PointerPosition = Pixels(at);
        f.PointerHeld = held;
        if (held) f.Touches.Add(new Touch(0, f.PointerPosition, TouchPhase.Moved));
    }

    /// <summary>A script point in the window's pixels, origin at the bottom left as the engine counts them.</summary>
    private Vector2 Pixels(Vector2 p)
    {
        if (pixelsOf is not { } size) return new Vector2(p.X * Screen.Width, (1f - p.Y) * Screen.Height);
        // at the plan's own size the factors are exactly 1, so the pixels are the plan's own
        return new Vector2(p.X * (Screen.Width / size.X), (size.Y - p.Y) * (Screen.Height / size.Y));
    }
}
