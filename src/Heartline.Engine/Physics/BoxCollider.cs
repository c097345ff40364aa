using System.Numerics;

namespace Heartline.Engine;

/// <summary>A box around <see cref="Collider.center"/> with the given size in the object's local space.</summary>
#pragma warning disable IDE1006 // content-facing name kept
public sealed class BoxCollider : Collider
{
    [SerializeField("size")] private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, sizeValue * t.LossyScale * 0.5f);
    }
}
#pragma warning restore IDE1006
