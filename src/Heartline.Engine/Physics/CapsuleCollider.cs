using System.Numerics;

namespace Heartline.Engine;

/// <summary>The axis a capsule's height runs along, in the object's local space.</summary>
public enum CapsuleDirection { XAxis = 0, YAxis = 1, ZAxis = 2 }

/// <summary>
/// A capsule: a cylinder with half-sphere ends. Height is the whole length including the ends; a height
/// below twice the radius gives a sphere.
/// </summary>
#pragma warning disable IDE1006 // content-facing names kept
public sealed class CapsuleCollider : Collider
{
    [SerializeField("radius")] private float radiusValue = 0.5f;
    [SerializeField("height")] private float heightValue = 2f;
    [SerializeField("direction")] private CapsuleDirection directionValue = CapsuleDirection.YAxis;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    public float height
    {
        get => heightValue;
        set { heightValue = value; ShapeChanged(); }
    }

    public CapsuleDirection direction
    {
        get => directionValue;
        set { directionValue = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape() => BuildCapsule(Transform, center, radiusValue, heightValue, (int)directionValue);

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
#pragma warning restore IDE1006
