using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Choice zone between two candidates: the one on the side of the zone's centre line (world X) that the
/// player crosses on chooses him; exactly on the line counts as left. The two idle differently.
/// </summary>
public class ChooseGirl : ScriptBehaviour
{
    public Girl? girlLeft;
    public Girl? girlRight;
    [NonSerialized] private bool IsTrigger;

    protected override void Start()
    {
        var first = World.Current.Random.Next(2) == 0 ? Girl.Idle_Trigger.trigger_1 : Girl.Idle_Trigger.trigger_2;
        var second = first == Girl.Idle_Trigger.trigger_1 ? Girl.Idle_Trigger.trigger_2 : Girl.Idle_Trigger.trigger_1;
        if (girlLeft != null) girlLeft.SetIdle(first);
        if (girlRight != null) girlRight.SetIdle(second);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Boy? boy)) return;
        var chosen = boy.Transform.Position.X > Transform.Position.X ? girlRight : girlLeft;
        if (chosen != null)
        {
            chosen.Choose(boy);
            Sfx.Play(Sfx.Gate);
        }
        else Log.Warning($"ChooseGirl '{Name}': no girl on that side");
    }
}
