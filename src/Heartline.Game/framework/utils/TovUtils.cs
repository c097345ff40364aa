using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The framework's static toolbox: name lookups in the scene tree, copies of authored objects by resource
/// path, and small 2D math (polygons, lines, a clamp with overshoot, table sine, fast square root, hues).
/// </summary>
public static class TovUtils
{
    /// <summary>sin of each whole degree, rounded to 5 decimals.</summary>
    public static readonly float[] s_sin_values = BuildSinTable();

    private static float[] BuildSinTable()
    {
        var t = new float[360];
        for (int i = 0; i < 360; i++) t[i] = (float)Math.Round(Math.Sin(i * Math.PI / 180.0), 5);
        return t;
    }

    // ---- scene tree ----

    /// <summary>The first direct child (active or not) whose name is exactly name; never the parent itself.</summary>
    public static GameObject? FindGameObjectByName(GameObject? parent, string name)
    {
        if (parent == null) return null;
        var children = parent!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c == null) continue;
            if (c.GameObject.Name == name) return c.GameObject;
        }
        return null;
    }

    /// <summary>
    /// The first descendant named name: a node's direct children first, then the subtree of its first child by the
    /// same rule, then its second child's, and so on. Inactive objects count like active ones.
    /// </summary>
    public static GameObject? FindGameObjectByNameInAllChildren(GameObject? parent, string name)
    {
        if (parent == null) return null;
        var r = FindGameObjectByName(parent, name);
        if (r != null) return r;
        var children = parent!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c == null) continue;
            r = FindGameObjectByNameInAllChildren(c.GameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>A new top-level copy of the object stored at the resource path, or null (logged) when there is none.</summary>
    public static GameObject? InstantiatePrefab(string prefabFullpath)
    {
        var template = LoadPrefab(prefabFullpath);
        return template == null ? null : EngineObject.Instantiate(template!);
    }

    /// <summary>A copy under parent, keeping its authored local position, rotation and scale.</summary>
    public static GameObject? InstantiatePrefab(string prefabFullpath, GameObject? parent)
    {
        var template = LoadPrefab(prefabFullpath);
        if (template == null) return null;
        if (parent == null)
        {
            Log.Warning($"TovUtils.InstantiatePrefab: parent of '{prefabFullpath}' is missing; the copy is made at the top level");
            return EngineObject.Instantiate(template!);
        }
        return EngineObject.Instantiate(template!, parent!.Transform);
    }

    /// <summary>A copy under parent, placed at the given world position and rotation.</summary>
    public static GameObject? InstantiatePrefab(string prefabFullpath, Vector3 position, Quaternion rotation, GameObject? parent)
    {
        var template = LoadPrefab(prefabFullpath);
        if (template == null) return null;
        if (parent == null)
            Log.Warning($"TovUtils.InstantiatePrefab: parent of '{prefabFullpath}' is missing; the copy is made at the top level");
        return EngineObject.Instantiate(template!, position, rotation, parent == null ? null : parent!.Transform);
    }

    private static GameObject? LoadPrefab(string path)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null) Log.Warning($"TovUtils.InstantiatePrefab: no object at resource path '{path}'");
        return template;
    }

    /// <summary>
    /// Puts child under parent at the parent's origin with no rotation and unit scale; with layerFollowParent the
    /// child object (not its descendants) takes the parent's layer.
    /// </summary>
    public static GameObject AddChild(GameObject parent, GameObject child, bool layerFollowParent)
    {
        if (layerFollowParent) child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalPosition = Vector3.Zero;
        return child;
    }

    // ---- 2D lines and polygons ----

    /// <summary>The angle from one 2D vector to another in degrees: positive counter-clockwise, otherwise negative.</summary>
    public static float CalcIncludedAngle(Vector2 from, Vector2 to)
    {
        float den = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        float a = den < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / den, -1f, 1f)) * Mathf.Rad2Deg;
        return from.X * to.Y - from.Y * to.X > 0f ? a : -a;
    }

    /// <summary>The 2D form on the x and y parts.</summary>
    public static float CalcIncludedAngle(Vector3 from, Vector3 to) =>
        CalcIncludedAngle(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));

    /// <summary>
    /// The closest point of the segment to point. True when the perpendicular foot lies on the segment
    /// (d is then the perpendicular distance); false when an end is closest (d is the distance to it).
    /// </summary>
    public static bool ClosestPointOnLine(Vector2 linePt1, Vector2 linePt2, Vector2 point, out Vector2 retPoint, out float d)
    {
        // work in the frame with origin linePt1 and x axis toward linePt2
        float angle = CalcIncludedAngle(Vector2.UnitX, linePt2 - linePt1) * Mathf.Deg2Rad;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var p = ToFrame(point - linePt1, cos, sin);
        var e = ToFrame(linePt2 - linePt1, cos, sin);
        if (p.X > 0f && p.X <= e.X)
        {
            d = MathF.Abs(p.Y);
            retPoint = linePt1 + new Vector2(p.X * cos, p.X * sin);
            return true;
        }
        float d1 = Vector2.Distance(point, linePt1), d2 = Vector2.Distance(point, linePt2);
        d = MathF.Min(d1, d2);
        retPoint = d1 < d2 ? linePt1 : linePt2;
        return false;
    }

    private static Vector2 ToFrame(Vector2 v, float cos, float sin) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);

    /// <summary>0 when p lies on the line through start and end; the sign tells the side.</summary>
    public static float IsPointOnLine(Vector2 p, Vector2 start, Vector2 end) =>
        (start.X - p.X) * (end.Y - p.Y) - (start.Y - p.Y) * (end.X - p.X);

    /// <summary>Where the infinite lines p1p2 and p3p4 cross; parallel lines give infinite or not-a-number parts.</summary>
    public static Vector2 CalcLineIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        float dx1 = p2.X - p1.X, dy1 = p2.Y - p1.Y, dx2 = p4.X - p3.X, dy2 = p4.Y - p3.Y;
        float x = (dy1 * dx2 * p1.X + dx1 * dx2 * (p3.Y - p1.Y) - dx1 * dy2 * p3.X) / (dy1 * dx2 - dx1 * dy2);
        float y = (dx1 * dy2 * p1.Y + dy1 * dy2 * (p3.X - p1.X) - dy1 * dx2 * p3.Y) / (dx1 * dy2 - dy1 * dx2);
        return new Vector2(x, y);
    }

    /// <summary>Even-odd test of a point against a polygon; an empty polygon contains nothing.</summary>
    public static bool IsPointInPoly(Vector2 testPoint, IReadOnlyList<Vector2> poly)
    {
        bool inside = false;
        int n = poly.Count;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var pi = poly[i];
            var pj = poly[j];
            if ((pi.Y <= testPoint.Y) == (pj.Y > testPoint.Y)
                && pi.X + (pj.X - pi.X) * (pi.Y - testPoint.Y) / (pi.Y - pj.Y) < testPoint.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Drops nearly collinear points (|cross| below optimization) in one pass around the polygon as a circular list;
    /// the pass also ends right after a removal made at the first point. An empty input gives an empty output.
    /// </summary>
    public static void OptimizePolygon(IReadOnlyList<Vector2> inpoints, out List<Vector2> outpoints, float optimization)
    {
        outpoints = new List<Vector2>(inpoints.Count);
        if (inpoints.Count == 0) return;
        var head = new Vector2Node(inpoints[0]);
        var last = head;
        for (int i = 1; i < inpoints.Count; i++)
        {
            var n = new Vector2Node(inpoints[i]);
            last.next = n;
            last = n;
        }
        last.next = head;

        var node = head;
        do
        {
            var a = node;
            var b = node.next!;
            var c = b.next!;
            float k = (a.point.X - b.point.X) * (c.point.Y - b.point.Y) - (a.point.Y - b.point.Y) * (c.point.X - b.point.X);
            if (MathF.Abs(k) < optimization)
            {
                node.next = c;
                if (ReferenceEquals(b, head)) break;
            }
            else node = node.next!;
        } while (!ReferenceEquals(node, head));

        var start = node;
        var cur = start;
        do
        {
            outpoints.Add(cur.point);
            cur = cur.next!;
        } while (!ReferenceEquals(cur, start));
    }

    // ---- scalar math ----

    /// <summary>
    /// value clamped to [min, max], except that a value beyond the range is let through by up to
    /// abs(bufferFactor) × the range, easing in with the overshoot (damping sets how soon it saturates).
    /// </summary>
    public static float Clamp(float value, float min, float max, float bufferFactor, float damping)
    {
        float c = value < min ? min : value > max ? max : value;
        float over = MathF.Abs(value - c);
        if (over > 0.001f)
        {
            float r = MathF.Abs(max - min);
            float t = MathF.Min(1f, over / r / damping);
            float push = MathF.Abs(bufferFactor) * r * MathF.Sin(t * 3.1415927f * 0.5f);
            c = value - c > 0f ? c + push : c - push;
        }
        return c;
    }

    /// <summary>Table sine of the angle truncated to whole degrees.</summary>
    public static float HighPerformanceSin(float angle)
    {
        if (float.IsNaN(angle) || float.IsInfinity(angle)) return float.NaN;
        if (MathF.Abs(angle) >= 2147483520f) angle %= 360f; // beyond int: already whole, reduce first
        int k = (int)angle % 360;
        return k >= 0 ? s_sin_values[k] : -s_sin_values[-k];
    }

    public static float HighPerformanceCos(float angle) => HighPerformanceSin(angle + 90f);

    /// <summary>Square root by one refinement of the fast inverse square root (about 0.2 % low); 0 for 0.</summary>
    public static float Sqrt(float number)
    {
        if (number == 0f) return 0f;
        var u = new FloatIntUnion { f = number };
        u.i = 0x5f375a86 - (u.i >> 1);
        float y = u.f;
        y *= 1.5f - 0.5f * number * y * y;
        return y * number;
    }

    // ---- colour ----

    /// <summary>The fully saturated, full-value colour of a hue in degrees (its sign ignored), with the given alpha.</summary>
    public static Color32 Hue2RGB(int hue, float alpha)
    {
        int h = Math.Abs(hue % 360); // abs after the remainder, so int.MinValue cannot overflow
        int sector = h / 60;
        float f = h % 60 / 60f;
        return sector switch
        {
            0 => Color32.FromFloats(1f, f, 0f, alpha),
            1 => Color32.FromFloats(1f - f, 1f, 0f, alpha),
            2 => Color32.FromFloats(0f, 1f, f, alpha),
            3 => Color32.FromFloats(0f, 1f - f, 1f, alpha),
            4 => Color32.FromFloats(f, 0f, 1f, alpha),
            _ => Color32.FromFloats(1f, 0f, 1f - f, alpha),
        };
    }

    /// <summary>The hue of a colour in degrees, 0 up to 360; 0 for greys.</summary>
    public static float RGB2Hue(Color32 colour)
    {
        float r = colour.Rf, g = colour.Gf, b = colour.Bf;
        float mx = MathF.Max(r, MathF.Max(g, b));
        float mn = MathF.Min(r, MathF.Min(g, b));
        if (mx == r && g >= b) return mx == mn ? 0f : (g - b) * 60f / (mx - mn);
        if (mx == r) return (g - b) * 60f / (mx - mn) + 360f;
        if (mx == g) return (b - r) * 60f / (mx - mn) + 120f;
        if (mx == b) return (r - g) * 60f / (mx - mn) + 240f;
        return 0f;
    }

    // ---- bounds ----

    /// <summary>
    /// The world-space box around an active object's mesh and those of its active descendants. An object with no
    /// mesh adds the point at its origin; an inactive object on its own gives the empty box at the world origin,
    /// and inactive children add nothing.
    /// </summary>
    public static Bounds CalcGamaObjectBoundsInWorld(GameObject go)
    {
        if (go == null || !go.ActiveInHierarchy) return new Bounds(Vector3.Zero, Vector3.Zero);
        var min = new Vector3(3.4028235e38f);
        var max = new Vector3(-3.4028235e38f);
        Grow(go, ref min, ref max);
        return Bounds.FromMinMax(min, max);
    }

    private static void Grow(GameObject go, ref Vector3 min, ref Vector3 max)
    {
        var t = go.Transform;
        var renderer = go.GetComponent<MeshRenderer>();
        var ext = renderer == null ? Vector3.Zero : PrimitiveSize(renderer!.mesh) * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -ext.X : ext.X, (i & 2) == 0 ? -ext.Y : ext.Y, (i & 4) == 0 ? -ext.Z : ext.Z);
            var w = t.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (c != null && c.ActiveInHierarchy) Grow(c, ref min, ref max);
        }
    }

    /// <summary>The built-in shapes' sizes around their origin, as the renderer builds them.</summary>
    private static Vector3 PrimitiveSize(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Plane => new Vector3(10f, 0f, 10f),
        PrimitiveMesh.Quad => new Vector3(1f, 1f, 0f),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(1f, 2f, 1f),
        PrimitiveMesh.Torus => new Vector3(1f, 0.3f, 1f),
        _ => Vector3.One,
    };

    // ---- screen shape ----

    /// <summary>Whether the screen is taller than 9:16.</summary>
    public static bool IsNotchSupport() => Screen.Width / (float)Screen.Height < 0.5625f;

    /// <summary>Whether the screen is wider than 9:16; exactly 9:16 is neither.</summary>
    public static bool IsPadSupport() => Screen.Width / (float)Screen.Height > 0.5625f;
}
