using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Keeps a sign over a character square to the view and the same size on screen wherever the camera is:
/// its world rotation is the camera's, its world scale grows with its distance along the view.
/// <see cref="Pop"/> swells it briefly (a change worth noticing).
/// </summary>
public class FaceCamera : ScriptBehaviour
{
    /// <summary>The distance along the view at which it shows at its authored size.</summary>
    [Range(0, 100000)]
    public float referenceDepth = 7.5f;
    /// <summary>How much a pop swells it, and for how long.</summary>
    [Range(0, 100)]
    public float popScale = 0.3f;
    [Range(0, 60)]
    public float popTime = 0.35f;

    [NonSerialized] private Vector3 baseScale;
    [NonSerialized] private float popLeft;

    protected override void Awake() => baseScale = Transform.LocalScale;

    public void Pop() => popLeft = popTime;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var me = Transform;
        var view = cam.Transform;
        me.Rotation = view.Rotation;
        float depth = Vector3.Dot(me.Position - view.Position, view.Forward);
        if (depth < cam.nearClip) depth = cam.nearClip;
        float swell = 1f;
        if (popLeft > 0f)
        {
            popLeft -= Time.DeltaTime;
            float k = Mathf.Clamp01(popLeft / popTime);
            swell += popScale * MathF.Sin(k * MathF.PI);
        }
        var parent = me.Parent;
        var parentScale = parent != null ? parent.LossyScale : Vector3.One;
        float s = depth / referenceDepth * swell;
        me.LocalScale = new Vector3(
            baseScale.X * s / NonZero(parentScale.X),
            baseScale.Y * s / NonZero(parentScale.Y),
            baseScale.Z * s / NonZero(parentScale.Z));
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-5f ? 1e-5f : v;
}
