using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The game camera: follows the player at the offset it had when following began, turning with his heading,
/// easing toward its goal with short tweens restarted every frame; at the end of a level it makes one final move.
/// </summary>
public class CameraManager : ScriptBehaviour
{
    private static CameraManager? Inst { get => PerWorld<CameraManager>.Current; set => PerWorld<CameraManager>.Current = value; }

    [NonSerialized] private Vector3 normalPos;
    [NonSerialized] private Quaternion normalRotation;
    [NonSerialized] private Transform? target;
    [NonSerialized] private float angle;
    [NonSerialized] private float distance;
    [NonSerialized] private Quaternion rotation;
    [NonSerialized] private Vector3 position;
    [NonSerialized] private Vector3 rotationVect;
    [NonSerialized] private float lastAngleY;
    [NonSerialized] private bool IsHasGirl;

    private static CameraManager? Live => Inst != null ? Inst : null;

    /// <summary>The followed transform, or null.</summary>
    public static Transform? Target => Live is { } c && c.target != null ? c.target : null;
    public static bool HasGirl => Live is { } c && c.IsHasGirl;
    /// <summary>The goal position of the last follow step.</summary>
    public static Vector3 GoalPosition => Live is { } c ? c.position : default;
    /// <summary>The goal rotation angles of the last follow step.</summary>
    public static Vector3 GoalAngles => Live is { } c ? c.rotationVect : default;
    public static float FollowAngle => Live is { } c ? c.angle : 0f;
    public static float FollowDistance => Live is { } c ? c.distance : 0f;

    protected override void Awake()
    {
        Inst = this;
        normalPos = Transform.Position;
        normalRotation = Transform.Rotation;
    }

    public static void SetTarget(Transform tran)
    {
        var c = Live;
        if (c is null || (c.target != null && c.target == tran)) return;
        c.target = tran;
        var cam = c.Transform.Position;
        var t = tran.Position;
        c.angle = MathF.Atan2(cam.Y - t.Y, cam.Z - t.Z) * 57.29578f;
        c.distance = Vector3.Distance(t, cam);
        c.rotationVect = c.Transform.EulerAngles;
        c.lastAngleY = c.rotationVect.Y;
    }

    public static void SetHasGirl(bool able)
    {
        if (Live is { } c) c.IsHasGirl = able;
    }

    public static void SetFinish(bool iswin)
    {
        var c = Live;
        if (c is null) return;
        var me = c.Transform;
        Tween.Kill(me);
        var t = c.target != null ? c.target : null;
        Vector3 goal;
        if (iswin)
        {
            if (t is null) goal = me.Position;
            else
            {
                goal = t.Position + t.Right * -2.851f + t.Forward * -3.79f;
                goal.Y += 6.914f;
            }
            var e = me.EulerAngles;
            Tween.Rotate(me, new Vector3(e.X + 11.2f, e.Y + 40f, 0f), 1.5f);
        }
        else
        {
            goal = me.Position + new Vector3(0f, -2f, 0f) + (t is null ? Vector3.Zero : t.Right) + me.Forward * 3f;
        }
        c.target = null;
        Tween.Move(me, goal, 1.5f);
    }

    public static void Reset()
    {
        var c = Live;
        if (c is null) return;
        Tween.Kill(c.Transform);
        c.target = null;
        c.Transform.SetPositionAndRotation(c.normalPos, c.normalRotation);
        c.IsHasGirl = false;
    }

    /// <summary>One follow step: the goal from the target's pose, then fresh 0.2 s tweens toward it.</summary>
    protected override void LateUpdate()
    {
        var t = target;
        if (t == null) return;
        var heading = t.EulerAngles.Y;
        rotation = Quat.Euler(-angle, heading, 0f);
        position = t.Position + Vector3.Transform(Vec3.Forward, rotation) * distance;
        position.Y += IsHasGirl ? 1.7f : 0f;
        var me = Transform;
        Tween.Kill(me);
        rotationVect.Y = heading;
        Tween.Rotate(me, rotationVect, 0.2f).SetEase(Ease.Linear).SetId(me);
        Tween.Move(me, position, 0.2f).SetEase(Ease.Linear).SetId(me);
    }
}
