using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

// Boarding and leaving a carrier.
public partial class Boy
{
    private const float JumpAhead = 2f;
    private const float JumpArcHeight = 2f;
    private const int JumpArcSteps = 10;
    private const float JumpSeconds = 0.75f;

    /// <summary>Riding a carrier.</summary>
    public bool SittingOnCarrier => IsSitCarry;

    /// <summary>Boarding: the carrier takes over moving and steering him, and the drag in progress.</summary>
    public void SitCarry(Carrier carrier)
    {
        IsSitCarry = true;
        IsWalk = false;
        CanOp = false;
        if (characterController != null) characterController.Enabled = false;
        if (quan != null) quan.SetActive(false);
        if (girl != null) girl.SitCarry();
        carrier.SetMouseOp(IsMouseDowm, mousePos);
        Sfx.Play(Sfx.RideStart);
        TakeSteering(); // the carrier goes on with the drag; his own ends
    }

    /// <summary>Leaving a carrier: he re-takes his form and jumps off in an arc to a point 2 ahead of tran.</summary>
    public void OutCarry(Transform tran)
    {
        if (girl != null)
        {
            var g = girl.Transform;
            g.SetParent(Transform, true);
            g.LocalRotation = Quaternion.Identity;
            girl.OutCarry();
        }
        var map = Map.Inst;
        Transform.SetParent(map != null ? map.Transform : null, true);
        Nowform = BodyForm.none;
        IsSitCarry = false;
        NumericalChange(0);
        // Upright and along the track: a swing's tilt and sway would otherwise leave him walking diagonally.
        Transform.EulerAngles = new Vector3(0f, TrackHeading(Transform.EulerAngles.Y), 0f);

        var end = tran.Position + tran.Forward * JumpAhead;
        Api.CreatBezierCurveFromTwoPoint(Transform.Position, end, JumpArcHeight, JumpArcSteps, jumpArc);
        Tween.Path(Transform, jumpArc, JumpSeconds).SetEase(Ease.Linear).SetId(Transform).OnComplete(landed);
        Sfx.Play(Sfx.RideEnd);
    }

    private void Landed()
    {
        if (GameObject == null) return;
        PosLimit.ResetHorizontalDis();
        // Love ran out during the ride: he stays where he failed.
        if (IsDead) return;
        IsWalk = true;
        CanOp = true;
        if (characterController != null) characterController.Enabled = true;
        if (quan != null) quan.SetActive(true);
    }
}
