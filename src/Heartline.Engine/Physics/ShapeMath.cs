/*
 * Builds world-space collision shapes and answers geometric questions about them: whether two
 * overlap, how deep a capsule sits in one, and where a ray first meets one. The WorldShape
 * factories fill the fields for one kind plus its axis-aligned bounds, and Kind then decides which
 * fields ShapeMath reads. Overlap rejects on bounds first, then uses the separating-axis test or a
 * core-segment distance; CapsulePenetration shares those distance routines, and Ray picks a
 * routine by kind. Nothing is kept between calls, so a shape's bounds, axes and core points must
 * already agree, as the factories make them.
 */
using System.Numerics;

namespace Heartline.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape in world space, rebuilt only when its transform or its authored size changes.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields mean anything: a box leaves P0, P1 and Radius at zero, while spheres
    /// and capsules leave the axes and Half at zero.
    /// </summary>
    public ShapeKind Kind;
    /// <summary>Box and sphere centre; capsule midpoint.</summary>
    public Vector3 Center;
    /// <summary>Box axes (unit length).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half extents along its axes.</summary>
    public Vector3 Half;
    /// <summary>Capsule core segment (equal points for a capsule no taller than its width).</summary>
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>
    /// World-axis bounds of the whole shape, radius included. Overlap trusts them for its early
    /// exit, so changing a shape's position or size without them would lose hits.
    /// </summary>
    public Vector3 Min, Max;

    /// <summary>
    /// The rotation must be a unit quaternion: the axes are used as they come out, and ToBoxLocal
    /// needs them to be unit length and perpendicular.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Half = Vector3.Abs(half),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        // Each world component sums what the three box axes contribute to it. With half extents
        // (2, 1, 1) turned 45 degrees about Z, X reaches 0.707 * 2 + 0.707 * 1 = 2.12.
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        // A negative radius would swap Min and Max and make the bounds test fail, so only its
        // magnitude counts.
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        // Both core points are the centre, which lets the segment routines treat a sphere as a
        // capsule without a special case.
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }
}

/// <summary>Overlap, penetration and ray tests between the three shapes. Spheres are capsules with a zero-length core.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// The comparisons are inclusive, so boxes that merely touch pass on to the exact test.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static bool AabbOverlap(in WorldShape a, Vector3 min, Vector3 max) =>
        a.Min.X <= max.X && a.Max.X >= min.X &&
        a.Min.Y <= max.Y && a.Max.Y >= min.Y &&
        a.Min.Z <= max.Z && a.Max.Z >= min.Z;

    /// <summary>
    /// Touching counts as overlap in each branch. Distances are compared squared, which avoids a
    /// square root.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a, b)) return false;
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            // The core segment touches the box within one radius exactly when the rounded shape
            // does, so the capsule or sphere needs no surface geometry of its own.
            return SegmentBoxDistanceSq(b.P0, b.P1, a, out _, out _) <= b.Radius * b.Radius;
        }
        if (b.Kind == ShapeKind.Box) return SegmentBoxDistanceSq(a.P0, a.P1, b, out _, out _) <= a.Radius * a.Radius;
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
    }

    // ---- Boxes ----

    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        // Dot products with perpendicular unit axes undo the rotation without scaling, so the
        // result can be compared directly with Half and distances measured in box space hold in
        // world space.
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    public static Vector3 FromBoxLocal(in WorldShape box, Vector3 l) => box.Center + box.AxisX * l.X + box.AxisY * l.Y + box.AxisZ * l.Z;

    /// <summary>
    /// A point already inside the box is unchanged by the clamp and comes back as itself, apart
    /// from rounding, rather than being moved to a face.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var l = Vector3.Clamp(ToBoxLocal(box, p), -box.Half, box.Half);
        return FromBoxLocal(box, l);
    }

    /// <summary>Separating-axis test of two oriented boxes (exact for any rotation).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Tries 15 candidate axes: three from each box and nine edge cross products. One axis with
        // a gap proves the boxes apart; if none has a gap, they overlap.
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ah = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> bh = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        // When two edges are almost parallel their cross product is close to zero and both sides
        // of the test become rounding noise. This padding keeps that noise from being taken for a
        // gap.
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Rows are a's axes and columns are b's, so r[i * 3 + j] expresses b's axis j in
                // a's frame. The index patterns below depend on this layout.
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2]) };
        for (int i = 0; i < 3; i++)
        {
            // Reach of b along a's axis i, read from row i. The centres must be further apart than
            // both reaches for a gap.
            float rb = bh[0] * ar[i * 3] + bh[1] * ar[i * 3 + 1] + bh[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ah[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            // The same test along b's axis j, so column j is read and the centre offset is turned
            // from a's frame into b's.
            float ra = ah[0] * ar[j] + ah[1] * ar[3 + j] + ah[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + bh[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis here is a's axis i crossed with b's axis j. It is not normalized, but
                // its length scales the distance and both reaches equally, so the comparison still
                // holds.
                float ra = ah[i1] * ar[i2 * 3 + j] + ah[i2] * ar[i1 * 3 + j];
                float rb = bh[j1] * ar[i * 3 + j2] + bh[j2] * ar[i * 3 + j1];
                float tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Squared distance from a segment to a box, with the closest points. The distance along the segment is
    /// convex, so a golden-section search finds its minimum; inside the box it is zero.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 p0, Vector3 p1, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var l0 = ToBoxLocal(box, p0);
        var l1 = ToBoxLocal(box, p1);
        var h = box.Half;
        float lo = 0f, hi = 1f;
        // A zero-length core, such as a sphere's, skips the search; the midpoint below is then
        // that same point.
        if ((l1 - l0).LengthSquared() > 1e-12f)
        {
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = LocalDistSq(Vector3.Lerp(l0, l1, x1), h), f2 = LocalDistSq(Vector3.Lerp(l0, l1, x2), h);
            // Each pass keeps 0.618 of the interval, so 1e-5 is reached after about 24 passes,
            // before the cap of 40.
            for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
            {
                // One of the two samples is reused, so a pass costs a single new evaluation. If f1
                // wins the first pass, the interval becomes 0 to 0.618, the old x1 (0.382) serves
                // as x2, and the new x1 is 0.236.
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = LocalDistSq(Vector3.Lerp(l0, l1, x1), h); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = LocalDistSq(Vector3.Lerp(l0, l1, x2), h); }
            }
        }
        float tBest = (lo + hi) * 0.5f;
        // the ends are candidates too: the search never evaluates them exactly
        float fBest = LocalDistSq(Vector3.Lerp(l0, l1, tBest), h);
        float fe0 = LocalDistSq(l0, h), fe1 = LocalDistSq(l1, h);
        if (fe0 < fBest) { fBest = fe0; tBest = 0f; }
        if (fe1 < fBest) { fBest = fe1; tBest = 1f; }
        var ls = Vector3.Lerp(l0, l1, tBest);
        onSegment = FromBoxLocal(box, ls);
        onBox = FromBoxLocal(box, Vector3.Clamp(ls, -h, h));
        return fBest;
    }

    /// <summary>
    /// Only the part of each component beyond the half extent counts: (3, 0, 0.5) against (1, 1, 1)
    /// leaves (2, 0, 0), giving 4. Inside the box the result is zero.
    /// </summary>
    private static float LocalDistSq(Vector3 l, Vector3 h) => (l - Vector3.Clamp(l, -h, h)).LengthSquared();

    // ---- Segments ----

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Avoids dividing by zero when both ends coincide.
        if (len < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>Closest points of two segments (Ericson's method).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return (c1 - c2).LengthSquared(); }
        if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is solved
                // from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls outside the second segment it is pinned to that end, and s must be
                // solved again for the pinned point, or c1 would belong to the old t.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    // ---- Penetration of a capsule (the character controller) into a shape ----

    /// <summary>How far and along which direction (from the shape toward the capsule) a capsule must move to stop overlapping.</summary>
    public static bool CapsulePenetration(Vector3 p0, Vector3 p1, float radius, in WorldShape other, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero; depth = 0f;
        if (other.Kind == ShapeKind.Box)
        {
            float dsq = SegmentBoxDistanceSq(p0, p1, other, out var onSeg, out var onBox);
            // Exact touching passes this check but gives a depth of 0, so the method then returns
            // false, unlike Overlap.
            if (dsq > radius * radius) return false;
            if (dsq > 1e-10f)
            {
                float dist = MathF.Sqrt(dsq);
                normal = (onSeg - onBox) / dist;
                depth = radius - dist;
                return depth > 0f;
            }
            // The core is inside the box: leave through the nearest face.
            var l = ToBoxLocal(other, onSeg);
            var h = other.Half;
            // Distance from onSeg to the nearest face on each axis. At local (0.2, 0.8, 0) in a
            // box of half extent 1 these are 0.8, 0.2 and 1, so the push goes along +Y with depth
            // 0.2 + radius.
            float px = h.X - MathF.Abs(l.X), py = h.Y - MathF.Abs(l.Y), pz = h.Z - MathF.Abs(l.Z);
            if (px <= py && px <= pz) { normal = other.AxisX * (l.X >= 0 ? 1 : -1); depth = px + radius; }
            else if (py <= pz) { normal = other.AxisY * (l.Y >= 0 ? 1 : -1); depth = py + radius; }
            else { normal = other.AxisZ * (l.Z >= 0 ? 1 : -1); depth = pz + radius; }
            return true;
        }
        float r = radius + other.Radius;
        float sq = SegmentSegmentDistanceSq(p0, p1, other.P0, other.P1, out var c1, out var c2);
        if (sq >= r * r) return false;
        float d = MathF.Sqrt(sq);
        // Cores that cross have no separating direction, so straight up is used instead of
        // dividing by zero.
        normal = d > 1e-6f ? (c1 - c2) / d : Vector3.UnitY;
        depth = r - d;
        return true;
    }

    // ---- Rays ----

    public static bool RayAabb(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, float maxT)
    {
        // Takes the reciprocal of the direction per component; tmin and tmax narrow to the stretch
        // inside all three slabs. Unlike Ray, a start inside the bounds counts as a hit.
        float t1 = (min.X - o.X) * invDir.X, t2 = (max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invDir.Y; t2 = (max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invDir.Z; t2 = (max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (ray in a slab plane) falls through as a candidate; the exact test decides
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxT);
    }

    /// <summary>First hit of a ray on a shape's surface. A ray starting inside a shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        // The direction must be unit length: RaySphere's quadratic assumes it, and t is then a
        // distance.
        t = 0f; normal = Vector3.Zero;
        if (s.Kind == ShapeKind.Box) return RayBox(s, o, dir, out t, out normal);
        // A capsule without a core length goes to the sphere test, because RayCapsule divides by
        // that length.
        if (s.Kind == ShapeKind.Sphere || (s.P1 - s.P0).LengthSquared() < 1e-12f) return RaySphere(s.P0, s.Radius, o, dir, out t, out normal);
        return RayCapsule(s, o, dir, out t, out normal);
    }

    private static bool RayBox(in WorldShape b, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f; normal = Vector3.Zero;
        var lo = ToBoxLocal(b, o);
        var ld = new Vector3(Vector3.Dot(dir, b.AxisX), Vector3.Dot(dir, b.AxisY), Vector3.Dot(dir, b.AxisZ));
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = b.Half[i];
            // A ray parallel to this slab can't cross its faces: it misses if it starts outside,
            // and otherwise the slab sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            // Entry is through the negative face unless the ray runs backwards along the axis,
            // which swaps the distances and flips the sign. From -5 towards +1 with half extent 1,
            // entry is at 4, exit at 6, and the normal points along the negative axis.
            float ta = (-hi - oi) / di, tb = (hi - oi) / di;
            float s = -1f;
            if (ta > tb) { (ta, tb) = (tb, ta); s = 1f; }
            // The slab entered last is the face that is hit, so its axis and sign give the normal.
            if (ta > tmin) { tmin = ta; axis = i; sign = s; }
            if (tb < tmax) tmax = tb;
            if (tmin > tmax) return false;
        }
        // A negative entry distance means the ray starts inside the box or the box lies behind it.
        if (axis < 0 || tmin < 0f) return false;
        t = tmin;
        normal = (axis == 0 ? b.AxisX : axis == 1 ? b.AxisY : b.AxisZ) * sign;
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f; normal = Vector3.Zero;
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false; // starts inside
        if (b > 0f) return false;
        // Solves t * t + 2bt + cc = 0 for a unit direction. Starting 5 away from a unit sphere and
        // aimed at its centre, b is -5, cc is 24 and disc is 1, so the near root is 5 - 1 = 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) return false;
        normal = Vec3.Normalized(o + dir * t - c);
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f; normal = Vector3.Zero;
        // starts inside?
        if ((ClosestOnSegment(s.P0, s.P1, o) - o).LengthSquared() <= s.Radius * s.Radius) return false;
        float best = float.PositiveInfinity; Vector3 bestN = default;
        // Whole spheres can stand in for the caps: from outside, a ray meets the capsule's surface
        // before any sphere part buried within it, so the smallest t is right.
        if (RaySphere(s.P0, s.Radius, o, dir, out var t0, out var n0) && t0 < best) { best = t0; bestN = n0; }
        if (RaySphere(s.P1, s.Radius, o, dir, out var t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
        // the cylinder between the caps
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        var u = axis / len;
        var m = o - s.P0;
        // Removing the parts along the axis reduces the cylinder to a circle. What remains of the
        // direction is shorter than 1 unless the ray is perpendicular, hence the a in the
        // quadratic.
        var dPerp = dir - u * Vector3.Dot(dir, u);
        var mPerp = m - u * Vector3.Dot(m, u);
        float a = dPerp.LengthSquared();
        // A ray parallel to the axis can't enter through the side, so only the caps count.
        if (a > 1e-12f)
        {
            float b = Vector3.Dot(mPerp, dPerp);
            float c = mPerp.LengthSquared() - s.Radius * s.Radius;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f && tc < best)
                {
                    // The quadratic describes an endless cylinder, so a hit is kept only between
                    // the core's ends; past them the cap spheres decide.
                    float along = Vector3.Dot(m + dir * tc, u);
                    if (along >= 0f && along <= len)
                    {
                        best = tc;
                        bestN = Vec3.Normalized(mPerp + dPerp * tc);
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best; normal = bestN;
        return true;
    }
}
