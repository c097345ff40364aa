using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Small stateless geometry for game scripts: point lists along curves and arcs, where a target lies
/// relative to a transform, point/line/plane measures, pointer and UI conversions, and value tweens.
/// Every list returned is new and belongs to the caller.
/// </summary>
public static class Api
{
    /// <summary>Where a target lies relative to a transform. Left is the side its right axis points to.</summary>
    public enum Direction
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        Center = 4,
    }

    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    // ---- vector conventions shared by every operation ----

    private static float Dist(Vector3 a, Vector3 b) => (a - b).Length();

    private static Vector3 Dir(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    private static Vector3 StepTo(Vector3 a, Vector3 b, float t) => a + Dir(b - a) * Dist(a, b) * t;

    private static float Angle(Vector3 a, Vector3 b)
    {
        float den = a.Length() * b.Length();
        if (den < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * Rad2Deg;
    }

    // ---- curves ----

    /// <summary>
    /// The quadratic curve from startPoint to endPoint bent toward middlePoint (third in the argument order):
    /// nultiple samples at t = i / nultiple, then endPoint itself, so nultiple + 1 points (endPoint alone for nultiple ≤ 0).
    /// </summary>
    public static List<Vector3> CreatTwoBezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 middlePoint, int nultiple)
    {
        var list = new List<Vector3>(Math.Max(nultiple, 0) + 1);
        CreatTwoBezierCurve(startPoint, endPoint, middlePoint, nultiple, list);
        return list;
    }

    /// <summary>The same points written into a list the caller keeps (cleared first), so a curve made mid-level allocates nothing.</summary>
    public static void CreatTwoBezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 middlePoint, int nultiple, List<Vector3> list)
    {
        list.Clear();
        for (int i = 0; i < nultiple; i++)
        {
            float t = i / (float)nultiple;
            var a = StepTo(startPoint, middlePoint, t);
            var b = StepTo(middlePoint, endPoint, t);
            list.Add(StepTo(a, b, t));
        }
        list.Add(endPoint);
    }

    /// <summary>The cubic curve through two control points, sampled like <see cref="CreatTwoBezierCurve"/>.</summary>
    public static List<Vector3> CreatThreeBezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 middlePoint1, Vector3 middlePoint2, int nultiple)
    {
        var list = new List<Vector3>(Math.Max(nultiple, 0) + 1);
        for (int i = 0; i < nultiple; i++)
        {
            float t = i / (float)nultiple;
            var a = StepTo(startPoint, middlePoint1, t);
            var b = StepTo(middlePoint1, middlePoint2, t);
            var c = StepTo(middlePoint2, endPoint, t);
            var d = StepTo(a, b, t);
            var e = StepTo(b, c, t);
            list.Add(StepTo(d, e, t));
        }
        list.Add(endPoint);
        return list;
    }

    /// <summary>
    /// A quadratic arch from startPoint to endPoint whose control point sits above the halfway point at the
    /// start's height plus offY.
    /// </summary>
    public static List<Vector3> CreatBezierCurveFromTwoPoint(Vector3 startPoint, Vector3 endPoint, float offY, int nultiple) =>
        CreatTwoBezierCurve(startPoint, endPoint, ArchControl(startPoint, endPoint, offY), nultiple);

    /// <summary>The same arch written into a list the caller keeps (cleared first).</summary>
    public static void CreatBezierCurveFromTwoPoint(Vector3 startPoint, Vector3 endPoint, float offY, int nultiple, List<Vector3> into) =>
        CreatTwoBezierCurve(startPoint, endPoint, ArchControl(startPoint, endPoint, offY), nultiple, into);

    private static Vector3 ArchControl(Vector3 startPoint, Vector3 endPoint, float offY)
    {
        var mid = startPoint + Dir(endPoint - startPoint) * Dist(endPoint, startPoint) / 2f;
        return new Vector3(mid.X, startPoint.Y + offY, mid.Z);
    }

    /// <summary>
    /// Points on a horizontal circle (y = 0) from startRadian to endRadian in steps of Theta radians (at least 0.001),
    /// ending exactly at the end angle; the angles are shifted back by offRadian.
    /// </summary>
    public static List<Vector3> GetArc(float startRadian, float endRadian, Vector3 center, float radius, float Theta, float offRadian)
    {
        var list = new List<Vector3>();
        GetArc(startRadian, endRadian, center, radius, Theta, offRadian, list);
        return list;
    }

    /// <summary>The same points written into a list the caller keeps (cleared first), so an arc made mid-level allocates nothing once the list is big enough.</summary>
    public static void GetArc(float startRadian, float endRadian, Vector3 center, float radius, float Theta, float offRadian, List<Vector3> list)
    {
        list.Clear();
        float lo = MathF.Min(startRadian, endRadian), hi = MathF.Max(startRadian, endRadian);
        float s = MathF.Max(MathF.Abs(Theta), 0.001f);
        if (lo < hi)
        {
            float a = lo;
            do
            {
                list.Add(ArcPoint(center, radius, a - offRadian));
                a += s;
            } while (a < hi);
        }
        list.Add(ArcPoint(center, radius, hi - offRadian));
        if (startRadian > endRadian) list.Reverse();
    }

    /// <summary>How many points <see cref="GetArc"/> gives for these angles (radians) and step.</summary>
    public static int ArcPointCount(float startRadian, float endRadian, float Theta)
    {
        float s = MathF.Max(MathF.Abs(Theta), 0.001f);
        return (int)MathF.Ceiling(MathF.Abs(endRadian - startRadian) / s) + 2;
    }

    /// <summary><see cref="GetArc"/> with the three angles in degrees; Theta stays a step in radians.</summary>
    public static List<Vector3> GetArcAngle(float startAngle, float endAngle, Vector3 center, float radius, float Theta, float offAngle) =>
        GetArc(startAngle * Deg2Rad, endAngle * Deg2Rad, center, radius, Theta, offAngle * Deg2Rad);

    /// <summary>The degrees form written into a list the caller keeps.</summary>
    public static void GetArcAngle(float startAngle, float endAngle, Vector3 center, float radius, float Theta, float offAngle, List<Vector3> into) =>
        GetArc(startAngle * Deg2Rad, endAngle * Deg2Rad, center, radius, Theta, offAngle * Deg2Rad, into);

    private static Vector3 ArcPoint(Vector3 center, float radius, float a) =>
        new(center.X + radius * MathF.Cos(a), 0f, center.Z + radius * MathF.Sin(a));

    // ---- point, line and plane measures ----

    /// <summary>Whether the point lies within radius of center (a full 3D distance).</summary>
    public static bool PointIsInCircle(Vector3 point, Vector3 center, float radius) => Dist(point, center) <= radius;

    /// <summary>Whether the segment touches the ball: an end inside it, or the foot of the perpendicular on the segment and inside.</summary>
    public static bool LineIsInCircle(Vector3 linePoint1, Vector3 linePoint2, Vector3 center, float radius)
    {
        if (PointIsInCircle(linePoint1, center, radius) || PointIsInCircle(linePoint2, center, radius)) return true;
        var f = Point2lineVerticalPoint(center, linePoint1, linePoint2);
        return PointIsInLine(f, linePoint1, linePoint2) && Dist(center, f) <= radius;
    }

    /// <summary>The foot of the perpendicular from point on the infinite line through begin and end.</summary>
    public static Vector3 Point2lineVerticalPoint(Vector3 point, Vector3 begin, Vector3 end)
    {
        var e = begin - end;
        if (MathF.Abs(e.X) < 1e-8f && MathF.Abs(e.Y) < 1e-8f && MathF.Abs(e.Z) < 1e-8f) return begin;
        float k = Vector3.Dot(point - begin, e) / Vector3.Dot(e, e);
        return begin + e * k;
    }

    /// <summary>Whether point lies on the segment, by exact comparison of distances (no tolerance).</summary>
    public static bool PointIsInLine(Vector3 point, Vector3 linePoint1, Vector3 linePoint2) =>
        Dist(point, linePoint1) + Dist(point, linePoint2) == Dist(linePoint1, linePoint2);

    /// <summary>Distance from point to the infinite line through the two points (to the point itself when they coincide).</summary>
    public static float DisPoint2Line(Vector3 point, Vector3 linePoint1, Vector3 linePoint2)
    {
        var v = point - linePoint1;
        var w = linePoint2 - linePoint1;
        float ww = Vector3.Dot(w, w);
        var q = ww < 1e-15f ? Vector3.Zero : w * (Vector3.Dot(v, w) / ww);
        // rounding can leave a hair below zero for points on the line
        return MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - q.LengthSquared()));
    }

    /// <summary>Unsigned distance from point to the plane A·x + B·y + C·z + D = 0.</summary>
    public static float DisPoint2Surface(Vector3 point, float FactorA, float FactorB, float FactorC, float FactorD) =>
        MathF.Abs(FactorA * point.X + FactorB * point.Y + FactorC * point.Z + FactorD)
        / MathF.Sqrt(FactorA * FactorA + FactorB * FactorB + FactorC * FactorC);

    /// <summary>
    /// Unsigned distance to the plane through three points, with coefficients built for A = 1; needs a normal
    /// with a non-zero x part and differing z of the first two points (otherwise infinite or not a number).
    /// </summary>
    public static float DisPoint2Surface(Vector3 point, Vector3 surfacePoint1, Vector3 surfacePoint2, Vector3 surfacePoint3)
    {
        float x1 = surfacePoint1.X, y1 = surfacePoint1.Y, z1 = surfacePoint1.Z;
        float x2 = surfacePoint2.X, y2 = surfacePoint2.Y, z2 = surfacePoint2.Z;
        float x3 = surfacePoint3.X, y3 = surfacePoint3.Y, z3 = surfacePoint3.Z;
        const float a = 1f;
        float b = ((x1 - x2) * (z2 - z3) - (z1 - z2) * (x2 - x3)) / ((z1 - z2) * (y2 - y3) - (y1 - y2) * (z2 - z3));
        float c = ((x1 - x2) + (y1 - y2) * b) / (z2 - z1);
        float d = -x1 - b * y1 - c * z1;
        return DisPoint2Surface(point, a, b, c, d);
    }

    /// <summary>Signed distance to the plane through three points (positive on the side of cross(p2 − p1, p3 − p1)).</summary>
    public static float DisPoint2Surface2(Vector3 point, Vector3 surfacePoint1, Vector3 surfacePoint2, Vector3 surfacePoint3) =>
        DisPoint2Surface2(point, PlaneOf(surfacePoint1, surfacePoint2, surfacePoint3));

    /// <summary>Signed distance to a plane: dot(normal, point) + offset.</summary>
    public static float DisPoint2Surface2(Vector3 point, Plane plane) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>Angle between the normals of two planes, 0 to 180 degrees.</summary>
    public static float SurfaceAngle(Plane plane1, Plane plane2) => Angle(plane1.Normal, plane2.Normal);

    public static float SurfaceAngle(Vector3 surface1Point1, Vector3 surface1Point2, Vector3 surface1Point3,
        Vector3 surface2Point1, Vector3 surface2Point2, Vector3 surface2Point3) =>
        SurfaceAngle(PlaneOf(surface1Point1, surface1Point2, surface1Point3), PlaneOf(surface2Point1, surface2Point2, surface2Point3));

    private static Plane PlaneOf(Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Dir(Vector3.Cross(p2 - p1, p3 - p1));
        return new Plane(n, -Vector3.Dot(n, p1));
    }

    // ---- angles ----

    /// <summary>The angle from one vector to another in (0, 360]: the unsigned angle when cross(from, to).z &gt; 0, else 360 minus it.</summary>
    public static float Angle_360(Vector3 from, Vector3 to)
    {
        var c = Vector3.Cross(from, to);
        float a = Angle(from, to);
        return c.Z > 0f ? a : 360f - a;
    }

    /// <summary>The angle of a direction measured from +x, in (0, 360].</summary>
    public static float DirFromX(Vector3 dir) => Angle_360(Vector3.UnitX, dir);

    /// <summary>Rotates vec by Euler angles in degrees (about z, then x, then y).</summary>
    public static Vector3 VectorRotate(Vector3 vec, float x, float y, float z) => Vector3.Transform(vec, Quat.Euler(x, y, z));

    // ---- relative to a transform ----

    /// <summary>Left when the target is on the side o's right axis points to, Right on the other side, else Center.</summary>
    public static Direction GetHorizontalDirection(Transform o, Vector3 target)
    {
        var c = Vector3.Cross(o.Forward, target - o.Position);
        if (c.Y > 0f) return Direction.Left;
        if (c.Y < 0f) return Direction.Right;
        return Direction.Center;
    }

    /// <summary>Up when the target is ahead of o, Down when behind, Center when exactly beside.</summary>
    public static Direction GetVerticalDirection(Transform o, Vector3 target)
    {
        float k = Vector3.Dot(o.Forward, target - o.Position);
        if (k > 0f) return Direction.Up;
        if (k < 0f) return Direction.Down;
        return Direction.Center;
    }

    /// <summary>The target's horizontal offset along o's right axis (height ignored); positive on the right-axis side.</summary>
    public static float GetHorizontalDis(Transform o, Vector3 target)
    {
        var p = o.Position;
        var h = new Vector3(target.X, p.Y, target.Z);
        float theta = Angle_360(h - p, o.Right);
        return MathF.Cos(theta * Deg2Rad) * Dist(p, h);
    }

    // ---- pointer, screen and UI ----

    /// <summary>The world point under the pointer (nudged 0.01 toward −z) from the main camera's ray; zero with no hit or no camera.</summary>
    public static Vector3 GetMousePosition()
    {
        var cam = Camera.Main;
        if (cam == null) return Vector3.Zero;
        var ray = cam!.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray, out var hit) ? hit.Point - new Vector3(0f, 0f, 0.01f) : Vector3.Zero;
    }

    /// <summary>
    /// Where the main camera sees pos, in the local units of parent's UI rectangle (relative to its pivot) as seen
    /// through camera ui; (0, 0) when there is no main camera, parent has no rectangle, or it is not on a canvas.
    /// </summary>
    public static Vector2 GetUGUIPosByWorldPos(Camera? ui, Transform parent, Vector3 pos)
    {
        var cam = Camera.Main;
        if (cam == null || parent == null) return Vector2.Zero;
        var rect = parent.GetComponent<RectTransform>();
        if (rect == null) return Vector2.Zero;
        var screen = cam!.WorldToScreenPoint(pos);
        return RectTransform.ScreenPointToLocalPointInRectangle(rect!, new Vector2(screen.X, screen.Y), ui, out var local) ? local : Vector2.Zero;
    }

    /// <summary>
    /// The world point 1 unit in front of the main camera behind the screen point where camera ui sees uiPos
    /// (on the screen-overlay canvas, pass a null ui camera and the element's screen position). The rectangle
    /// takes no part. Zero when there is no main camera.
    /// </summary>
    public static Vector3 GetWorldPosByUGUI(Camera? ui, Vector3 uiPos, RectTransform? rectangle)
    {
        _ = rectangle;
        var cam = Camera.Main;
        if (cam == null) return Vector3.Zero;
        var screen = RectTransform.WorldToScreenPoint(ui, uiPos);
        return cam!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
    }

    // ---- value tweens ----

    /// <summary>
    /// Runs a float from 'from' to 'to' over time seconds with the ease, reporting each value to onUpdate and
    /// calling onComplete at the end. It cannot be stopped: it runs to its end unless its owner (the object or
    /// script it belongs to) is destroyed or unloads first, and then it ends with no further call.
    /// </summary>
    public static void ValueToValue(EngineObject owner, float from, float to, float time, Action<float>? onUpdate, Action? onComplete, Ease ease)
    {
        var holder = Holders.floats.Rent(from, onUpdate, onComplete);
        var h = Tween.Float(owner, holder.get, holder.set, to, time).SetEase(ease);
        if (onUpdate is not null) h.OnUpdate(holder.report);
        h.OnComplete(holder.done);
    }

    /// <summary>The whole-number form: each value is the eased value rounded to the nearest integer (halves to even).</summary>
    public static void ValueToValue(EngineObject owner, int from, int to, float time, Action<int>? onUpdate, Action? onComplete, Ease ease)
    {
        var holder = Holders.ints.Rent(from, onUpdate, onComplete);
        var h = Tween.Int(owner, holder.get, holder.set, to, time).SetEase(ease);
        if (onUpdate is not null) h.OnUpdate(holder.report);
        h.OnComplete(holder.done);
    }

    /// <summary>Readies count value tweens of each kind running at once, so that starting them mid-level allocates nothing (a level calls it when it loads).</summary>
    public static void ReserveValueTweens(int count)
    {
        Holders.floats.Reserve(count);
        Holders.ints.Reserve(count);
    }

    private static HolderPools Holders => World.Service<HolderPools>();

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<HolderPools>();

    // per world: the value a value tween moves lives in a pooled holder, back in its pool when the tween completes
    private sealed class HolderPools
    {
        public readonly HolderPool<float> floats = new();
        public readonly HolderPool<int> ints = new();
    }

    private sealed class HolderPool<T> where T : struct
    {
        private readonly Stack<Holder<T>> spare = new();

        public Holder<T> Rent(T from, Action<T>? onUpdate, Action? onComplete)
        {
            var h = spare.Count > 0 ? spare.Pop() : new Holder<T>(this);
            h.value = from; h.onUpdate = onUpdate; h.onComplete = onComplete;
            return h;
        }

        public void Return(Holder<T> h) => spare.Push(h);

        public void Reserve(int count)
        {
            spare.EnsureCapacity(count);
            while (spare.Count < count) spare.Push(new Holder<T>(this));
        }
    }

    private sealed class Holder<T> where T : struct
    {
        public T value;
        public Action<T>? onUpdate;
        public Action? onComplete;
        // made once per holder, so a pooled value tween allocates nothing
        public readonly Func<T> get;
        public readonly Action<T> set;
        public readonly Action report, done;

        public Holder(HolderPool<T> pool)
        {
            get = () => value;
            set = v => value = v;
            report = () => onUpdate!(value);
            done = () =>
            {
                var complete = onComplete;
                onUpdate = null; onComplete = null;
                pool.Return(this);
                complete?.Invoke();
            };
        }
    }
}
