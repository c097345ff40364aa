using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A ridden vehicle (car, motorbike, swing). It waits on the track as a trigger volume; the player who walks
/// into it is seated with his girlfriend, and from then on it drives along its own facing, is steered by the
/// drag, runs into pickups and gates with its own (now solid) collider and passes love and money on to him.
/// A drop-off zone ends the ride.
/// </summary>
public class Carrier : Unit
{
    /// <summary>The visible vehicle, turned to the carrier's facing when boarded; may be unset.</summary>
    public Transform? body;
    /// <summary>Half the carrier's width: how far its sides reach from its centre line across the lane.</summary>
    [Range(0, 1000)]
    public float halfWidth = 0.5f;
    /// <summary>Width (local x size) of the box collider while ridden; the waiting volume is wider. 0 keeps it.</summary>
    [Range(0, 1000)]
    public float ColliderX;
    public Transform? BoyPos;
    public Transform? girlPos;

    [NonSerialized] internal bool IsWalk;
    [NonSerialized] internal Vector3 mousePos;
    [NonSerialized] internal Vector3 mouseMovePos;
    [NonSerialized] internal Vector3 pos;
    [NonSerialized] internal bool IsMouseDowm;
    /// <summary>This frame's steering across the screen in pixels: the drag's motion plus the steering keys' share.</summary>
    [NonSerialized] protected float SteerX;
    [NonSerialized] internal bool CanOp = true;
    [NonSerialized] private Rigidbody? rigi;
    [NonSerialized] private bool IsTrigger;
    [NonSerialized] protected BoxCollider? MyCollider;
    [NonSerialized] protected Vector3 rotation;
    [NonSerialized] protected Boy? boy;
    [NonSerialized] protected float Yspeed;

    /// <summary>Moving with a rider.</summary>
    public bool Riding => IsWalk;
    /// <summary>Has been boarded (it never takes a rider again).</summary>
    public bool Boarded => IsTrigger;
    public Boy? Rider => boy != null ? boy : null;
    public float VerticalSpeed => Yspeed;

    protected override void Awake()
    {
        rigi = GetComponent<Rigidbody>();
        MyCollider = GetComponent<BoxCollider>();
        rotation = Transform.EulerAngles;
        // the seats take their riders mid-level without allocating
        if (BoyPos != null) BoyPos.ReserveChildren(1);
        if (girlPos != null) girlPos.ReserveChildren(1);
        if (MyCollider == null) Log.Warning($"Carrier '{Name}': no BoxCollider on its object; nobody can board it");
        else if (rigi == null) Log.Warning($"Carrier '{Name}': no Rigidbody on its object; it will not meet pickups or zones");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsTrigger) return;
        var rider = other.GameObject.GetComponent<Boy>();
        if (rider == null || rider.IsDead) return;
        IsTrigger = true;
        PosLimit.ResetHorizontalDis(rider, Transform.Position);
        if (MyCollider != null)
        {
            MyCollider.isTrigger = false;
            var size = MyCollider.size;
            if (ColliderX > 0f) MyCollider.size = new Vector3(ColliderX, size.Y, size.Z);
        }
        SetPeaple(rider);
    }

    /// <summary>Seats the player and his girlfriend and starts driving.</summary>
    protected virtual void SetPeaple(Boy boy)
    {
        this.boy = boy;
        IsWalk = true;
        boy.SitCarry(this);
        Seat(boy.Transform, BoyPos, "BoyPos");
        if (boy.girl != null) Seat(boy.girl.Transform, girlPos, "girlPos");
        if (body != null) Tween.Rotate(body, Transform.EulerAngles, 0.25f).SetEase(Ease.Linear);
    }

    private void Seat(Transform who, Transform? seat, string field)
    {
        if (seat == null)
        {
            Log.Warning($"Carrier '{Name}': {field} is not set; {who.Name} sits at the carrier's centre");
            seat = Transform;
        }
        who.SetParent(seat, true);
        who.LocalPosition = Vector3.Zero;
        who.LocalEulerAngles = Vector3.Zero;
        who.LocalScale = Vector3.One;
    }

    /// <summary>Sets the action of both riders.</summary>
    protected void SetRidersAction(Peaple.State action)
    {
        if (boy == null) return;
        boy.SetAction(action);
        if (boy.girl != null) boy.girl.SetAction(action);
    }

    /// <summary>Takes over the pointer state, so a drag begun on foot steers on without a jump.</summary>
    public void SetMouseOp(bool _IsMouseDowm, Vector3 _mousePos)
    {
        IsMouseDowm = _IsMouseDowm;
        mousePos = _mousePos;
    }

    /// <summary>Ends the ride: the carrier stops where it is and the player jumps off ahead of tran.</summary>
    public virtual void PealeOut(Transform tran)
    {
        IsWalk = false;
        if (boy != null) boy.OutCarry(tran);
    }

    public override void SetLoveValue(int value)
    {
        if (boy != null) boy.SetLoveValue(value);
    }

    public override void GetMoney(int value, bool PlayEffect)
    {
        if (boy != null) boy.GetMoney(value, PlayEffect);
    }

    protected override void Update()
    {
        if (!IsWalk) return;
        // A rider whose love ran out stays where he failed instead of being driven off the screen.
        if (boy == null || boy.IsDead)
        {
            IsWalk = false;
            return;
        }
        var me = Transform;
        pos = me.Position;
        // the drag is followed also while steering is off, so it resumes from where the pointer is, without a jump
        if (Steering.FollowDrag(ref IsMouseDowm, ref mousePos, ref mouseMovePos, out SteerX) && CanOp) HorizontalOp();
        float dt = Time.DeltaTime;
        pos += me.Forward * (GetSpeed() * dt);
        if (Yspeed != 0f) pos.Y += Yspeed * dt;
        me.Position = pos;
    }

    /// <summary>The sideways step of this drag step, kept inside the lane's carrier bounds.</summary>
    protected virtual void HorizontalOp()
    {
        float step = PosLimit.GetDis() * SteerX / Screen.Width;
        if (step == 0f) return;
        float allowed = PosLimit.CheakPos(this, step);
        pos += Vec3.Normalized(Transform.Right) * allowed;
    }
}
