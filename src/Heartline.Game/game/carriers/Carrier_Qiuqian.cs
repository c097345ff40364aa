using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

// "Qiuqian": the swing.
/// <summary>
/// The swing for two: instead of moving sideways it tilts with the drag (at most 60 degrees either way), and
/// once boarded it climbs (or sinks) at a steady rate to the height of its target, levelling off when it
/// has covered the horizontal distance to the target at its base speed.
/// </summary>
public class Carrier_Qiuqian : Carrier
{
    /// <summary>The swing's low reference point.</summary>
    public Transform? bottomPos;
    /// <summary>The point whose height the swing climbs to; none or inactive means no climb.</summary>
    public Transform? targetPos;
    [NonSerialized] public float AngleValue;
    public const float MaxAngle = 60f;

    protected override void SetPeaple(Boy boy)
    {
        base.SetPeaple(boy);
        SetRidersAction(Peaple.State.qiuqian);
        if (targetPos == null || !targetPos.GameObject.ActiveInHierarchy) return;
        if (bottomPos == null)
        {
            Log.Warning($"Carrier_Qiuqian '{Name}': bottomPos is not set; the swing does not climb");
            return;
        }
        var target = targetPos.Position;
        var here = Transform.Position;
        float d = Vector3.Distance(new Vector3(here.X, target.Y, here.Z), target);
        float t = d / Speed;
        // A target straight above (or a zero speed) gives no finite climb; the swing then stays level.
        if (!(t > 0f) || float.IsInfinity(t)) return;
        Yspeed = (target.Y - bottomPos.Position.Y) / t;
        Invoke(levelOff, t);
    }

    // made with the swing, so boarding it allocates nothing
    private readonly Action levelOff;

    public Carrier_Qiuqian() => levelOff = LevelOff;

    private void LevelOff() => Yspeed = 0f;

    /// <summary>Tilts about the forward axis by the drag's share of the screen width × 60 degrees.</summary>
    protected override void HorizontalOp()
    {
        float a = SteerX / Screen.Width * MaxAngle;
        if (MathF.Abs(AngleValue + a) > MaxAngle) a = (MaxAngle - MathF.Abs(AngleValue)) * (a >= 0f ? 1f : -1f);
        AngleValue += a;
        rotation.Z += a;
        var me = Transform;
        Tween.Kill(me);
        Tween.Rotate(me, rotation, 0.1f).SetEase(Ease.Linear).SetId(me);
    }
}
