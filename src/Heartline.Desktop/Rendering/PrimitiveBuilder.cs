using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Builds the engine's primitive shapes. Sizes follow the usual engine conventions: cube 1, sphere
/// diameter 1, cylinder and capsule 2 tall with diameter 1, plane 10×10 facing up, quad 1×1 facing -Z,
/// cone 1 tall with base diameter 1, torus 1 across lying flat, heart about 1 tall facing -Z.
/// </summary>
public static class PrimitiveBuilder
{
    public static MeshData Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(0.5f, 32, 20),
        PrimitiveMesh.Cylinder => Cylinder(0.5f, 2f, 32),
        PrimitiveMesh.Capsule => Capsule(0.5f, 2f, 32, 10),
        PrimitiveMesh.Plane => Plane(10f),
        PrimitiveMesh.Cone => Cone(0.5f, 1f, 32),
        PrimitiveMesh.Quad => Quad(),
        PrimitiveMesh.Torus => Torus(0.35f, 0.15f, 40, 16),
        PrimitiveMesh.Heart => Heart(64, 10),
        _ => Cube(),
    };

    /// <summary>
    /// The shape at a level of detail: round shapes get fewer segments as they cover fewer pixels
    /// (flat shapes have one level). A segment stays a few pixels long at the sizes each level is drawn at.
    /// </summary>
    public static MeshData Build(PrimitiveMesh kind, MeshDetail detail) => detail switch
    {
        MeshDetail.Medium => kind switch
        {
            PrimitiveMesh.Sphere => Sphere(0.5f, 20, 12),
            PrimitiveMesh.Cylinder => Cylinder(0.5f, 2f, 20),
            PrimitiveMesh.Capsule => Capsule(0.5f, 2f, 20, 5),
            PrimitiveMesh.Cone => Cone(0.5f, 1f, 20),
            PrimitiveMesh.Torus => Torus(0.35f, 0.15f, 24, 10),
            PrimitiveMesh.Heart => Heart(40, 6),
            _ => Build(kind),
        },
        MeshDetail.Coarse => BuildLow(kind),
        MeshDetail.Tiny => kind switch
        {
            PrimitiveMesh.Sphere => Sphere(0.5f, 8, 5),
            PrimitiveMesh.Cylinder => Cylinder(0.5f, 2f, 8),
            PrimitiveMesh.Capsule => Capsule(0.5f, 2f, 8, 2),
            PrimitiveMesh.Cone => Cone(0.5f, 1f, 8),
            PrimitiveMesh.Torus => Torus(0.35f, 0.15f, 12, 7),
            PrimitiveMesh.Heart => Heart(18, 2),
            _ => Build(kind),
        },
        MeshDetail.Micro => Micro(kind),
        _ => Build(kind),
    };

    /// <summary>
    /// Shapes a few pixels across (far flowers, buttons, eyes): six sides hold the outline to under a pixel.
    /// A polygon that few-sided sits inside the round outline, so the shape is widened across its facets
    /// until it holds as much as the full mesh; otherwise far specks would shrink and fade.
    /// </summary>
    public static MeshData Micro(PrimitiveMesh kind)
    {
        var (m, widen) = kind switch
        {
            PrimitiveMesh.Sphere => (Sphere(0.5f, 6, 4), new Vector3(1f, 1f, 1f)),
            PrimitiveMesh.Cylinder => (Cylinder(0.5f, 2f, 6), new Vector3(1f, 0f, 1f)),
            PrimitiveMesh.Capsule => (Capsule(0.5f, 2f, 6, 1), new Vector3(1f, 0f, 1f)),
            PrimitiveMesh.Cone => (Cone(0.5f, 1f, 6), new Vector3(1f, 0f, 1f)),
            PrimitiveMesh.Heart => (Heart(12, 2), new Vector3(1f, 1f, 0f)),
            _ => (Build(kind, MeshDetail.Tiny), Vector3.Zero), // the torus's tube needs its sides
        };
        if (widen == Vector3.Zero) return m;
        // corners then reach out past the full mesh by up to an eighth, a fraction of a pixel at this size
        double ratio = Build(kind).Volume() / m.Volume();
        float s = (float)Math.Pow(ratio, 1.0 / (widen.X + widen.Y + widen.Z));
        var scale = Vector3.One + widen * (s - 1f);
        for (int i = 0; i < m.Positions.Count; i++) m.Positions[i] *= scale;
        return m;
    }

    /// <summary>The coarsest version, for shapes that cover few pixels.</summary>
    public static MeshData BuildLow(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Sphere => Sphere(0.5f, 12, 8),
        PrimitiveMesh.Cylinder => Cylinder(0.5f, 2f, 12),
        PrimitiveMesh.Capsule => Capsule(0.5f, 2f, 12, 3),
        PrimitiveMesh.Cone => Cone(0.5f, 1f, 12),
        PrimitiveMesh.Torus => Torus(0.35f, 0.15f, 16, 8),
        PrimitiveMesh.Heart => Heart(28, 4),
        _ => Build(kind),
    };

    public static MeshData Cube()
    {
        var m = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.AddVertex(c - u * 0.5f - v * 0.5f, n);
            int b = m.AddVertex(c + u * 0.5f - v * 0.5f, n);
            int d = m.AddVertex(c + u * 0.5f + v * 0.5f, n);
            int e = m.AddVertex(c - u * 0.5f + v * 0.5f, n);
            m.AddQuad(a, b, d, e);
        }
        return m;
    }

    public static MeshData Sphere(float radius, int slices, int stacks)
    {
        var m = new MeshData();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks; // 0 at the top
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.AddVertex(n * radius, n);
            }
        }
        Grid(m, 0, stacks, slices);
        return m;
    }

    public static MeshData Capsule(float radius, float height, int slices, int capStacks)
    {
        var m = new MeshData();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = 0;
        // top cap, then bottom cap; the band between them is the cylinder wall
        for (int i = 0; i <= capStacks; i++, rows++) Ring(m, MathF.PI * 0.5f * i / capStacks, half, radius, slices);
        for (int i = 0; i <= capStacks; i++, rows++) Ring(m, MathF.PI * 0.5f + MathF.PI * 0.5f * i / capStacks, -half, radius, slices);
        Grid(m, 0, rows - 1, slices);
        return m;

        static void Ring(MeshData m, float phi, float yOffset, float r, int slices)
        {
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                m.AddVertex(n * r + new Vector3(0f, yOffset, 0f), n);
            }
        }
    }

    public static MeshData Cylinder(float radius, float height, int slices) => Frustum(radius, radius, height, slices, true);

    public static MeshData Cone(float radius, float height, int slices) => Frustum(radius, 0f, height, slices, false);

    private static MeshData Frustum(float bottomRadius, float topRadius, float height, int slices, bool topCap)
    {
        var m = new MeshData();
        float h = height * 0.5f;
        float slope = (bottomRadius - topRadius) / height;
        int start = m.VertexCount;
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            m.AddVertex(dir * bottomRadius + new Vector3(0f, -h, 0f), n);
            m.AddVertex(dir * topRadius + new Vector3(0f, h, 0f), n);
        }
        for (int j = 0; j < slices; j++)
        {
            int a = start + j * 2;
            if (topRadius > 0f) m.AddQuad(a, a + 2, a + 3, a + 1);
            else m.AddTriangle(a, a + 2, a + 1);
        }
        Disc(m, -h, bottomRadius, -Vector3.UnitY, slices);
        if (topCap) Disc(m, h, topRadius, Vector3.UnitY, slices);
        return m;
    }

    private static void Disc(MeshData m, float y, float radius, Vector3 n, int slices)
    {
        int center = m.AddVertex(new Vector3(0f, y, 0f), n);
        int first = m.VertexCount;
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            m.AddVertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n);
        }
        for (int j = 0; j < slices; j++) m.AddTriangle(center, first + j, first + j + 1);
    }

    public static MeshData Plane(float size)
    {
        var m = new MeshData();
        // a few subdivisions keep fog and lighting smooth across large floors
        const int cells = 10;
        float h = size * 0.5f;
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                m.AddVertex(new Vector3(-h + size * j / cells, 0f, -h + size * i / cells), Vector3.UnitY);
        Grid(m, 0, cells, cells);
        return m;
    }

    public static MeshData Quad()
    {
        var m = new MeshData();
        // both faces, so a quad reads from either side
        foreach (var n in new[] { -Vector3.UnitZ, Vector3.UnitZ })
        {
            int a = m.AddVertex(new Vector3(-0.5f, -0.5f, 0f), n);
            int b = m.AddVertex(new Vector3(0.5f, -0.5f, 0f), n);
            int c = m.AddVertex(new Vector3(0.5f, 0.5f, 0f), n);
            int d = m.AddVertex(new Vector3(-0.5f, 0.5f, 0f), n);
            m.AddQuad(a, b, c, d);
        }
        return m;
    }

    public static MeshData Torus(float major, float minor, int rings, int sides)
    {
        var m = new MeshData();
        for (int i = 0; i <= rings; i++)
        {
            float u = 2f * MathF.PI * i / rings;
            var dir = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = 2f * MathF.PI * j / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                m.AddVertex(dir * major + n * minor, n);
            }
        }
        Grid(m, 0, rings, sides);
        return m;
    }

    /// <summary>A puffy heart: the classic heart curve in the XY plane, inflated into a rounded cushion along Z.</summary>
    public static MeshData Heart(int outline, int layers)
    {
        var m = new MeshData();
        var curve = new Vector2[outline];
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < outline; i++)
        {
            float t = 2f * MathF.PI * i / outline;
            float s = MathF.Sin(t);
            var p = new Vector2(16f * s * s * s, 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t));
            curve[i] = p;
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        float scale = 1f / (max.Y - min.Y);
        // inflate toward a point a little below the cleft so every ray from it meets the outline once
        var center = new Vector2(0f, (min.Y + max.Y) * 0.5f + 0.08f * (max.Y - min.Y));
        const float depth = 0.22f;
        // the outline ring is shared by both faces, so smoothing runs across the rim without a seam
        for (int i = 0; i < outline; i++)
            m.AddVertex(new Vector3((curve[i].X - center.X) * scale, (curve[i].Y - center.Y) * scale, 0f), Vector3.UnitY);
        for (int side = -1; side <= 1; side += 2)
        {
            int start = m.VertexCount;
            for (int k = 1; k <= layers; k++)
            {
                float phi = MathF.PI * 0.5f * k / layers;
                float ring = MathF.Cos(phi), z = side * depth * MathF.Sin(phi);
                for (int i = 0; i < outline; i++)
                {
                    var p = center + (curve[i] - center) * ring;
                    m.AddVertex(new Vector3((p.X - center.X) * scale, (p.Y - center.Y) * scale, z), new Vector3(0f, 0f, side));
                }
            }
            // the grid is wound consistently; one triangle on the flat middle of the face picks the way round
            bool flip = false;
            for (int k = 0; k < layers; k++)
                for (int i = 0; i < outline; i++)
                {
                    int i2 = (i + 1) % outline;
                    int rowA = k == 0 ? 0 : start + (k - 1) * outline;
                    int rowB = start + k * outline;
                    int a = rowA + i, b = rowA + i2, c = rowB + i2, d = rowB + i;
                    if (k == 0 && i == 0)
                    {
                        int pa = start + (layers - 2) * outline + outline / 4, pb = pa + 1, pc = pb + outline;
                        var face = Vector3.Cross(m.Positions[pc] - m.Positions[pa], m.Positions[pb] - m.Positions[pa]);
                        flip = face.Z * side < 0f;
                    }
                    if (flip) { m.AddWound(a, c, b); m.AddWound(a, d, c); }
                    else { m.AddWound(a, b, c); m.AddWound(a, c, d); }
                }
        }
        m.ComputeSmoothNormals();
        return m;
    }

    // Triangulates rows of (cols + 1) vertices laid out row after row.
    private static void Grid(MeshData m, int firstRow, int lastRow, int cols)
    {
        int stride = cols + 1;
        for (int i = firstRow; i < lastRow; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = i * stride + j, b = a + 1, c = a + stride + 1, d = a + stride;
                m.AddQuad(a, b, c, d);
            }
    }
}
