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

    private static PosLimit? Current => Inst != null ? Inst : null;

    protected override void Awake()
    {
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

    /// <summary>Called when a carrier is boarded or a zone moves the player; the running offset is kept as it is.</summary>
    public static void ResetHorizontalDis(Boy boy, System.Numerics.Vector3 target) { }
}
