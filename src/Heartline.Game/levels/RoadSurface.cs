using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The ground a level's hero may walk on: level, flat shapes (cubes, planes, discs) whose top lies close to his
/// feet, found from the map's renderers. Where several overlap the highest decides, so water or grass below the
/// road is not road and a raised island on it is not either. Characters and rides are not ground.
/// </summary>
public sealed class RoadSurface
{
    /// <summary>How far a walkable surface's top may lie from the hero's feet.</summary>
    public const float Tolerance = 0.03f;
    private const float Cell = 4f;
    private readonly Dictionary<(int, int), List<Floor>> cells = new();

    public RoadSurface(GameObject map)
    {
        foreach (var r in map.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (Floor.From(r) is not { } f) continue;
            var (min, max) = f.Extent();
            for (int x = (int)MathF.Floor(min.X / Cell); x <= (int)MathF.Floor(max.X / Cell); x++)
                for (int z = (int)MathF.Floor(min.Z / Cell); z <= (int)MathF.Floor(max.Z / Cell); z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<Floor>();
                    list.Add(f);
                }
        }
    }

    /// <summary>The top of the highest ground shape over the point, or negative infinity where there is none.</summary>
    public float TopAt(Vector3 p)
    {
        float top = float.NegativeInfinity;
        if (cells.TryGetValue(((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell)), out var here))
            foreach (var f in here) if (f.Covers(p)) top = MathF.Max(top, f.Top);
        return top;
    }

    /// <summary>Whether a hero standing at the point stands on road.</summary>
    public bool IsRoad(Vector3 p) => MathF.Abs(TopAt(p)) <= Tolerance;

    /// <summary>A level, flat shape near the ground that the hero may stand on: its top and its footprint.</summary>
    private readonly record struct Floor(Transform Transform, PrimitiveMesh Mesh, float Top)
    {
        public static Floor? From(MeshRenderer r)
        {
            var t = r.Transform;
            // characters and rides stand on the road; they are not it
            if (r.GetComponentInParent<Unit>(includeInactive: true) != null) return null;
            if (r.mesh is not (PrimitiveMesh.Cube or PrimitiveMesh.Plane or PrimitiveMesh.Cylinder)) return null;
            if (t.Up.Y < 0.999f) return null;
            var scale = t.LossyScale;
            float size = r.mesh == PrimitiveMesh.Plane ? 10f : 1f;
            if (MathF.Abs(scale.X) * size < 0.5f || MathF.Abs(scale.Z) * size < 0.5f) return null;
            float half = r.mesh switch { PrimitiveMesh.Cube => 0.5f, PrimitiveMesh.Cylinder => 1f, _ => 0f };
            float top = t.Position.Y + half * MathF.Abs(scale.Y);
            // Objects standing on the track (walls, carriers, gates) are not ground; only surfaces close to it count.
            if (MathF.Abs(top) > 0.3f) return null;
            return new Floor(t, r.mesh, top);
        }

        /// <summary>The footprint's corners' world bounds over x and z.</summary>
        public (Vector3 Min, Vector3 Max) Extent()
        {
            float h = Mesh == PrimitiveMesh.Plane ? 5f : 0.5f;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var (x, z) in new[] { (-h, -h), (-h, h), (h, -h), (h, h) })
            {
                var w = Transform.TransformPoint(new Vector3(x, 0f, z));
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }

        public bool Covers(Vector3 p)
        {
            var local = Transform.InverseTransformPoint(new Vector3(p.X, Transform.Position.Y, p.Z));
            return Mesh switch
            {
                PrimitiveMesh.Cube => MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f,
                PrimitiveMesh.Plane => MathF.Abs(local.X) <= 5f && MathF.Abs(local.Z) <= 5f,
                _ => local.X * local.X + local.Z * local.Z <= 0.25f,
            };
        }
    }
}
