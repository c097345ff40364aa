using System.Numerics;

namespace Heartline.Engine;

/// <summary>The radius and height that a capsule collider and a character controller share.</summary>
#pragma warning disable IDE1006 // content-facing names kept
public abstract class CapsuleShape : Collider
{
    [Range(0, 1000)]
    [SerializeField("radius")] private float radiusValue = 0.5f;
    [Range(0, 1000)]
    [SerializeField("height")] private float heightValue = 2f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    /// <summary>The whole length including the ends; below twice the radius the capsule is a sphere.</summary>
    public float height
    {
        get => heightValue;
        set { heightValue = value; ShapeChanged(); }
    }

    /// <summary>A capsule along a local axis: the radius scales with the larger of the other two axes, the height with its own.</summary>
    private protected WorldShape BuildCapsule(int axis)
    {
        var t = Transform;
        var s = t.LossyScale;
        float axisScale, radiusScale;
        Vector3 local;
        switch (axis)
        {
            case 0: axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); local = Vector3.UnitX; break;
            case 2: axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); local = Vector3.UnitZ; break;
            default: axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); local = Vector3.UnitY; break;
        }
        float r = MathF.Abs(radiusValue) * radiusScale;
        float half = MathF.Max(0f, MathF.Abs(heightValue) * axisScale * 0.5f - r);
        var c = t.TransformPoint(center);
        var dir = Vector3.Transform(local, t.Rotation);
        return WorldShape.Capsule(c - dir * half, c + dir * half, r);
    }
}
#pragma warning restore IDE1006
