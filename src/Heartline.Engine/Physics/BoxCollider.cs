using System.Numerics;

namespace Heartline.Engine;

/// <summary>A box around <see cref="Collider.center"/> with the given size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private Vector3 builtSize, builtCenter;

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, size * t.LossyScale * 0.5f);
    }

    internal override bool SizeChanged() => size != builtSize || center != builtCenter;

    internal override void RememberSize() { builtSize = size; builtCenter = center; }
}
