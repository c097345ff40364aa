using System.Numerics;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>The primitive shapes uploaded to the GPU once, mirrored into OpenGL space.</summary>
public sealed class GpuMeshes : IDisposable
{
    private static readonly int Levels = Enum.GetValues<MeshDetail>().Length;
    private readonly Mesh[] meshes;      // kind * Levels + detail; a level no coarser than the one above shares its mesh
    private readonly int[] triangles;
    private readonly Vector3[] halfExtents;
    private readonly float[] radii;

    /// <summary>Every primitive's triangles at each detail level, in PrimitiveMesh order (CPU only, safe off the window thread).</summary>
    public static MeshData[] BuildAll()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        var all = new MeshData[kinds.Length * Levels];
        foreach (var kind in kinds)
            for (int d = 0; d < Levels; d++)
                all[(int)kind * Levels + d] = PrimitiveBuilder.Build(kind, (MeshDetail)d);
        return all;
    }

    public GpuMeshes(MeshData[]? built = null)
    {
        built ??= BuildAll();
        var kinds = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[kinds.Length * Levels];
        triangles = new int[kinds.Length * Levels];
        halfExtents = new Vector3[kinds.Length];
        radii = new float[kinds.Length];
        foreach (var kind in kinds)
        {
            int k = (int)kind * Levels;
            for (int d = 0; d < Levels; d++)
            {
                var data = built[k + d];
                bool same = d > 0 && data.VertexCount == built[k + d - 1].VertexCount;
                meshes[k + d] = same ? meshes[k + d - 1] : Upload(data);
                triangles[k + d] = data.TriangleCount;
            }
            // culling tests a sphere around the object's origin, so measure from there
            var max = Vector3.Zero;
            float r = 0f;
            foreach (var p in built[k].Positions) { max = Vector3.Max(max, Vector3.Abs(p)); r = MathF.Max(r, p.Length()); }
            radii[(int)kind] = r;
            halfExtents[(int)kind] = max;
        }
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind * Levels];

    public Mesh Get(PrimitiveMesh kind, MeshDetail detail) => meshes[(int)kind * Levels + (int)detail];

    public int Triangles(PrimitiveMesh kind, MeshDetail detail) => triangles[(int)kind * Levels + (int)detail];

    /// <summary>
    /// The detail for a shape whose bounding sphere covers this many pixels of radius: full detail only
    /// where a segment of the coarser mesh would show as a corner.
    /// </summary>
    public static MeshDetail DetailFor(float radiusPixels) =>
        radiusPixels >= FullDetailPixels ? MeshDetail.Full
        : radiusPixels >= MediumDetailPixels ? MeshDetail.Medium
        : radiusPixels >= CoarseDetailPixels ? MeshDetail.Coarse
        : radiusPixels >= TinyDetailPixels ? MeshDetail.Tiny : MeshDetail.Micro;

    // about 15 pixels per segment of the outline at the smallest size each level is drawn at; below
    // TinyDetailPixels a segment is a few pixels and its corner stays under a pixel
    public const float FullDetailPixels = 90f, MediumDetailPixels = 28f, CoarseDetailPixels = 16f, TinyDetailPixels = 4f;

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
            if (i % Levels == 0 || meshes[i].VaoId != meshes[i - 1].VaoId) Raylib.UnloadMesh(meshes[i]);
    }
}
