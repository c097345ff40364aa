using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A lane-limit zone: its two markers bound the walkable track on one stretch and give the lane width that
/// scales sideways drags. The zone entered last is the current one.
/// </summary>
public class PosLimit : ScriptBehaviour
{
    [NonSerialized] private bool IsTrigger;
    public static PosLimit? Inst { get => PerWorld<PosLimit>.Current; set => PerWorld<PosLimit>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => PerWorld<PosLimit>.Register(world);

    /// <summary>Marker on the left bound; its right axis points across the track toward the right bound.</summary>
    public Transform? leftPos;
    /// <summary>Marker on the right bound, oriented like leftPos.</summary>
    public Transform? rightPos;
    [NonSerialized] private float dis;
    /// <summary>Right bound of a ridden carrier's running offset. Left at 0 in content, it is derived from the lane width.</summary>
    public float rightLimit;
    /// <summary>Left bound of a ridden carrier's running offset (normally negative); derived like rightLimit when unset.</summary>
    public float leftLimit;
    [NonSerialized] private float horizontalDis;

    public float Dis => dis;
    public float HorizontalDis => horizontalDis;

    // A zone of a level being replaced is no current zone, though it goes only at the end of the frame.
    private static PosLimit? Current => Inst != null && !Inst.GameObject.IsUnloading ? Inst : null;

    protected override void Awake()
    {
        // the world's slot for the current zone is made now, not when the first zone is entered
        _ = Inst;
        if (leftPos == null || rightPos == null)
        {
            Log.Warning($"PosLimit '{Name}': leftPos or rightPos is not set; the lane has no width");
            return;
        }
        dis = System.Numerics.Vector3.Distance(leftPos.Position, rightPos.Position);
        // Carriers keep their running offset between these; when the zone's data leaves both at 0 the
        // offset may span half the lane width to each side of the line the carrier started on.
        if (leftLimit == 0f && rightLimit == 0f)
        {
            leftLimit = -dis * 0.5f;
            rightLimit = dis * 0.5f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsTrigger) return;
        IsTrigger = true;
        Inst = this;
    }

    /// <summary>The current lane width; 0 before the first zone is entered.</summary>
    public static float GetDis() => Current is { } z ? z.dis : 0f;

    /// <summary>The part of a proposed sideways step (along the player's right axis) that keeps him between the markers.</summary>
    public static float CheakPos(Boy boy, float horizontal)
    {
        var z = Current;
        if (z is null || z.leftPos == null || z.rightPos == null) return 0f;
        var t = boy.Transform;
        var target = t.Position + Vec3.Normalized(t.Right) * horizontal;
        float l = Api.GetHorizontalDis(z.leftPos, target);
        if (l < 0f) return horizontal - l;
        float r = Api.GetHorizontalDis(z.rightPos, target);
        if (r > 0f) return horizontal - r;
        return horizontal;
    }

    /// <summary>The part of a carrier's proposed sideways step that keeps its running offset inside the zone's carrier bounds.</summary>
    public static float CheakPos(Carrier carrier, float horizontal)
    {
        var z = Current;
        if (z is null) return 0f;
        z.horizontalDis += horizontal;
        float low = z.leftLimit + carrier.halfWidth, high = z.rightLimit - carrier.halfWidth;
        float c = z.horizontalDis < low ? low : z.horizontalDis > high ? high : z.horizontalDis;
        float excess = z.horizontalDis - c;
        z.horizontalDis = c;
        return horizontal - excess;
    }

    public static void ResetHorizontalDis()
    {
        var z = Current;
        if (z is not null) z.horizontalDis = 0f;
    }

    /// <summary>The heading (degrees about the vertical) the current lane runs along: square to its markers' right axis.
    /// False with no current lane.</summary>
    public static bool TrackHeading(out float heading)
    {
        heading = 0f;
        var z = Current;
        if (z is null || z.leftPos == null) return false;
        var r = z.leftPos.Right;
        if (r.X * r.X + r.Z * r.Z < 1e-6f) return false;
        heading = Mathf.Repeat(MathF.Atan2(-r.Z, r.X) * Mathf.Rad2Deg, 360f);
        return true;
    }

    /// <summary>
    /// A whole step of the player (walk and drag together) cut so that it never takes him further outside the
    /// current lane's bounds than he already is. Only for a player heading along the lane: after a bend, before
    /// the next lane is entered, the old lane says nothing about his stretch.
    /// </summary>
    public static System.Numerics.Vector3 KeepInside(Transform who, System.Numerics.Vector3 step)
    {
        var z = Current;
        if (z is null || z.leftPos == null || z.rightPos == null) return step;
        if (TrackHeading(out float lane) && MathF.Abs(Mathf.DeltaAngle(who.EulerAngles.Y, lane)) >= 45f) return step;
        var from = who.Position;
        var to = from + step;
        float l = Api.GetHorizontalDis(z.leftPos, to);
        if (l < 0f)
        {
            float allowed = MathF.Min(Api.GetHorizontalDis(z.leftPos, from), 0f);
            if (l < allowed) step += Flat(z.leftPos.Right) * (allowed - l);
            return step;
        }
        float r = Api.GetHorizontalDis(z.rightPos, to);
        if (r > 0f)
        {
            float allowed = MathF.Max(Api.GetHorizontalDis(z.rightPos, from), 0f);
            if (r > allowed) step -= Flat(z.rightPos.Right) * (r - allowed);
        }
        return step;
    }

    private static System.Numerics.Vector3 Flat(System.Numerics.Vector3 v)
    {
        v.Y = 0f;
        return Vec3.Normalized(v);
    }

    /// <summary>Called when a carrier is boarded or a zone moves the player; the running offset is kept as it is.</summary>
    public static void ResetHorizontalDis(Boy boy, System.Numerics.Vector3 target) { }
}
