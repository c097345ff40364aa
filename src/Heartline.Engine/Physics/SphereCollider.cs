using System.Numerics;

namespace Heartline.Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private float builtRadius;
    private Vector3 builtCenter;

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        return WorldShape.Sphere(t.TransformPoint(center), radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }

    internal override bool SizeChanged() => radius != builtRadius || center != builtCenter;

    internal override void RememberSize() { builtRadius = radius; builtCenter = center; }
}
