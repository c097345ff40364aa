namespace Heartline.Game;

/// <summary>The motorbike: like the car, with the couple astride one behind the other.</summary>
public class Carrier_Motorbike : DrivenCarrier
{
    protected override Peaple.State RideAction => Peaple.State.InMotorbike;
}
