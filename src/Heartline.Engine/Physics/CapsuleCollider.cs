using System.Numerics;

namespace Heartline.Engine;

/// <summary>The axis a capsule's height runs along, in the object's local space.</summary>
public enum CapsuleDirection { XAxis = 0, YAxis = 1, ZAxis = 2 }

/// <summary>
/// A capsule: a cylinder with half-sphere ends. Height is the whole length including the ends; a height
/// below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.YAxis;

    private float builtRadius, builtHeight;
    private Vector3 builtCenter;
    private CapsuleDirection builtDirection;

    internal override WorldShape BuildShape() => BuildCapsule(Transform, center, radius, height, (int)direction);

    internal override bool SizeChanged() => radius != builtRadius || height != builtHeight || center != builtCenter || direction != builtDirection;

    internal override void RememberSize() { builtRadius = radius; builtHeight = height; builtCenter = center; builtDirection = direction; }

    /// <summary>A capsule along a local axis: the radius scales with the larger of the other two axes, the height with its own.</summary>
    internal static WorldShape BuildCapsule(Transform t, Vector3 center, float radius, float height, int axis)
    {
        var s = t.LossyScale;
        float axisScale, radiusScale;
        Vector3 local;
        switch (axis)
        {
            case 0: axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); local = Vector3.UnitX; break;
            case 2: axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); local = Vector3.UnitZ; break;
            default: axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); local = Vector3.UnitY; break;
        }
        float r = MathF.Abs(radius) * radiusScale;
        float half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(center);
        var dir = Vector3.Transform(local, t.Rotation);
        return WorldShape.Capsule(c - dir * half, c + dir * half, r);
    }
}
