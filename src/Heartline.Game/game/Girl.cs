using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The girlfriend. She waits at the roadside until a choice zone hands her to the player, then rides with
/// him: carried high, at his side in the walking style of his body form, held as a bride at the top form,
/// seated on carriers, and at the end she kisses, dances, kicks or walks away. The player commands nearly
/// everything; on her own she only aims her left hand and passes picked-up money on to him.
/// </summary>
public class Girl : Peaple
{
    /// <summary>The two idle variants a waiting girlfriend can play; the names are animator triggers.</summary>
    public enum Idle_Trigger
    {
        trigger_1 = 0,
        trigger_2 = 1,
    }

    /// <summary>Heart sign over her while she waits.</summary>
    public GameObject? Love;
    /// <summary>Where the ring effect shows when she collects money.</summary>
    public Transform? ringPos;
    /// <summary>Her boyfriend, once chosen.</summary>
    [NonSerialized] public Boy? boy;
    /// <summary>Phone prop, shown only in the shake walk.</summary>
    public GameObject? phone;
    /// <summary>Where her left hand reaches while hand IK is on.</summary>
    public Transform? LeftHandTarget;
    [NonSerialized] public bool ikActive;
    /// <summary>Her local position while carried high.</summary>
    public Vector3 RunHighGap = new(-0.013f, -0.747f, -0.123f);
    [NonSerialized] public Vector3 ShakeWalkGap = new(1.563f, 0f, -1.2f);
    [NonSerialized] public Vector3 HandRunGap = new(1.417f, 0f, -0.41f);
    [NonSerialized] public Vector3 HandWalkGap = new(0.7f, 0f, -0.53f);
    /// <summary>Anger sign, shown while a rival lures the player.</summary>
    public GameObject? angry;
    public GameObject? xinBody;
    public GameObject? head;
    public GameObject? body;
    public GameObject? xinHead;
    /// <summary>The bride look is on.</summary>
    [NonSerialized] public bool IsBride;
    [NonSerialized] public BoxCollider? boxCollider;

    private const float HoldScaleFactor = 0.9f;
    private const float Turn = 0.25f;

    private static readonly string[] TriggerNames = { "trigger_1", "trigger_2" };

    protected override void Awake()
    {
        base.Awake();
        SetAction(State.Greet_Start);
        boxCollider = GetComponent<BoxCollider>();
    }

    /// <summary>The player who commands her: her boyfriend, or the level's player while none has chosen her.</summary>
    private Boy? Player => boy != null ? boy : Boy.Inst != null ? Boy.Inst : null;

    // Taking her along

    /// <summary>A choice zone hands her to the player: he lifts her up high and the camera makes room.</summary>
    public void Choose(Boy boy)
    {
        this.boy = boy;
        boy.RunHigh();
        boy.girl = this;
        Transform.SetParent(boy.RunHighPos != null ? boy.RunHighPos : boy.Transform, true);
        nomalScale = Transform.LocalScale;
        RunHigh();
        Tween.Rotate(Transform, Vector3.Zero, Turn);
        CameraManager.SetHasGirl(true);
    }

    public void SetIdle(Idle_Trigger trigger)
    {
        int i = (int)trigger;
        if (i < 0 || i >= TriggerNames.Length) return;
        if (animator != null) animator.SetTrigger(TriggerNames[i]);
    }

    // Walking styles

    public void RunHigh()
    {
        if (state == State.RunHigh) return;
        SetAction(State.RunHigh);
        if (Love != null) Love.SetActive(false);
        Tween.Kill(Transform);
        Tween.LocalMove(Transform, RunHighGap, Turn).SetId(Transform);
    }

    public void SetShakeWalk() => WalkBeside(State.ShakeWalk, ShakeWalkGap);

    public void SetHandRun() => WalkBeside(State.HandRun, HandRunGap);

    public void SetHandWalk() => WalkBeside(State.HandWalk, HandWalkGap);

    /// <summary>Walks at his side in that style: the phone out only in the shake walk, her left hand on his target for it.</summary>
    private void WalkBeside(State style, Vector3 gap)
    {
        if (state == style) return;
        BrideToGirl();
        StepDownBeside();
        SetAction(style);
        bool shake = style == State.ShakeWalk;
        if (phone != null) phone.SetActive(shake);
        var p = Player;
        SetIk(true);
        LeftHandTarget = p == null ? null : shake ? p.girlShakeWalkTarget : p.girlHandRunTarget;
        Tween.Kill(Transform);
        Tween.LocalMove(Transform, gap, Turn).SetId(Transform);
        FaceAlong();
    }

    public void SetHoldRun()
    {
        if (state == State.HoldRun) return;
        var p = Player;
        StepDownBeside(); // off his shoulders into his arms: the camera's lift and the money bar come down
        GirlToBride(p != null ? p.hugPos : null);
        SetAction(State.HoldRun);
        if (phone != null) phone.SetActive(false);
        SetIk(false);
    }

    /// <summary>
    /// Carried high she sits on his shoulder marker; the offsets of the walking styles are measured from his
    /// own transform, so she moves over to it first or she would walk in the air.
    /// </summary>
    private void StepDownBeside()
    {
        var p = Player;
        if (p == null) return;
        var parent = Transform.Parent;
        if (parent != null && p.RunHighPos != null && parent == p.RunHighPos)
        {
            Transform.SetParent(p.Transform, true);
            p.OffShoulders();
        }
    }

    /// <summary>Beside him she faces his way; this also finishes a turn that a killed tween left halfway.</summary>
    private void FaceAlong()
    {
        if (Transform.LocalRotation != Quaternion.Identity)
            Tween.LocalRotate(Transform, Vector3.Zero, Turn).SetId(Transform);
    }

    // Bride look

    public void GirlToBride(Transform? parent)
    {
        if (IsBride)
        {
            // Already in his arms she stays there: a move begun meanwhile (the set-down gate's step to the
            // ground) would otherwise carry her out of them. A bride seated elsewhere (a carrier) is left alone.
            if (parent != null && Transform.Parent == parent) HoldAt(parent);
            return;
        }
        IsBride = true;
        SetLook(bride: true);
        if (parent != null) HoldAt(parent);
    }

    private void HoldAt(Transform parent)
    {
        // a walking style's slide or the set-down move still running would carry her off his arms
        Tween.Kill(Transform);
        Transform.SetParent(parent, true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    public void BrideToGirl()
    {
        if (!IsBride) return;
        IsBride = false;
        SetLook(bride: false);
        var p = Player;
        if (p != null) Transform.SetParent(p.Transform, true);
    }

    private void SetLook(bool bride)
    {
        if (head != null) head.SetActive(!bride);
        if (body != null) body.SetActive(!bride);
        if (xinBody != null) xinBody.SetActive(bride);
        if (xinHead != null) xinHead.SetActive(bride);
    }

    // Scale

    public void SetNomalScale() => Transform.LocalScale = nomalScale;

    public void HoldScale() => Transform.LocalScale = nomalScale * HoldScaleFactor;

    // Hand IK

    public void SetIk(bool able) => ikActive = able;

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (ikActive)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            if (LeftHandTarget != null) animator.SetIKPosition(AvatarIKGoal.LeftHand, LeftHandTarget.Position);
        }
        else animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
    }

    // End of the level

    public void SetKiss()
    {
        if (state == State.Kiss) return;
        var p = Player;
        if (phone != null) phone.SetActive(false);
        Tween.Kill(Transform);
        float yaw = p != null ? p.Transform.EulerAngles.Y : Transform.EulerAngles.Y + 90f;
        Tween.Rotate(Transform, new Vector3(0f, yaw - 90f, 0f), Turn).SetId(Transform);
        SetAction(State.Kiss);
        if (p == null) return;
        var at = p.Transform.Position + p.Transform.Right * 0.8f;
        at.Y += 0.154f;
        Transform.Position = at;
    }

    public void SetDance()
    {
        if (state == State.Kick) return;
        if (phone != null) phone.SetActive(false);
        SetIk(false);
        Tween.Kill(Transform);
        Tween.Rotate(Transform, new Vector3(0f, Transform.EulerAngles.Y - 135f, 0f), Turn).SetId(Transform);
        SetAction(State.Dance);
        var p = Player;
        if (p != null) Transform.Position = p.Transform.Position + p.Transform.Right * 2f;
    }

    /// <summary>Stands still before she kicks him.</summary>
    public void SetIdle()
    {
        SetIk(false);
        SetAction(State.Idle);
        if (phone != null) phone.SetActive(false);
    }

    public void SetKick()
    {
        if (state == State.Kick) return;
        SetAction(State.Kick);
        SetIk(false);
        if (phone != null) phone.SetActive(false);
    }

    /// <summary>Her kick has landed (an event of her kick clip): he reels.</summary>
    public void GirlKickBoyFinish()
    {
        var p = Player;
        if (p != null) p.GirlKickBoyFinish();
    }

    /// <summary>She leaves him: turns round, then walks ten units along her new heading.</summary>
    public void SetGoAway()
    {
        var p = Player;
        if (p != null && p.IsSitCarry)
        {
            // Seated he sits on the carrier's seat: she gets off into the level rather than onto the seat.
            var carrier = p.GetComponentInParent<Carrier>();
            Transform.SetParent(carrier != null ? carrier.Transform.Parent : null, true);
        }
        else SetBoySParent();
        if (phone != null) phone.SetActive(false);
        SetIk(false);
        SetAction(State.SadWalk);
        Tween.Kill(Transform);
        Tween.Rotate(Transform, new Vector3(0f, Transform.EulerAngles.Y + 180f, 0f), Turn).SetId(Transform).OnComplete(walkOff);
    }

    // made with her, so leaving him mid-level allocates nothing
    private readonly Action walkOff;

    public Girl() => walkOff = WalkOff;

    private void WalkOff()
    {
        if (GameObject == null) return;
        Tween.Move(Transform, Transform.Position + Transform.Forward * 10f, 10f).SetId(Transform);
    }

    /// <summary>She leaves his body and stands in the level beside him.</summary>
    public void SetBoySParent()
    {
        var p = Player;
        Transform.SetParent(p != null ? p.Transform.Parent : null, true);
    }

    // Carriers and getting down

    /// <summary>The couple boards a carrier; the carrier seats her.</summary>
    public void SitCarry()
    {
        SetIk(false);
        if (phone != null) phone.SetActive(false);
        Tween.Kill(Transform);
    }

    /// <summary>
    /// The couple leaves a carrier. The flag is turned over so that the player's form, applied again right
    /// after, runs the bride switch afresh and places her (at his arms as a bride, beside him as a girl).
    /// </summary>
    public void OutCarry() => IsBride = !IsBride;

    /// <summary>
    /// He sets her down: off his shoulders onto the ground at his side, where his form's walking style takes
    /// her on (he applies it next). Left standing where she got down she would be stranded on the track, and
    /// every later style, even after a ride, would have to leave her there.
    /// </summary>
    public void GetDown()
    {
        if (boy != null) boy.SetAction(State.Walk);
        StepDownBeside();
        SetAction(State.GetDown);
        if (boxCollider != null) boxCollider.Enabled = false;
        var p = Player;
        if (p != null) Tween.MoveY(Transform, p.Transform.Position.Y, Turn);
    }

    // Signs and money

    public void SetAngryVisible(bool able)
    {
        if (angry != null) angry.SetActive(able);
    }

    /// <summary>Shows her heart again (an animation event).</summary>
    public void PlayLoveEffect()
    {
        if (Love != null && !Love.ActiveSelf) Love.SetActive(true);
    }

    /// <summary>Money she picks up goes to her boyfriend, with a ring around her instead of his burst.</summary>
    public override void GetMoney(int value, bool PlayEffect)
    {
        if (boy != null) boy.GetMoney(value, false);
        var ring = EffectManager.GetRingEffect();
        if (ring == null) return;
        var at = ringPos != null ? ringPos : Transform;
        ring.Transform.Position = at.Position + at.Forward * 0.5f;
        ring.Transform.EulerAngles = new Vector3(-90f, Transform.EulerAngles.Y, 0f);
    }
}
