using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The car: both ride seated, harmful pickups are knocked aside, an optional effect shows while driving.</summary>
public class Carrier_Car : Carrier
{
    public GameObject? Effect;

    public override bool IsKnockOff() => true;

    protected override void SetPeaple(Boy _boy)
    {
        base.SetPeaple(_boy);
        SetRidersAction(Peaple.State.InCar);
        if (Effect != null) Effect.SetActive(true);
    }
}
