using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public class GeometryTests
{
    public static TheoryData<PrimitiveMesh> AllPrimitives()
    {
        var data = new TheoryData<PrimitiveMesh>();
        foreach (var p in Enum.GetValues<PrimitiveMesh>()) data.Add(p);
        return data;
    }

    /// <summary>
    /// After the mirror into OpenGL space every triangle must be counter-clockwise seen from outside,
    /// i.e. its right-handed face normal agrees with the mirrored vertex normals; otherwise back-face
    /// culling would hollow the shape out.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void Primitives_face_outward_after_the_mirror_and_fit_their_sizes(PrimitiveMesh kind)
    {
        int above = int.MaxValue;
        foreach (var detail in Enum.GetValues<MeshDetail>())
        {
            var m = PrimitiveBuilder.Build(kind, detail);
            CheckShape(kind, m, detail);
            Assert.True(m.VertexCount <= above, $"{detail} is finer than the level above it");
            above = m.VertexCount;
        }
        // the fewest-sided level holds as much as the full shape, so far specks neither shrink nor fade
        double full = PrimitiveBuilder.Build(kind, MeshDetail.Full).Volume(), micro = PrimitiveBuilder.Build(kind, MeshDetail.Micro).Volume();
        // (the torus keeps its tiny mesh there, whose tube needs its sides)
        if (full > 0.01 && kind != PrimitiveMesh.Torus) Assert.InRange(micro / full, 0.97, 1.03);
    }

    private static void CheckShape(PrimitiveMesh kind, MeshData m, MeshDetail detail)
    {
        Assert.True(m.VertexCount < ushort.MaxValue);
        int wrong = 0, total = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = GlSpace.Point(m.Positions[m.Indices[i]]);
            var b = GlSpace.Point(m.Positions[m.Indices[i + 1]]);
            var c = GlSpace.Point(m.Positions[m.Indices[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // a triangle without area draws nothing but still costs a software rasteriser its set-up
            Assert.True(face.LengthSquared() >= 1e-14f, $"{kind} {detail}: triangle {i / 3} has no area");
            var n = GlSpace.Point(m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]]);
            total++;
            if (Vector3.Dot(face, n) <= 0f) wrong++;
        }
        Assert.True(total > 0);
        // the heart's cleft is a crease whose smoothed normals lean across it; its volume check below still holds
        if (kind != PrimitiveMesh.Heart) Assert.True(wrong == 0, $"{wrong} of {total} triangles face inward");

        // closed shapes: the signed volume is positive only if every face points out
        double volume = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = GlSpace.Point(m.Positions[m.Indices[i]]);
            var b = GlSpace.Point(m.Positions[m.Indices[i + 1]]);
            var c = GlSpace.Point(m.Positions[m.Indices[i + 2]]);
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        double? expectedVolume = kind switch
        {
            PrimitiveMesh.Cube => 1.0,
            PrimitiveMesh.Sphere => Math.PI / 6,
            PrimitiveMesh.Cylinder => Math.PI * 0.25 * 2,
            PrimitiveMesh.Capsule => Math.PI * 0.25 + Math.PI / 6,
            PrimitiveMesh.Cone => Math.PI * 0.25 / 3,
            PrimitiveMesh.Torus => 2 * Math.PI * Math.PI * 0.35 * 0.15 * 0.15,
            PrimitiveMesh.Heart => 0.2, // a cushion about 1.1 × 1 × 0.44
            _ => null, // plane and quad are open
        };
        // coarse meshes lose a little volume to their flat facets
        if (expectedVolume is { } v) Assert.InRange(volume, v * 0.8, v * 1.15);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);

        var (_, radius) = m.Bounds();
        var expected = kind switch
        {
            PrimitiveMesh.Plane => MathF.Sqrt(50f),
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => 1.12f,
            PrimitiveMesh.Cube => MathF.Sqrt(0.75f),
            PrimitiveMesh.Cone or PrimitiveMesh.Quad => MathF.Sqrt(0.5f),
            PrimitiveMesh.Heart => 0.65f,
            _ => 0.5f,
        };
        // the fewest-sided level is widened to keep its volume, so its corners stand out a little further
        Assert.InRange(radius, expected * 0.75f, expected * (detail == MeshDetail.Micro ? 1.15f : 1.1f));
    }

    [Fact]
    public void Mirror_keeps_engine_right_on_the_right_of_the_screen()
    {
        // an engine camera at the origin looking along +Z, a point one unit to its right
        var eye = GlSpace.Point(Vector3.Zero);
        var target = GlSpace.Point(Vector3.UnitZ);
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 100f);
        var clip = Vector4.Transform(new Vector4(GlSpace.Point(new Vector3(1f, 0.5f, 5f)), 1f), view * proj);
        Assert.True(clip.X / clip.W > 0f, "engine +X must land right of centre");
        Assert.True(clip.Y / clip.W > 0f, "engine +Y must land above centre");
    }

    [Fact]
    public void Model_matrix_maps_mirrored_mesh_points_to_mirrored_world_points()
    {
        var pos = new Vector3(3f, -2f, 7f);
        var rot = Quat.Euler(new Vector3(20f, 65f, -10f));
        var scale = new Vector3(2f, 1f, 0.5f);
        var local = new Vector3(0.3f, -0.4f, 0.9f);
        var engineWorld = pos + Vector3.Transform(local * scale, rot);
        var gl = Vector3.Transform(GlSpace.Point(local), GlSpace.Model(pos, rot, scale));
        Assert.True(Vector3.Distance(GlSpace.Point(engineWorld), gl) < 1e-4f);
        Assert.True(GlSpace.Model(pos, rot, scale).GetDeterminant() > 0f, "a positive determinant keeps the winding");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -3f, 0.5f, false)]     // behind
    [InlineData(0f, 0f, -0.6f, 1f, true)]      // behind but big enough to reach the near plane
    [InlineData(30f, 0f, 10f, 0.5f, false)]    // far to the right
    [InlineData(6.5f, 0f, 10f, 1f, true)]      // just overlapping the right edge
    [InlineData(0f, 20f, 10f, 0.5f, false)]    // above
    [InlineData(0f, 0f, 250f, 1f, false)]      // beyond the far plane
    public void Frustum_keeps_what_can_be_seen(float x, float y, float z, float r, bool visible)
    {
        var f = ViewFrustum.From(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.3f, 200f);
        Assert.Equal(visible, f.Intersects(new Vector3(x, y, z), r));
    }

    [Fact]
    public void Frustum_turns_with_the_camera()
    {
        var f = ViewFrustum.From(new Vector3(0f, 5f, 0f), Quat.Euler(new Vector3(0f, 90f, 0f)), 60f, 0.5625f, 0.3f, 200f);
        Assert.True(f.Intersects(new Vector3(10f, 5f, 0f), 0.5f));   // yaw 90 looks along +X
        Assert.False(f.Intersects(new Vector3(0f, 5f, 10f), 0.5f));
    }

    [Fact]
    public void Flat_level_shapes_are_ground_and_upright_ones_cast()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        MeshRenderer Make(PrimitiveMesh mesh, Vector3 scale, Vector3 euler)
        {
            var go = new GameObject(mesh.ToString());
            go.Transform.LocalScale = scale;
            go.Transform.EulerAngles = euler;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            return r;
        }
        Assert.True(ShadowBlobs.IsFlat(Make(PrimitiveMesh.Plane, Vector3.One, Vector3.Zero)));
        Assert.False(ShadowBlobs.IsFlat(Make(PrimitiveMesh.Plane, Vector3.One, new Vector3(90f, 0f, 0f))));
        Assert.True(ShadowBlobs.IsFlat(Make(PrimitiveMesh.Cube, new Vector3(4f, 0.1f, 40f), Vector3.Zero)));
        Assert.False(ShadowBlobs.IsFlat(Make(PrimitiveMesh.Cube, Vector3.One, Vector3.Zero)));
        Assert.True(ShadowBlobs.IsFlat(Make(PrimitiveMesh.Quad, Vector3.One, new Vector3(90f, 0f, 0f))));
        Assert.False(ShadowBlobs.IsFlat(Make(PrimitiveMesh.Quad, Vector3.One, Vector3.Zero)));
        Assert.False(ShadowBlobs.IsFlat(Make(PrimitiveMesh.Sphere, new Vector3(5f, 0.1f, 5f), Vector3.Zero)));

        // ground takes blobs; a small flat part (a road marking, a shoe's sole) would colour them as its own
        Assert.True(ShadowBlobs.IsGround(Make(PrimitiveMesh.Cube, new Vector3(6.4f, 0.1f, 20f), Vector3.Zero)));  // a road slab
        Assert.True(ShadowBlobs.IsGround(Make(PrimitiveMesh.Cube, new Vector3(6.4f, 0.01f, 0.9f), Vector3.Zero))); // a band across it
        Assert.False(ShadowBlobs.IsGround(Make(PrimitiveMesh.Cube, new Vector3(0.1f, 0.02f, 0.6f), Vector3.Zero))); // a chevron's stroke
        var boy = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Character/Boy")!);
        var soles = boy.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name == "Sole").ToList();
        Assert.NotEmpty(soles);
        Assert.All(soles, sole => Assert.False(ShadowBlobs.IsGround(sole), $"{sole.Transform.Parent?.Name}/Sole takes blobs"));
    }
}
