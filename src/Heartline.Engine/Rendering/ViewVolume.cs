using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// A coarse test of what the main camera may show: its view cone widened by a margin, out to where the
/// fog has hidden everything (or its far clip). Idle work for what lies outside can wait until it comes
/// back into view. Without a camera everything counts as seen.
/// </summary>
internal struct ViewVolume
{
    /// <summary>Metres added all round, for the size of objects around their pivot and for the frames between checks.</summary>
    public const float Margin = 6f;

    private bool culling;
    private Vector3 eye, forward, right, up;
    private float far, tanX, tanY;

    /// <summary>Takes the main camera's pose for this frame; false when there is none (nothing is culled).</summary>
    public bool Update()
    {
        var cam = RenderRegistry.MainCamera;
        culling = cam != null;
        if (cam == null) return false;
        var t = cam.Transform;
        eye = t.Position;
        var rot = t.Rotation;
        forward = Vector3.Transform(Vector3.UnitZ, rot);
        right = Vector3.Transform(Vector3.UnitX, rot);
        up = Vector3.Transform(Vector3.UnitY, rot);
        far = cam.farClip;
        var sun = RenderRegistry.Sun;
        if (sun != null && sun.fogEnd > sun.fogStart && sun.fogEnd > 0f) far = MathF.Min(far, sun.fogEnd);
        tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        tanX = tanY * Screen.Width / Math.Max(1, Screen.Height);
        return true;
    }

    /// <summary>The box over x and z that holds everything <see cref="Sees"/> can be true of.</summary>
    public readonly void FloorBounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        for (int k = 0; k < 8; k++)
        {
            float z = (k & 1) == 0 ? -Margin : far + Margin;
            float reach = MathF.Max(z, 0f);
            float x = (reach * tanX + Margin * (1f + tanX)) * ((k & 2) == 0 ? -1f : 1f);
            float y = (reach * tanY + Margin * (1f + tanY)) * ((k & 4) == 0 ? -1f : 1f);
            var p = eye + forward * z + right * x + up * y;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
    }

    public readonly bool Sees(Vector3 point)
    {
        if (!culling) return true;
        var d = point - eye;
        float z = Vector3.Dot(d, forward);
        if (z < -Margin || z > far + Margin) return false;
        // the cone's half width at depth z, plus the margin measured across the edge (a little generous)
        float reach = MathF.Max(z, 0f);
        return MathF.Abs(Vector3.Dot(d, right)) <= reach * tanX + Margin * (1f + tanX)
            && MathF.Abs(Vector3.Dot(d, up)) <= reach * tanY + Margin * (1f + tanY);
    }
}
