using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The girlfriend. What the player asks of her so far: the couple's walking styles, her scale for
/// the strong forms, the bride look and walking away when his love runs out.
/// </summary>
public class Girl : Peaple
{
    /// <summary>The bride look is on.</summary>
    [NonSerialized] public bool IsBride;
    public GameObject? head;
    public GameObject? body;
    public GameObject? xinHead;
    public GameObject? xinBody;

    private const float HoldScaleFactor = 0.9f;

    public void SetShakeWalk() => SetStyle(State.ShakeWalk);
    public void SetHandWalk() => SetStyle(State.HandWalk);
    public void SetHandRun() => SetStyle(State.HandRun);

    public void SetHoldRun()
    {
        if (state == State.HoldRun) return;
        GirlToBride(null);
        SetAction(State.HoldRun);
    }

    private void SetStyle(State style)
    {
        if (state == style) return;
        BrideToGirl();
        SetAction(style);
    }

    public void SetNomalScale() => Transform.LocalScale = nomalScale;

    public void HoldScale() => Transform.LocalScale = nomalScale * HoldScaleFactor;

    public void GirlToBride(Transform? parent)
    {
        if (IsBride) return;
        IsBride = true;
        SetLook(bride: true);
        if (parent != null)
        {
            Transform.SetParent(parent, true);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    public void BrideToGirl()
    {
        if (!IsBride) return;
        IsBride = false;
        SetLook(bride: false);
        if (Boy.Inst != null) Transform.SetParent(Boy.Inst.Transform, true);
    }

    private void SetLook(bool bride)
    {
        if (head != null) head.SetActive(!bride);
        if (body != null) body.SetActive(!bride);
        if (xinHead != null) xinHead.SetActive(bride);
        if (xinBody != null) xinBody.SetActive(bride);
    }

    /// <summary>Boarding a carrier: her own moves stop; the carrier seats her.</summary>
    public void SitCarry() => Tween.Kill(Transform);

    /// <summary>Leaving a carrier: the bride flag flips, so re-applying his form performs the bride switch afresh.</summary>
    public void OutCarry() => IsBride = !IsBride;

    /// <summary>She leaves him: turns round, then walks ten units along her new heading.</summary>
    public void SetGoAway()
    {
        Transform.SetParent(null, true);
        SetAction(State.SadWalk);
        Tween.Kill(Transform);
        var yaw = Transform.EulerAngles.Y + 180f;
        Tween.Rotate(Transform, new Vector3(0f, yaw, 0f), 0.25f).SetId(Transform).OnComplete(WalkOff);
    }

    private void WalkOff()
    {
        if (GameObject == null) return;
        Tween.Move(Transform, Transform.Position + Transform.Forward * 10f, 10f).SetId(Transform);
    }

    // End-of-level scenes the player asks for.

    /// <summary>She leaves his body for his parent, keeping where she is.</summary>
    public void SetBoySParent()
    {
        var boy = Boy.Inst;
        if (boy != null) Transform.SetParent(boy.Transform.Parent, true);
    }

    public void SetKiss()
    {
        if (state == State.Kiss) return;
        var boy = Boy.Inst;
        Tween.Kill(Transform);
        if (boy != null) Tween.Rotate(Transform, new Vector3(0f, boy.Transform.EulerAngles.Y - 90f, 0f), 0.25f).SetId(Transform);
        SetAction(State.Kiss);
        if (boy != null) Transform.Position = boy.Transform.Position + Vec3.Normalized(boy.Transform.Right) * 0.8f + new Vector3(0f, 0.154f, 0f);
    }

    public void SetDance()
    {
        if (state == State.Kick) return;
        var boy = Boy.Inst;
        Tween.Kill(Transform);
        Tween.Rotate(Transform, new Vector3(0f, Transform.EulerAngles.Y - 135f, 0f), 0.25f).SetId(Transform);
        SetAction(State.Dance);
        if (boy != null) Transform.Position = boy.Transform.Position + Vec3.Normalized(boy.Transform.Right) * 2f;
    }

    public void SetIdle() => SetAction(State.Idle);

    public void SetKick()
    {
        if (state != State.Kick) SetAction(State.Kick);
    }
}
