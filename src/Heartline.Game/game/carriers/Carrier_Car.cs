namespace Heartline.Game;

/// <summary>The car: the couple side by side.</summary>
public class Carrier_Car : DrivenCarrier
{
    protected override Peaple.State RideAction => Peaple.State.InCar;
}
