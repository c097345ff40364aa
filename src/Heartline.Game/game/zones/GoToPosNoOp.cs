/*
 * Starts a quarter-second tween on entry and gives walking back in its completion callback; the
 * player is kept in a field between the two.
 */
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Go-to-position zone: takes steering away and slides the couple so that the pair is centred on the zone.</summary>
public class GoToPosNoOp : ScriptBehaviour
{
    [NonSerialized] private bool IsTrigger;
    [NonSerialized] private Boy? moving;
    private readonly Action arrived;

    public GoToPosNoOp() => arrived = Arrived;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Boy? boy)) return;
        boy.SetIsWalk(false);
        boy.TakeSteering();
        var me = boy.Transform;
        float half = boy.girl != null ? System.Numerics.Vector3.Distance(me.Position, boy.girl.Transform.Position) * 0.5f : 0f;
        // With a gap of 1 he stops 0.5 to the left of the zone's centre; without a girlfriend the
        // half is 0 and he stops on the centre itself.
        var goal = Transform.Position - me.Right * half;
        goal.Y = me.Position.Y;
        PosLimit.ResetHorizontalDis(boy, goal);
        moving = boy;
        Tween.Move(me, goal, 0.25f).SetEase(Ease.Linear).OnComplete(arrived);
    }

    private void Arrived()
    {
        var boy = moving;
        moving = null;
        if (boy == null) return;
        boy.SetPosValue();
        boy.SetIsWalk(true);
    }
}
