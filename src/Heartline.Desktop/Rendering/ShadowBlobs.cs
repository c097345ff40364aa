using System.Numerics;
using System.Runtime.CompilerServices;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>One blob shadow: a soft disc lying on the ground, tinted by the ground's colour.</summary>
public readonly record struct ShadowBlob(Vector3 Center, float Radius, Color32 Ground, float Strength);

/// <summary>
/// Where the blob shadows fall (no drawing here): each shadow-casting shape puts a blob on the highest flat,
/// level ground under its centre (floors, planes, flat slabs). Most of a level stands still, so what each
/// renderer is (caster, ground or neither), its extent and the ground under it are kept between frames, keyed
/// by its transform's version: a frame searches ground only for the shapes that moved, or for all of them
/// after the ground itself changed.
/// </summary>
public sealed class ShadowBlobs
{
    /// <summary>Shapes this far above their ground cast no blob.</summary>
    public const float MaxHeight = 4f;
    /// <summary>
    /// A flat shape narrower than twice this (a shoe's sole, a road marking) is no ground: a figure's blob laid
    /// on it spilled across the floor in its colour, a red disc under a standing hero with red soles.
    /// </summary>
    public const float MinGroundHalfSize = 0.25f;
    private readonly Func<PrimitiveMesh, Vector3> halfExtents;
    private readonly List<Receiver> receivers = new();
    private Slot[] slots = [];
    private IReadOnlyList<MeshRenderer>? lastList;
    private int lastSetVersion, epoch;
    private bool receiversStale = true;

    /// <param name="halfExtents">Half size of each primitive's box around its origin, before scaling.</param>
    public ShadowBlobs(Func<PrimitiveMesh, Vector3> halfExtents) => this.halfExtents = halfExtents;

    /// <summary>Ground searches the last frame made (shapes that moved, or all in view after the ground changed).</summary>
    public int SearchesLastFrame { get; private set; }

    /// <summary>Flat shapes that take shadows, as of the last frame.</summary>
    public int ReceiverCount => receivers.Count;

    private enum Kind : byte { None, Caster, Receiver }

    private struct Slot
    {
        public bool Known;
        public uint Version;
        public PrimitiveMesh Mesh;
        public Color32 Color;
        public bool Casts;
        public Kind Kind;
        /// <summary>A caster's world half extents.</summary>
        public Vector3 Extent;
        /// <summary>A caster's ground (an index into the receivers) as of <see cref="GroundEpoch"/>; -1: none.</summary>
        public int Ground;
        public int GroundEpoch;
    }

    private struct Receiver
    {
        public Vector3 Position;
        public Quaternion Inverse;
        public float Top, HalfX, HalfZ;
        public bool LocalYIsDepth; // an upward-facing quad spans its local x and y
        public Color32 Color;
        /// <summary>Squared distance across the ground beyond which nothing is over it (infinite when tilted).</summary>
        public float ReachSquared;
    }

    /// <summary>The blobs that may show in the view, with light from this direction (engine space), into the list.</summary>
    // compiled optimised at once: its loops would otherwise run unoptimised for the first frames
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Find(in ViewFrustum frustum, Vector3 lightDirection, List<ShadowBlob> into)
    {
        into.Clear();
        var list = RenderRegistry.Renderers;
        Refresh(list);
        SearchesLastFrame = 0;
        if (receivers.Count == 0) return;
        var lean = lightDirection.Y < -0.2f ? new Vector3(lightDirection.X, 0f, lightDirection.Z) / -lightDirection.Y * 0.5f : Vector3.Zero;
        float leanReach = lean.Length() * 3f;
        if (into.Capacity < list.Count) into.Capacity = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            ref var s = ref slots[i];
            if (s.Kind != Kind.Caster) continue;
            var pos = list[i].Transform.Position;
            var ext = s.Extent;
            // a blob lies at most MaxHeight under the shape, leaned and spread at most this far: casters
            // whose every possible blob is out of view skip the search for their ground
            float reach = ext.Y + MaxHeight + leanReach + MathF.Max(ext.X, ext.Z) * (1.45f + 0.15f * MaxHeight) + 0.1f;
            if (!frustum.Intersects(pos, reach)) continue;
            if (s.GroundEpoch != epoch)
            {
                s.Ground = FindGround(pos);
                s.GroundEpoch = epoch;
                SearchesLastFrame++;
            }
            if (s.Ground < 0) continue;
            var ground = receivers[s.Ground];
            float height = MathF.Max(0f, pos.Y - ext.Y - ground.Top);
            float strength = 0.9f * (1f - Mathf.Clamp01(height / MaxHeight));
            if (strength < 0.03f) continue;
            float radius = MathF.Max(ext.X, ext.Z) * (1.45f + 0.15f * height) + 0.08f;
            // lifted shapes cast a little way along the light, which tells their height at a glance
            var center = new Vector3(pos.X, ground.Top + 0.02f, pos.Z) + lean * MathF.Min(height, 3f);
            if (!frustum.Intersects(center, radius)) continue;
            into.Add(new ShadowBlob(center, radius, ground.Color, strength));
        }
    }

    /// <summary>
    /// Brings each renderer's slot up to date: only those whose pose, mesh, shadow switch or (for ground)
    /// colour changed are looked at again; the ground list is built again when any ground changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh(IReadOnlyList<MeshRenderer> list)
    {
        int setVersion = RenderRegistry.RendererSetVersion;
        if (!ReferenceEquals(list, lastList) || setVersion != lastSetVersion)
        {
            // renderers joined or left (or another world): slots follow the registry's order, which changed
            lastList = list;
            lastSetVersion = setVersion;
            if (slots.Length < list.Count) slots = new Slot[Math.Max(list.Count, slots.Length * 2)];
            Array.Clear(slots);
            receiversStale = true;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            ref var s = ref slots[i];
            uint version = r.Transform.Version;
            if (s.Known && s.Version == version && s.Mesh == r.mesh && s.Casts == r.castShadow)
            {
                if (s.Kind == Kind.Caster || s.Color == r.color) continue;
                // the colour of flat shapes decides whether they take shadows and tints the blobs on them
            }
            if (s.Kind == Kind.Receiver) receiversStale = true;
            s.Known = true;
            s.Version = version;
            s.Mesh = r.mesh;
            s.Casts = r.castShadow;
            s.Color = r.color;
            s.GroundEpoch = -1;
            if (IsFlat(r))
            {
                s.Kind = IsGround(r) ? Kind.Receiver : Kind.None;
                if (s.Kind == Kind.Receiver) receiversStale = true;
            }
            else if (r.castShadow)
            {
                var tr = r.Transform;
                s.Kind = Kind.Caster;
                s.Extent = WorldHalfExtents(halfExtents(r.mesh), tr.Rotation, tr.LossyScale);
            }
            else s.Kind = Kind.None;
        }
        if (!receiversStale) return;
        receiversStale = false;
        epoch++; // every caster searches its ground again
        receivers.Clear();
        if (receivers.Capacity < list.Count) receivers.Capacity = list.Count;
        for (int i = 0; i < list.Count; i++)
            if (slots[i].Kind == Kind.Receiver) receivers.Add(ToReceiver(list[i]));
    }

    /// <summary>The highest ground whose top is below the point and whose footprint holds it; -1 for none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FindGround(Vector3 pos)
    {
        int best = -1;
        float bestTop = float.NegativeInfinity;
        for (int i = 0; i < receivers.Count; i++)
        {
            var rc = receivers[i];
            if (rc.Top > pos.Y || (best >= 0 && rc.Top <= bestTop)) continue;
            float dx = pos.X - rc.Position.X, dz = pos.Z - rc.Position.Z;
            if (dx * dx + dz * dz > rc.ReachSquared) continue;
            var local = Vector3.Transform(pos - rc.Position, rc.Inverse);
            float across = local.X, along = rc.LocalYIsDepth ? local.Y : local.Z;
            if (MathF.Abs(across) > rc.HalfX || MathF.Abs(along) > rc.HalfZ) continue;
            best = i;
            bestTop = rc.Top;
        }
        return best;
    }

    /// <summary>Flat, level shapes are ground: they take shadows and cast none.</summary>
    public static bool IsFlat(MeshRenderer r)
    {
        switch (r.mesh)
        {
            case PrimitiveMesh.Plane:
                return r.Transform.Up.Y > 0.9f;
            case PrimitiveMesh.Quad:
                return MathF.Abs(r.Transform.Forward.Y) > 0.9f;
            case PrimitiveMesh.Cube:
                var s = r.Transform.LossyScale;
                return r.Transform.Up.Y > 0.9f && MathF.Abs(s.Y) <= 0.35f * MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Z));
            default:
                return false;
        }
    }

    /// <summary>Whether a shape takes the blobs of what stands over it: flat, level, opaque, and ground-sized.</summary>
    public static bool IsGround(MeshRenderer r)
    {
        if (r.color.A < 200 || !IsFlat(r)) return false;
        var (halfX, halfZ) = Footprint(r.mesh, Vector3.Abs(r.Transform.LossyScale));
        return MathF.Min(halfX, halfZ) >= MinGroundHalfSize;
    }

    /// <summary>Half the width and depth of a flat shape's top, for its scale.</summary>
    private static (float halfX, float halfZ) Footprint(PrimitiveMesh mesh, Vector3 s) => mesh switch
    {
        PrimitiveMesh.Plane => (5f * s.X, 5f * s.Z),
        PrimitiveMesh.Quad => (0.5f * s.X, 0.5f * s.Y),
        _ => (0.5f * s.X, 0.5f * s.Z),
    };

    private static Receiver ToReceiver(MeshRenderer r)
    {
        var rc = default(Receiver);
        var t = r.Transform;
        var s = Vector3.Abs(t.LossyScale);
        rc.Position = t.Position;
        rc.Inverse = Quaternion.Inverse(t.Rotation);
        rc.Color = r.color;
        (rc.HalfX, rc.HalfZ) = Footprint(r.mesh, s);
        rc.LocalYIsDepth = r.mesh == PrimitiveMesh.Quad;
        rc.Top = r.mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad ? rc.Position.Y : rc.Position.Y + 0.5f * s.Y;
        // a level receiver turns only about the vertical, so its footprint stays within this circle (what is
        // left of a tilt shifts it by millimetres within the height a blob is cast from); a tilted one leans
        // further, and is always searched
        float normalY = MathF.Abs(r.mesh == PrimitiveMesh.Quad ? t.Forward.Y : t.Up.Y);
        float reach = MathF.Sqrt(rc.HalfX * rc.HalfX + rc.HalfZ * rc.HalfZ) + 0.05f;
        rc.ReachSquared = normalY > 0.99999f ? reach * reach : float.PositiveInfinity;
        return rc;
    }

    /// <summary>Half size of the world-aligned box around a rotated, scaled local box.</summary>
    public static Vector3 WorldHalfExtents(Vector3 localHalf, Quaternion rotation, Vector3 scale)
    {
        var e = localHalf * Vector3.Abs(scale);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
    }
}
