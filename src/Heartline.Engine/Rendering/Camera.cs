using System.Numerics;

namespace Heartline.Engine;

/// <summary>The view the scene is drawn from.</summary>
public sealed class Camera : Behaviour, IRegistrySlot
{
    [Range(1, 179)]
    public float fieldOfView = 60f;
    [Range(0.0001, 100000)]
    public float nearClip = 0.3f;
    [Range(0.001, 1000000)]
    public float farClip = 1000f;
    public Color32 background = new(190, 225, 255);
    /// <summary>
    /// The point the view is about (the hero), or null. The host fades what stands between the camera and
    /// it, and what comes so close that the near plane would cut it.
    /// </summary>
    [NonSerialized] public Vector3? subject;

    [NonSerialized] internal int registryIndex = -1;
    int IRegistrySlot.RegistrySlot { get => registryIndex; set => registryIndex = value; }

    internal override void OnEngineEnable() => OwnWorld.render.Add(this);
    internal override void OnEngineDisable() => OwnWorld.render.Remove(this);
    internal override void OnEngineDestroy() => OwnWorld.render.Remove(this);

    /// <summary>The first enabled camera in the scene.</summary>
    public static Camera? Main => RenderRegistry.MainCamera;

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
