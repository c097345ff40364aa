using System.Numerics;

namespace Heartline.Engine;

/// <summary>What a clip's curve drives on its object.</summary>
public enum ClipProperty { Position, Rotation, Scale }

/// <summary>How a curve passes between its keys: straight lines, smooth curves (flat at the first and last key), or held values.</summary>
public enum CurveInterpolation { Linear, Smooth, Step }

/// <summary>
/// Keyframes of local positions, rotations (Euler degrees, interpolated per angle so a key may turn past 360)
/// and scales of named parts, looping or not, with events that call a method on the animated object's scripts.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    internal readonly List<ClipCurve> curves = new();
    internal readonly List<ClipEvent> events = new();

    public float Length { get; internal set; }
    public bool Loop { get; internal set; }

    public IReadOnlyList<ClipEvent> Events => events;
    public int CurveCount => curves.Count;

    public AnimationClip() { }

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Adds a curve; keys are (time, value) pairs in ascending time. For tests and tools; content comes from files.</summary>
    public void AddCurve(string path, ClipProperty property, CurveInterpolation interpolation, params (float time, Vector3 value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var times = new float[keys.Length];
        var values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time < keys[i - 1].time) throw new ArgumentException("keys must be in ascending time", nameof(keys));
            times[i] = keys[i].time;
            values[i] = keys[i].value;
        }
        curves.Add(new ClipCurve(path, property, interpolation, times, values));
    }

    public void AddEvent(float time, string function)
    {
        events.Add(new ClipEvent(time, function));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Time within the clip for a time since the clip started.</summary>
    internal float LocalTime(float t)
    {
        if (Length <= 0f) return 0f;
        if (Loop) return Mathf.Repeat(t, Length);
        return Math.Clamp(t, 0f, Length);
    }
}

/// <summary>An event on a clip: at this time, call the named method on the animated object's scripts.</summary>
public readonly record struct ClipEvent(float Time, string Function);

/// <summary>One animated property of one part.</summary>
internal sealed class ClipCurve
{
    public readonly string Path;
    public readonly ClipProperty Property;
    public readonly CurveInterpolation Interpolation;
    public readonly float[] Times;
    public readonly Vector3[] Values;
    private readonly Vector3[] tangents;

    public ClipCurve(string path, ClipProperty property, CurveInterpolation interpolation, float[] times, Vector3[] values)
    {
        Path = path; Property = property; Interpolation = interpolation; Times = times; Values = values;
        tangents = new Vector3[times.Length];
        // Catmull-Rom slopes inside, flat at the ends so a loop whose first and last keys agree has no seam
        for (int i = 1; i < times.Length - 1; i++)
        {
            float dt = times[i + 1] - times[i - 1];
            tangents[i] = dt > 1e-6f ? (values[i + 1] - values[i - 1]) / dt : Vector3.Zero;
        }
    }

    public Vector3 Evaluate(float t)
    {
        var times = Times;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return Values[0];
        if (t >= times[n - 1]) return Values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        if (span <= 1e-9f) return Values[hi];
        float u = (t - times[lo]) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Step: return Values[lo];
            case CurveInterpolation.Smooth:
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
                return Values[lo] * h00 + tangents[lo] * (h10 * span) + Values[hi] * h01 + tangents[hi] * (h11 * span);
            default: return Vector3.Lerp(Values[lo], Values[hi], u);
        }
    }
}
