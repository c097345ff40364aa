using System.Numerics;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>The primitive shapes uploaded to the GPU once, mirrored into OpenGL space.</summary>
public sealed class GpuMeshes : IDisposable
{
    private readonly Mesh[] meshes;
    private readonly Mesh[] lowMeshes;
    private readonly Vector3[] halfExtents;
    private readonly float[] radii;

    /// <summary>Every primitive's triangles, in PrimitiveMesh order (CPU only, safe off the window thread).</summary>
    /// <summary>Every primitive's triangles, full then coarse, in PrimitiveMesh order (CPU only, safe off the window thread).</summary>
    public static MeshData[] BuildAll()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        var all = new MeshData[kinds.Length * 2];
        foreach (var kind in kinds)
        {
            all[(int)kind] = PrimitiveBuilder.Build(kind);
            all[kinds.Length + (int)kind] = PrimitiveBuilder.BuildLow(kind);
        }
        return all;
    }

    public GpuMeshes(MeshData[]? built = null)
    {
        built ??= BuildAll();
        var kinds = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[kinds.Length];
        lowMeshes = new Mesh[kinds.Length];
        halfExtents = new Vector3[kinds.Length];
        radii = new float[kinds.Length];
        foreach (var kind in kinds)
        {
            var data = built[(int)kind];
            meshes[(int)kind] = Upload(data);
            var low = built[kinds.Length + (int)kind];
            lowMeshes[(int)kind] = ReferenceEquals(low, data) || low.VertexCount == data.VertexCount ? meshes[(int)kind] : Upload(low);
            // culling tests a sphere around the object's origin, so measure from there
            var max = Vector3.Zero;
            float r = 0f;
            foreach (var p in data.Positions) { max = Vector3.Max(max, Vector3.Abs(p)); r = MathF.Max(r, p.Length()); }
            radii[(int)kind] = r;
            halfExtents[(int)kind] = max;
        }
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    public Mesh Get(PrimitiveMesh kind, bool low) => low ? lowMeshes[(int)kind] : meshes[(int)kind];

    /// <summary>Radius of a sphere around the shape's origin that holds it, before scaling.</summary>
    public float Radius(PrimitiveMesh kind) => radii[(int)kind];

    /// <summary>Half size of the shape's box around its origin, before scaling.</summary>
    public Vector3 HalfExtents(PrimitiveMesh kind) => halfExtents[(int)kind];

    /// <summary>Copies engine-space triangles into a raylib mesh: z negated; the mirror itself turns the engine's clockwise faces into OpenGL's counter-clockwise ones.</summary>
    public static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i]; var q = data.Normals[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = -p.Z;
            n[i * 3] = q.X; n[i * 3 + 1] = q.Y; n[i * 3 + 2] = -q.Z;
        }
        // clockwise-from-outside in the engine's left-handed frame becomes counter-clockwise once mirrored
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            if (lowMeshes[i].VaoId != meshes[i].VaoId) Raylib.UnloadMesh(lowMeshes[i]);
            Raylib.UnloadMesh(meshes[i]);
        }
    }
}
