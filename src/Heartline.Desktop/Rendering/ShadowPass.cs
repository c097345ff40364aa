using System.Numerics;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Draws the blob shadows (<see cref="ShadowBlobs"/> finds them) in one draw: every blob's octagon goes into
/// one vertex buffer, kept between frames. Blobs are blended by minimum, so parts of one figure never stack
/// into a dark smudge.
/// </summary>
public sealed unsafe class ShadowPass : IDisposable
{
    private const int GlMin = 0x8007, GlOne = 1;
    /// <summary>Corners of a blob's octagon, and the triangles between them.</summary>
    private const int Corners = 8, TrianglesPerBlob = 6;
    /// <summary>Blobs a draw holds: its corners are numbered in 16 bits.</summary>
    private const int BlobsPerDraw = 65536 / Corners - 1;
    private readonly Shader shader;
    private readonly ShadowBlobs blobs;
    private readonly List<ShadowBlob> found = new();
    private Material material;
    private Mesh mesh;
    private int capacity;
    private float[] positions = [];
    private byte[] colors = [];

    public int DrawnLastFrame { get; private set; }

    /// <summary>Ground searches the last frame made (see <see cref="ShadowBlobs"/>).</summary>
    public int SearchesLastFrame => blobs.SearchesLastFrame;

    public ShadowPass(GpuMeshes meshes, Shader shader)
    {
        this.shader = shader;
        blobs = new ShadowBlobs(meshes.HalfExtents);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>tan 22.5°: half the side of the octagon around a unit circle.</summary>
    private const float OctagonHalfSide = 0.41421356f;

    /// <summary>
    /// The octagon around the blob's circle, as (x, z) times the radius from its centre: nothing outside the
    /// circle darkens, so a square's corners were a sixth of the blob's pixels for nothing.
    /// </summary>
    private static readonly Vector2[] Octagon =
    [
        new(-1f, -OctagonHalfSide), new(1f, -OctagonHalfSide), new(1f, OctagonHalfSide), new(-1f, OctagonHalfSide),
        new(OctagonHalfSide, 1f), new(-OctagonHalfSide, 1f), new(-OctagonHalfSide, -1f), new(OctagonHalfSide, -1f),
    ];

    /// <summary>The band across the middle, then the caps above and below it.</summary>
    private static readonly ushort[] OctagonTriangles = [0, 1, 2, 0, 2, 3, 3, 2, 4, 3, 4, 5, 6, 7, 1, 6, 1, 0];

    public void Draw(in ViewFrustum frustum, Vector3 lightDirection)
    {
        // room for every renderer of the scene casting at once: a view showing more casters than before then
        // grows nothing mid-level (it did, by up to 98 KB in a frame)
        int renderers = RenderRegistry.Renderers.Count;
        if (found.Capacity < renderers) found.Capacity = renderers;
        Reserve(Math.Min(renderers, BlobsPerDraw));
        blobs.Find(frustum, lightDirection, found);
        DrawnLastFrame = found.Count;
        if (found.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int first = 0; first < found.Count; first += capacity) DrawBlobs(first, Math.Min(capacity, found.Count - first));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void DrawBlobs(int first, int count)
    {
        for (int b = 0; b < count; b++)
        {
            var blob = found[first + b];
            var c = blob.Center;
            float r = blob.Radius;
            byte a = (byte)Math.Clamp((int)(blob.Strength * 255f), 0, 255);
            int p = b * Corners * 3, q = b * Corners * 4;
            for (int k = 0; k < Corners; k++, p += 3, q += 4)
            {
                var o = Octagon[k];
                // engine z is mirrored for OpenGL
                positions[p] = c.X + r * o.X; positions[p + 1] = c.Y; positions[p + 2] = -(c.Z + r * o.Y);
                colors[q] = blob.Ground.R; colors[q + 1] = blob.Ground.G; colors[q + 2] = blob.Ground.B; colors[q + 3] = a;
            }
        }
        fixed (float* v = positions) Raylib.UpdateMeshBuffer(mesh, 0, v, count * Corners * 3 * sizeof(float), 0);
        fixed (byte* col = colors) Raylib.UpdateMeshBuffer(mesh, 3, col, count * Corners * 4, 0);
        var part = mesh;
        part.VertexCount = count * Corners;
        part.TriangleCount = count * TrianglesPerBlob;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
    }

    /// <summary>Room for this many blobs a draw: grows with the scene, made again only when it must grow.</summary>
    private void Reserve(int blobCount)
    {
        if (blobCount <= capacity) return;
        int n = Math.Min(BlobsPerDraw, Math.Max(blobCount, capacity * 2));
        if (capacity > 0) Raylib.UnloadMesh(mesh);
        capacity = n;
        positions = new float[n * Corners * 3];
        colors = new byte[n * Corners * 4];
        mesh = new Mesh(n * Corners, n * TrianglesPerBlob);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<float>();
        var idx = mesh.IndicesAs<ushort>();
        for (int b = 0; b < n; b++)
        {
            // the texture coordinates span the square around the circle
            for (int k = 0; k < Corners; k++)
            {
                uv[(b * Corners + k) * 2] = 0.5f + 0.5f * Octagon[k].X;
                uv[(b * Corners + k) * 2 + 1] = 0.5f + 0.5f * Octagon[k].Y;
            }
            for (int t = 0; t < OctagonTriangles.Length; t++) idx[b * OctagonTriangles.Length + t] = (ushort)(b * Corners + OctagonTriangles[t]);
        }
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        if (capacity > 0) Raylib.UnloadMesh(mesh);
        capacity = 0;
        // the material shares the scene's shader, so only its own maps go
        Raylib.MemFree(material.Maps);
    }
}
