using System.Numerics;

namespace Heartline.Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; the radius scales with the largest axis of the object's scale.</summary>
#pragma warning disable IDE1006 // content-facing name kept
public sealed class SphereCollider : Collider
{
    [Range(0, 1000)]
    [SerializeField("radius")] private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        return WorldShape.Sphere(t.TransformPoint(center), radiusValue * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}
#pragma warning restore IDE1006
