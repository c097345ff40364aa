using Heartline.Engine;

namespace Heartline.Game;

/// <summary>A car or a motorbike: the couple ride seated, harmful pickups are knocked aside, an optional effect shows while driving.</summary>
public abstract class DrivenCarrier : Carrier
{
    public GameObject? Effect;

    /// <summary>The action both riders take on the seats.</summary>
    protected abstract Peaple.State RideAction { get; }

    public override bool IsKnockOff() => true;

    protected override void SetPeaple(Boy boy)
    {
        base.SetPeaple(boy);
        SetRidersAction(RideAction);
        if (Effect != null) Effect.SetActive(true);
    }
}
