using System.Globalization;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Platform;

/// <summary>
/// A primary pointer played from a script instead of the mouse, for screenshots of play and smoke runs:
/// "down F x y; move F x y; up F; drag F1 F2 x1 y1 x2 y2". F counts frames from 0; x and y are
/// fractions of the window measured from its top-left corner. A drag presses at its start, moves evenly
/// and stays pressed at its end. Keys still come from the window.
/// </summary>
public sealed class PointerScript : IInputSource
{
    private readonly record struct Step(int From, int To, bool Down, bool Up, Vector2 A, Vector2 B);

    private readonly List<Step> steps;
    private readonly IInputSource? keys;
    private int frame = -1;
    private bool held;
    private Vector2 at;

    private PointerScript(List<Step> steps, IInputSource? keys) { this.steps = steps; this.keys = keys; }

    /// <summary>Parses a script; throws ArgumentException naming the step that is wrong.</summary>
    public static PointerScript Parse(string script, IInputSource? keys)
    {
        var steps = new List<Step>();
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
                default: throw new ArgumentException($"--pointer: unknown step '{p[0]}' (down, move, up, drag)");
            }
        }
        steps.Sort((a, b) => a.From.CompareTo(b.From));
        return new PointerScript(steps, keys);
    }

    public void Poll(InputFrame f)
    {
        keys?.Poll(f);
        frame++;
        foreach (var s in steps)
        {
            if (frame < s.From || frame > s.To) continue;
            if (s.Up) { held = false; continue; }
            if (s.Down && frame == s.From) held = true;
            float t = s.To == s.From ? 1f : (frame - s.From) / (float)(s.To - s.From);
            at = Vector2.Lerp(s.A, s.B, t);
        }
        f.Touches.Clear();
        f.PointerEdges.Clear(); // the script is the pointer: the window's own clicks do not count
        f.PointerPosition = new Vector2(at.X * Screen.Width, (1f - at.Y) * Screen.Height);
        f.PointerHeld = held;
        if (held) f.Touches.Add(new Touch(0, f.PointerPosition, TouchPhase.Moved));
    }
}
