using System.Numerics;

namespace Heartline.Engine;

/// <summary>The built-in shapes; each is unit-sized around the object's origin (a plane is 10×10 in x and z, like a floor tile).</summary>
public enum PrimitiveMesh { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad, Torus, Heart }

/// <summary>Draws a primitive shape (or a mesh asset) in one material colour.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;
    /// <summary>Optional mesh asset path; when set it is drawn instead of the primitive.</summary>
    public string meshAsset = "";
    public Color32 color = Color32.White;
    /// <summary>0 = matte, 1 = shiny; the shader adds a soft highlight.</summary>
    public float gloss = 0.2f;
    /// <summary>Drawn without lighting (glows, markers).</summary>
    public bool unlit;
    /// <summary>Casts a soft round shadow on the ground under it.</summary>
    public bool castShadow = true;
}

/// <summary>The view the scene is drawn from.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public Color32 background = new(190, 225, 255);

    /// <summary>The first enabled camera in the scene.</summary>
    public static Camera? Main => FindObjectOfType<Camera>();

    /// <summary>Projects a world point to screen pixels (origin bottom left); z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float aspect = Screen.Width / (float)Screen.Height;
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float ndcX = local.X * f / aspect / z;
        float ndcY = local.Y * f / z;
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.Width, (ndcY * 0.5f + 0.5f) * Screen.Height, local.Z);
    }

    /// <summary>A screen pixel (origin bottom left) at a distance z along the view, in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float aspect = Screen.Width / (float)Screen.Height;
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float ndcX = screen.X / Screen.Width * 2f - 1f;
        float ndcY = screen.Y / Screen.Height * 2f - 1f;
        var local = new Vector3(ndcX * aspect / f * screen.Z, ndcY / f * screen.Z, screen.Z);
        return Transform.TransformPoint(local);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(far - origin));
    }
}

public enum LightKind { Directional, Ambient }

/// <summary>A scene light: one directional light (its forward axis is the light direction) and an ambient term.</summary>
public sealed class Light : Behaviour
{
    public LightKind kind = LightKind.Directional;
    public Color32 color = Color32.White;
    public float intensity = 1f;
    public Color32 ambient = new(150, 160, 185);
    /// <summary>Distance fog: starts at fogStart and is full at fogEnd; colour fades toward fogColor.</summary>
    public float fogStart = 40f;
    public float fogEnd = 140f;
    public Color32 fogColor = new(225, 235, 255);
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
