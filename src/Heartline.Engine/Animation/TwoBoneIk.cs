using System.Numerics;

namespace Heartline.Engine;

/// <summary>Bends a shoulder-elbow-hand chain so the hand reaches a point (or points straight at it when out of reach).</summary>
internal static class TwoBoneIk
{
    public static void Solve(Transform upper, Transform fore, Transform hand, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = fore.Position;
        var c = hand.Position;
        float lab = (b - a).Length(), lcb = (c - b).Length();
        if (lab < 1e-5f || lcb < 1e-5f) return;
        const float eps = 1e-4f;
        float lat = Math.Clamp((target - a).Length(), MathF.Abs(lab - lcb) + eps, lab + lcb - eps);

        // 1. open or close the elbow so the hand lies at the target's distance from the shoulder
        float current = Angle(a - b, c - b);
        float wanted = MathF.Acos(Math.Clamp((lab * lab + lcb * lcb - lat * lat) / (2f * lab * lcb), -1f, 1f));
        var axis = Vector3.Cross(a - b, c - b);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(c - a, bendHint);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(c - a, Vector3.UnitX);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(c - a, Vector3.UnitZ);
        axis = Vector3.Normalize(axis);
        fore.Rotation = Quaternion.CreateFromAxisAngle(axis, wanted - current) * fore.Rotation;

        // 2. swing the whole arm about the shoulder so the hand points at the target
        var toHand = hand.Position - a;
        var toTarget = target - a;
        if (toHand.LengthSquared() < 1e-10f || toTarget.LengthSquared() < 1e-10f) return;
        upper.Rotation = Quat.FromToRotation(toHand, toTarget) * upper.Rotation;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
