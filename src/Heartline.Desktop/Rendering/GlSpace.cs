using System.Numerics;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (+Z forward) and OpenGL right-handed. Everything handed to the GPU is
/// mirrored through the XY plane (z negated), so "right" in the engine stays right on screen. Meshes are
/// mirrored once when they are uploaded, and model matrices are conjugated by the mirror, which keeps
/// their determinant and so the triangle winding.
/// </summary>
public static class GlSpace
{
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>The engine's local-to-world pose as a GPU model matrix (row-vector layout, System.Numerics style).</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation);
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return Mirror(m);
    }

    /// <summary>S·M·S with S = diag(1, 1, -1): entries mixing z with x or y change sign.</summary>
    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>Raylib stores matrices column-major relative to System.Numerics' row-vector form.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
