using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Keeps the camera's view of its subject (the hero) clear: a shape that stands across the line from the
/// camera to the subject, or comes so close to the camera that the near plane would cut it, is drawn faded.
/// The line stops short of the subject, so the hero and whoever he carries are never faded themselves.
/// </summary>
public struct CameraClearance
{
    /// <summary>How much of a shape shows while it stands in the line of sight; one on the camera is not drawn at all.</summary>
    public const float FadedAlpha = 0.18f;
    /// <summary>Thickness of the kept-clear line, and how far short of the subject it stops.</summary>
    public const float LineRadius = 0.3f;
    public const float StopShort = 1.2f;
    /// <summary>Shapes nearer the camera than the near plane plus this are faded.</summary>
    public const float NearMargin = 0.6f;

    private Vector3 from, to;
    private float near;
    private bool active;

    public static CameraClearance For(Engine.Camera cam)
    {
        var c = new CameraClearance { from = cam.Transform.Position, near = cam.nearClip + NearMargin };
        if (cam.subject is { } subject)
        {
            var d = subject - c.from;
            float len = d.Length();
            c.to = len > StopShort ? c.from + d * ((len - StopShort) / len) : c.from;
            c.active = true;
        }
        return c;
    }

    /// <summary>Whether the shape (its box of these half extents, posed by the transform) is in the way.</summary>
    public readonly bool Blocks(Transform t, Vector3 centre, float radius, Vector3 halfExtents) =>
        Visibility(t, centre, radius, halfExtents) < 1f;

    /// <summary>How much of the shape to draw: 1 clear, <see cref="FadedAlpha"/> across the line of sight, 0 on the camera.</summary>
    public readonly float Visibility(Transform t, Vector3 centre, float radius, Vector3 halfExtents)
    {
        if (!active) return 1f;
        // coarse: the bounding sphere against the near zone and the line
        float nearZone = near + radius;
        bool nearCamera = Vector3.DistanceSquared(centre, from) < nearZone * nearZone;
        if (!nearCamera && DistanceToSegment(centre, from, to) > radius + LineRadius) return 1f;
        // fine: in the shape's own space, against its box
        var scale = t.LossyScale;
        var inv = Quaternion.Inverse(t.Rotation);
        var a = Local(from, centre, inv, scale);
        var b = Local(to, centre, inv, scale);
        var pad = new Vector3(LineRadius) / Abs(scale);
        if (nearCamera && InsideBox(a, halfExtents + new Vector3(near) / Abs(scale))) return 0f;
        return SegmentHitsBox(a, b, halfExtents + pad) ? FadedAlpha : 1f;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Max(MathF.Abs(v.X), 1e-4f), MathF.Max(MathF.Abs(v.Y), 1e-4f), MathF.Max(MathF.Abs(v.Z), 1e-4f));

    private static Vector3 Local(Vector3 p, Vector3 centre, Quaternion inv, Vector3 scale)
    {
        var l = Vector3.Transform(p - centre, inv);
        return l / new Vector3(Safe(scale.X), Safe(scale.Y), Safe(scale.Z));
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-4f ? (v < 0f ? -1e-4f : 1e-4f) : v;

    private static bool InsideBox(Vector3 p, Vector3 h) =>
        MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y && MathF.Abs(p.Z) <= h.Z;

    /// <summary>Slab test of the segment a→b against the box centred at the origin.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 h)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float e = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(v) < 1e-7f)
            {
                if (p < -e || p > e) return false;
                continue;
            }
            float n = (-e - p) / v, f = (e - p) / v;
            if (n > f) (n, f) = (f, n);
            if (n > t0) t0 = n;
            if (f < t1) t1 = f;
            if (t0 > t1) return false;
        }
        return true;
    }

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
