using System.Numerics;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Triangles of a shape in engine space (left-handed: +X right, +Y up, +Z forward), with smooth or flat
/// normals. Triangles are wound clockwise seen from outside, the engine's front-face convention.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, turning it so it is clockwise seen from the side its vertex normals point to. One
    /// without area (where a grid meets a pole or a tip) is left out: it draws nothing, yet a software
    /// rasteriser transforms and sets it up all the same.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < MinArea) return;
        var n = Normals[a] + Normals[b] + Normals[c];
        // In a left-handed frame a clockwise triangle's cross product points away from the viewer.
        if (Vector3.Dot(face, n) > 0f) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Adds a triangle wound as given (normals computed later), leaving one without area out.</summary>
    public void AddWound(int a, int b, int c)
    {
        if (Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]).LengthSquared() < MinArea) return;
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Twice a triangle's area, squared, below which it has none worth drawing.</summary>
    private const float MinArea = 1e-14f;

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The smallest sphere around the origin-centred box that holds every vertex.</summary>
    public (Vector3 center, float radius) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, 0f);
        var min = Positions[0]; var max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var center = (min + max) * 0.5f;
        float r = 0f;
        foreach (var p in Positions) r = MathF.Max(r, Vector3.Distance(p, center));
        return (center, r);
    }

    /// <summary>Enclosed volume of a closed mesh (signed: positive when every face points out).</summary>
    public double Volume()
    {
        double v = 0;
        for (int i = 0; i < Indices.Count; i += 3)
        {
            // clockwise in a left-handed frame, so the triple product runs a, c, b
            var a = Positions[Indices[i]]; var b = Positions[Indices[i + 1]]; var c = Positions[Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(c, b)) / 6.0;
        }
        return v;
    }

    /// <summary>Replaces the normals with area-weighted averages of the faces around each vertex.</summary>
    public void ComputeSmoothNormals()
    {
        var acc = new Vector3[Positions.Count];
        for (int i = 0; i < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // clockwise in a left-handed frame: outward normal is (c - a) x (b - a)
            var n = Vector3.Cross(Positions[c] - Positions[a], Positions[b] - Positions[a]);
            acc[a] += n; acc[b] += n; acc[c] += n;
        }
        for (int i = 0; i < acc.Length; i++)
            Normals[i] = acc[i].LengthSquared() > 1e-20f ? Vector3.Normalize(acc[i]) : Vector3.UnitY;
    }
}
