using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The game camera: follows the player at the offset it had when following began, turning with his heading,
/// easing toward its goal with short tweens restarted every frame; at the end of a level it makes one final move.
/// Its follow step runs after the movers' (frame order 0): the hero applies his step in his LateUpdate, then
/// the camera takes its goal from that pose of the same frame, whichever of them woke first.
/// </summary>
[FrameOrder(AfterMovers)]
public class CameraManager : ScriptBehaviour
{
    /// <summary>Its frame order: after every script of the default order.</summary>
    public const int AfterMovers = 100;

    private static CameraManager? Inst { get => PerWorld<CameraManager>.Current; set => PerWorld<CameraManager>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => PerWorld<CameraManager>.Register(world);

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
    [NonSerialized] private Camera? view;
    [NonSerialized] private Vector3? keepInShot;

    // The close-ups of the ending scenes, measured from the hero as each begins: the kiss (she stands 0.8 to
    // his right, they face each other), the dance (2 to his right, both turned toward the camera), the kick
    // (she 1.5 to his right, he flies off to his left) and the failure (he stands, she walks off behind him).
    public EndingShot kissShot = new(0.4f, 0f, 1f, -12f, 10f, new Vector2(2.4f, 2.8f));
    public EndingShot danceShot = new(1f, 0f, 1f, 0f, 8f, new Vector2(3.9f, 3.1f));
    public EndingShot kickShot = new(0.3f, 0f, 1.4f, 0f, 8f, new Vector2(5.2f, 4.4f));
    /// <summary>How long the move into a close-up takes: quick enough to be there when the kick lands.</summary>
    private const float CloseUpTime = 1.2f;
    public EndingShot failShot = new(0.6f, 0f, 1f, 155f, 20f, new Vector2(3.4f, 3.1f));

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
        view = GetComponent<Camera>();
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

    /// <summary>
    /// The final move for an ending scene: a framed close-up of the couple for the kiss, the dance, the kick
    /// and the failure (the hero defeated); any other scene takes the plain final move.
    /// </summary>
    /// <summary>How far down from the canvas's top the HUD's level label reaches, canvas units.</summary>
    private const float HudTopUnits = 240f;

    /// <summary>How far in from the canvas's left edge the love gauge and its goal ring reach, canvas units.</summary>
    private const float HudLeftUnits = 200f;

    /// <summary>
    /// The shares of the view's height and width that the HUD's top row and the love gauge cover (the top more in
    /// a wide window, whose canvas is shorter; the side more in a tall one, whose canvas is narrower).
    /// </summary>
    private static (float Top, float Left) HudBands()
    {
        var hud = LevelUI.Inst;
        var canvas = hud != null ? hud.GetComponentInParent<Canvas>() : null;
        if (canvas == null) return (0f, 0f);
        var size = canvas.Size;
        return (size.Y > 0f ? HudTopUnits / size.Y : 0f, size.X > 0f ? HudLeftUnits / size.X : 0f);
    }

    /// <summary>A point the next ending close-up must show as well (the missed gate's goal), below the HUD.</summary>
    public static void KeepInShot(Vector3 point)
    {
        if (Live is { } c) c.keepInShot = point;
    }

    public static void SetFinish(bool iswin, Peaple.State scene)
    {
        var c = Live;
        if (c is null) return;
        var t = c.target != null ? c.target : null;
        var keep = c.keepInShot;
        c.keepInShot = null;
        EndingShot shot;
        switch (scene)
        {
            case Peaple.State.Kiss: shot = c.kissShot; break;
            case Peaple.State.Dance: shot = c.danceShot; break;
            case Peaple.State.Kick: shot = c.kickShot; break;
            case Peaple.State.Defeat: shot = c.failShot; break;
            default: SetFinish(iswin); return;
        }
        if (t is null) { SetFinish(iswin); return; }
        var me = c.Transform;
        var cam = c.view;
        float fov = cam != null ? cam.fieldOfView : 60f;
        var (top, left) = HudBands();
        var (goal, angles) = shot.Frame(t, fov, Screen.Width / (float)Screen.Height, top, left, keep);
        Tween.Kill(me);
        c.target = null;
        if (cam != null) cam.subject = shot.Focus(t);
        Tween.Move(me, goal, CloseUpTime).SetEase(Ease.InOutQuad);
        Tween.Rotate(me, angles, CloseUpTime).SetEase(Ease.InOutQuad);
    }

    public static void Reset()
    {
        var c = Live;
        if (c is null) return;
        Tween.Kill(c.Transform);
        c.target = null;
        c.Transform.SetPositionAndRotation(c.normalPos, c.normalRotation);
        c.IsHasGirl = false;
        c.keepInShot = null;
        if (c.view != null) c.view.subject = null;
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
        // What the host keeps clear between the camera and him: his chest, or the couple's when she rides high.
        if (view != null) view.subject = t.Position + new Vector3(0f, IsHasGirl ? 1.6f : 1f, 0f);
    }
}
