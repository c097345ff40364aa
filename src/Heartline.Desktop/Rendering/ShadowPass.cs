using System.Numerics;
using System.Runtime.CompilerServices;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Soft round shadows: each shadow-casting shape puts a blob on the highest flat ground below it (floors,
/// planes, flat slabs). Blobs are blended by minimum, so parts of one figure never stack into a dark smudge.
/// </summary>
public sealed class ShadowPass
{
    private const int GlMin = 0x8007, GlOne = 1;
    /// <summary>Shapes this far above their ground cast no blob.</summary>
    private const float MaxHeight = 4f;
    /// <summary>
    /// A flat shape narrower than twice this (a shoe's sole, a road marking) is no ground: a figure's blob laid
    /// on it spilled across the floor in its colour, a red disc under a standing hero with red soles.
    /// </summary>
    private const float MinGroundHalfSize = 0.25f;
    private readonly GpuMeshes meshes;
    private readonly Shader shader;
    private readonly List<Receiver> receivers = new();

    public int DrawnLastFrame { get; private set; }

    public ShadowPass(GpuMeshes meshes, Shader shader)
    {
        this.meshes = meshes;
        this.shader = shader;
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

    // compiled optimised at once (as FindGround): their loops would otherwise run unoptimised for the first
    // frames, about 20 ms more each frame at the start
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(in ViewFrustum frustum, Vector3 lightDirection)
    {
        var lean = lightDirection.Y < -0.2f ? new Vector3(lightDirection.X, 0f, lightDirection.Z) / -lightDirection.Y * 0.5f : Vector3.Zero;
        float leanReach = lean.Length() * 3f;
        var list = RenderRegistry.Renderers;
        receivers.Clear();
        if (receivers.Capacity < list.Count) receivers.Capacity = list.Count;
        for (int i = 0; i < list.Count; i++)
            if (TryReceiver(list[i], out var rc)) receivers.Add(rc);
        DrawnLastFrame = 0;
        if (receivers.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        int drawn = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.castShadow || IsFlat(r)) continue;
            var tr = r.Transform;
            var pos = tr.Position;
            var ext = WorldHalfExtents(meshes.HalfExtents(r.mesh), tr.Rotation, tr.LossyScale);
            // a blob lies at most MaxHeight under the shape, leaned and spread at most this far: casters
            // whose every possible blob is out of view skip the search for their ground
            float reach = ext.Y + MaxHeight + leanReach + MathF.Max(ext.X, ext.Z) * (1.45f + 0.15f * MaxHeight) + 0.1f;
            if (!frustum.Intersects(pos, reach)) continue;
            float bottom = pos.Y - ext.Y;
            if (!FindGround(pos, out var ground)) continue;
            float height = MathF.Max(0f, bottom - ground.Top);
            float strength = 0.9f * (1f - Mathf.Clamp01(height / MaxHeight));
            if (strength < 0.03f) continue;
            float radius = MathF.Max(ext.X, ext.Z) * (1.45f + 0.15f * height) + 0.08f;
            // lifted shapes cast a little way along the light, which tells their height at a glance
            var center = new Vector3(pos.X, ground.Top + 0.02f, pos.Z) + lean * MathF.Min(height, 3f);
            if (!frustum.Intersects(center, radius)) continue;
            Octagon(center, radius, ground.Color, strength);
            drawn++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        DrawnLastFrame = drawn;
    }

    /// <summary>tan 22.5°: half the side of the octagon around a unit circle.</summary>
    private const float OctagonHalfSide = 0.41421356f;

    /// <summary>
    /// The blob as an octagon around its circle (three quads): nothing outside the circle darkens, so the
    /// square's corners were a sixth of the blob's pixels for nothing.
    /// </summary>
    private static void Octagon(Vector3 c, float r, Color32 ground, float strength)
    {
        byte a = (byte)Math.Clamp((int)(strength * 255f), 0, 255);
        Rlgl.Color4ub(ground.R, ground.G, ground.B, a);
        const float t = OctagonHalfSide;
        Corner(c, r, -1f, -t); Corner(c, r, 1f, -t); Corner(c, r, 1f, t); Corner(c, r, -1f, t);
        Corner(c, r, -1f, t); Corner(c, r, 1f, t); Corner(c, r, t, 1f); Corner(c, r, -t, 1f);
        Corner(c, r, -t, -1f); Corner(c, r, t, -1f); Corner(c, r, 1f, -t); Corner(c, r, -1f, -t);
    }

    /// <summary>A corner at (x, z) times the radius from the centre; the texture coordinates span the square around the circle.</summary>
    private static void Corner(Vector3 c, float r, float x, float z)
    {
        Rlgl.TexCoord2f(0.5f + 0.5f * x, 0.5f + 0.5f * z);
        // engine z is mirrored for OpenGL
        Rlgl.Vertex3f(c.X + r * x, c.Y, -(c.Z + r * z));
    }

    /// <summary>The highest ground whose top is below the shape's centre and whose footprint holds it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FindGround(Vector3 pos, out Receiver best)
    {
        best = default;
        bool found = false;
        for (int i = 0; i < receivers.Count; i++)
        {
            var rc = receivers[i];
            if (rc.Top > pos.Y || (found && rc.Top <= best.Top)) continue;
            float dx = pos.X - rc.Position.X, dz = pos.Z - rc.Position.Z;
            if (dx * dx + dz * dz > rc.ReachSquared) continue;
            var local = Vector3.Transform(pos - rc.Position, rc.Inverse);
            float across = local.X, along = rc.LocalYIsDepth ? local.Y : local.Z;
            if (MathF.Abs(across) > rc.HalfX || MathF.Abs(along) > rc.HalfZ) continue;
            best = rc;
            found = true;
        }
        return found;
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

    /// <summary>Whether the shape takes the blobs of what stands over it.</summary>
    public static bool IsGround(MeshRenderer r) => TryReceiver(r, out _);

    private static bool TryReceiver(MeshRenderer r, out Receiver rc)
    {
        rc = default;
        if (r.color.A < 200 || !IsFlat(r)) return false;
        var t = r.Transform;
        var s = Vector3.Abs(t.LossyScale);
        rc.Position = t.Position;
        rc.Inverse = Quaternion.Inverse(t.Rotation);
        rc.Color = r.color;
        switch (r.mesh)
        {
            case PrimitiveMesh.Plane:
                rc.Top = rc.Position.Y; rc.HalfX = 5f * s.X; rc.HalfZ = 5f * s.Z;
                break;
            case PrimitiveMesh.Quad:
                rc.Top = rc.Position.Y; rc.HalfX = 0.5f * s.X; rc.HalfZ = 0.5f * s.Y; rc.LocalYIsDepth = true;
                break;
            default:
                rc.Top = rc.Position.Y + 0.5f * s.Y; rc.HalfX = 0.5f * s.X; rc.HalfZ = 0.5f * s.Z;
                break;
        }
        if (MathF.Min(rc.HalfX, rc.HalfZ) < MinGroundHalfSize) return false;
        // a level receiver turns only about the vertical, so its footprint stays within this circle (what is
        // left of a tilt shifts it by millimetres within the height a blob is cast from); a tilted one leans
        // further, and is always searched
        float normalY = MathF.Abs(r.mesh == PrimitiveMesh.Quad ? t.Forward.Y : t.Up.Y);
        float reach = MathF.Sqrt(rc.HalfX * rc.HalfX + rc.HalfZ * rc.HalfZ) + 0.05f;
        rc.ReachSquared = normalY > 0.99999f ? reach * reach : float.PositiveInfinity;
        return true;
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
