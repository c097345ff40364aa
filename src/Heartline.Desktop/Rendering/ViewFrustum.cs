using System.Numerics;

namespace Heartline.Desktop.Rendering;

/// <summary>The camera's view volume in engine space, for skipping objects that cannot be seen.</summary>
public struct ViewFrustum
{
    private Vector3 position;
    private Quaternion inverseRotation;
    private float near, far;
    private Vector2 sideNormal;   // (cos, -sin) of the horizontal half angle, for the left and right planes
    private Vector2 topNormal;    // the same for the top and bottom planes

    public static ViewFrustum From(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        float tv = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        float th = tv * aspect;
        return new ViewFrustum
        {
            position = position,
            inverseRotation = Quaternion.Inverse(rotation),
            near = near,
            far = far,
            sideNormal = Vector2.Normalize(new Vector2(1f, -th)),
            topNormal = Vector2.Normalize(new Vector2(1f, -tv)),
        };
    }

    /// <summary>False when a sphere lies wholly outside the view.</summary>
    public readonly bool Intersects(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - position, inverseRotation);
        if (p.Z < near - radius || p.Z > far + radius) return false;
        if (MathF.Abs(p.X) * sideNormal.X + p.Z * sideNormal.Y > radius) return false;
        if (MathF.Abs(p.Y) * topNormal.X + p.Z * topNormal.Y > radius) return false;
        return true;
    }
}
