using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The motorbike: like the car, with the couple astride one behind the other.</summary>
public class Carrier_Motorbike : Carrier
{
    public GameObject? Effect;

    public override bool IsKnockOff() => true;

    protected override void SetPeaple(Boy _boy)
    {
        base.SetPeaple(_boy);
        SetRidersAction(Peaple.State.InMotorbike);
        if (Effect != null) Effect.SetActive(true);
    }
}
