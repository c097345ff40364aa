namespace Heartline.Engine;

/// <summary>The axis a capsule's height runs along, in the object's local space.</summary>
public enum CapsuleDirection { XAxis = 0, YAxis = 1, ZAxis = 2 }

/// <summary>
/// A capsule: a cylinder with half-sphere ends. Height is the whole length including the ends; a height
/// below twice the radius gives a sphere.
/// </summary>
#pragma warning disable IDE1006 // content-facing name kept
public sealed class CapsuleCollider : CapsuleShape
{
    [SerializeField("direction")] private CapsuleDirection directionValue = CapsuleDirection.YAxis;

    public CapsuleDirection direction
    {
        get => directionValue;
        set { directionValue = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape() => BuildCapsule((int)directionValue);
}
#pragma warning restore IDE1006
