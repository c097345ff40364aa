using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The player: walks forward on his own and is steered sideways by dragging; zones take control away,
/// walk him along scripted paths and give it back.
/// </summary>
public partial class Boy : Peaple
{
    /// <summary>Body forms; the names are also the keys of the skin table.</summary>
    public enum BodyForm
    {
        none = 0,
        pingqiong_shouruo = 1,
        pingqiong_jianzhuang = 2,
        putong_shouruo = 3,
        putong_jianzhuang = 4,
        fuhao_shouruo = 5,
        fuhao_jianzhuang = 6,
    }

    public static Boy? Inst { get => PerWorld<Boy>.Current; set => PerWorld<Boy>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => PerWorld<Boy>.Register(world);

    /// <summary>The ring marker at his feet, shown while he can be steered.</summary>
    public GameObject? quan;
    [NonSerialized] internal bool IsWalk;
    [NonSerialized] internal bool CanOp = true;
    [Range(0, 100)]
    public float SadWalk = 5f;
    [Range(0, 100)]
    public float WalkSpeed = 8f;
    [Range(0, 100)]
    public float RunSpeed = 12f;
    [Range(0, 100)]
    public float InDoorSpeed = 20f;
    [NonSerialized] private CharacterController? characterController;
    [NonSerialized] public bool IsDead;
    [NonSerialized] internal Vector3 mousePos;
    [NonSerialized] internal Vector3 mouseMovePos;
    [NonSerialized] internal Vector3 pos;
    [NonSerialized] internal bool IsMouseDowm;
    [NonSerialized] internal float MoveX;

    /// <summary>The girlfriend, once she has joined.</summary>
    [NonSerialized] public Girl? girl;
    /// <summary>The choice gate's post whose approach he is in (its trigger says so), if any.</summary>
    [NonSerialized] internal DoorPost? nearPost;
    /// <summary>His body's radius when he has no controller to say it.</summary>
    private const float BodyRadius = 0.35f;

    // the ends of his scripted moves, made with him so that a zone or a ride's end allocates nothing
    private readonly Action walkOn, landed, openFailure, goNextWalkPath;
    private readonly List<Vector3> jumpArc = new(JumpArcSteps + 1);

    public Boy()
    {
        walkOn = WalkOn;
        landed = Landed;
        openFailure = OpenFailure;
        goNextWalkPath = GoNextWalkPath;
    }

    private void WalkOn() => IsWalk = true;

    /// <summary>Whether the per-frame move is applied.</summary>
    public bool Walking => IsWalk;
    public bool CanSteer => CanOp;

    protected override void Awake()
    {
        Inst = this;
        base.Awake();
        Nowform = BodyForm.pingqiong_shouruo;
        SetUpMoneyBar();
        Speed = SadWalk;
        characterController = GetComponent<CharacterController>();
        // the places she is carried at (and he himself, once she is set down beside him) take her mid-level without allocating
        Transform.ReserveChildren(1);
        if (RunHighPos != null) RunHighPos.ReserveChildren(1);
        if (hugPos != null) hugPos.ReserveChildren(1);
        FillSkinList();
        if (!LevelUI.IsFirstIn)
        {
            IsWalk = true;
            SetAction(State.Walk);
        }
        else SetAction(State.Idle);
        GetMoney(0, false);
        // the level's HUD woke with the map, before him: it shows his love from the frame he appears in, not
        // from his first frame step (a level loaded from a script's frame is drawn once before that)
        LevelUI.UpdateValue(this, celebrate: false);
    }

    protected override void Start()
    {
        NumericalChange(0);
        CameraManager.SetTarget(Transform);
        checkGates = Transform.Root.GameObject.GetComponentsInChildren<CheakState>(true);
    }

    // A level cannot go on for ever: a player who got past every check gate without one ending the level
    // (walked round them, or rode on) fails it.
    private const float PastGateMargin = 8f;
    [NonSerialized] private CheakState[]? checkGates;
    /// <summary>An ending has started (a check gate's scene or the failure): nothing else ends the level.</summary>
    [NonSerialized] internal bool ending;

    private bool LeftTheTrack()
    {
        var gates = checkGates;
        if (ending || gates is null || gates.Length == 0) return false;
        var at = Transform.Position;
        for (int i = 0; i < gates.Length; i++)
        {
            var g = gates[i];
            if (g == null) return false;
            var t = g.Transform;
            if (Vector3.Dot(t.Forward, at - t.Position) <= PastGateMargin) return false;
        }
        return true;
    }

    private void LostTheTrack()
    {
        Log.Warning($"Boy: past every check gate at {Transform.Position} without an ending; the level fails");
        LevelOutcome.Record(Ending.WalkedAway, FailReason.LostTheWay, loveValue, Map.GetMarryValue(), MoneyValue);
        IsDead = true;
        CanOp = false;
        FailedLogic();
    }

    /// <summary>The start button: he walks.</summary>
    public void StartGame()
    {
        IsWalk = true;
        SetAction(State.Walk);
    }

    public void SetNoOpEnable(bool able) => CanOp = able;

    public void SetIsWalk(bool able) => IsWalk = able;

    /// <summary>End of a go-to-position move; nothing to do.</summary>
    public void SetPosValue() { }

    /// <summary>Entering the final check gate: full speed, no ring, no drag.</summary>
    public void InDoor()
    {
        Speed = InDoorSpeed;
        if (quan != null) quan.SetActive(false);
        TakeSteering();
    }

    /// <summary>
    /// Steering is taken away (a stop or go-to zone, a check gate, a ride): the drag in progress ends and he
    /// faces along the track, so a body still turned by the drag or the swing does not walk him off it.
    /// </summary>
    public void TakeSteering()
    {
        CanOp = false;
        IsMouseDowm = false;
        Transform.EulerAngles = new Vector3(0f, TrackHeading(Transform.EulerAngles.Y), 0f);
    }

    /// <summary>The current lane's heading when he roughly follows it; otherwise his heading to the nearest quarter turn.</summary>
    public static float TrackHeading(float heading)
    {
        if (PosLimit.TrackHeading(out float lane) && MathF.Abs(Mathf.DeltaAngle(heading, lane)) < 45f) return lane;
        return Mathf.Repeat(MathF.Round(heading / 90f) * 90f, 360f);
    }

    /// <summary>The step of this frame: forward at his speed plus the drag's sideways part within the lane.</summary>
    protected override void Update()
    {
        if (IsDead) return;
        if (LeftTheTrack())
        {
            LostTheTrack();
            return;
        }
        pos = Vector3.Zero;
        // the drag is followed also while control is off, so it resumes from where the pointer is
        if (Steering.FollowDrag(ref IsMouseDowm, ref mousePos, ref mouseMovePos, out float stepX) && CanOp)
        {
            MoveX = PosLimit.GetDis() * (stepX / Screen.Width) * Steering.LanesPerScreenWidth;
            if (MoveX != 0f)
            {
                MoveX = PosLimit.CheakPos(this, MoveX);
                pos += Vec3.Normalized(Transform.Right) * MoveX;
            }
        }
        pos += Transform.Forward * GetSpeed() * Time.DeltaTime;
    }

    /// <summary>Applies the step after every script has had its frame, so zones switching IsWalk act on the next one.</summary>
    protected override void LateUpdate()
    {
        if (!IsWalk) return;
        var step = pos;
        // walking up to a choice gate's post: off it, then inside the lanes
        if (nearPost != null) step = nearPost.KeepClear(this, step, characterController != null ? characterController.radius : BodyRadius);
        step = PosLimit.KeepInside(Transform, step);
        if (characterController != null && characterController.Enabled) characterController.Move(step);
        else Transform.Position += step;
    }

    // Scripted walks

    [NonSerialized] private List<Vector3>? walkPath;

    /// <summary>Walks through the points at twice his speed, dropping those not ahead of him; then walks on with control.</summary>
    public void WalkPath(List<Vector3> path)
    {
        walkPath = path;
        IsWalk = false;
        CanOp = false;
        while (path.Count > 0)
        {
            var point = path[0];
            path.RemoveAt(0);
            point.Y = Transform.Position.Y;
            if (Api.GetVerticalDirection(Transform, point) != Api.Direction.Up) continue;
            float duration = Vector3.Distance(Transform.Position, point) / (2f * GetSpeed());
            var me = Transform;
            Tween.LookAt(me, point, duration).SetEase(Ease.Linear).SetId(me);
            Tween.Move(me, point, duration).SetEase(Ease.Linear).SetId(me).OnComplete(goNextWalkPath);
            return;
        }
        FinishWalkPath();
    }

    private void GoNextWalkPath()
    {
        if (walkPath is { Count: > 0 }) WalkPath(walkPath);
        else FinishWalkPath();
    }

    private void FinishWalkPath()
    {
        walkPath = null;
        IsWalk = true;
        CanOp = true;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, SnapHeading(e.Y), e.Z);
    }

    /// <summary>Rounds a heading to a quarter turn: up to 10 whole degrees past one stays on it, more goes to the next.</summary>
    public static float SnapHeading(float y)
    {
        int k = (int)(y / 90f);
        int r = (int)(y % 90f);
        return r <= 10 ? k * 90f : (k + 1) * 90f;
    }

    /// <summary>A stop zone: control goes away and he walks, centred with the girlfriend, to the point beside tran.</summary>
    public void NoOp(Transform tran)
    {
        if (quan != null) quan.SetActive(false);
        IsWalk = false;
        TakeSteering();
        // Without a girlfriend he stands here; the levels place stop zones after she has joined.
        if (girl == null) return;
        var target = tran.Position;
        target.Y = Transform.Position.Y;
        if (!girl.IsBride)
        {
            float d = Vector3.Distance(Transform.Position, girl.Transform.Position);
            target -= Vec3.Normalized(tran.Right) * (d * 0.5f);
        }
        float duration = Vector3.Distance(Transform.Position, target) / GetSpeed();
        var me = Transform;
        Tween.Move(me, target, duration).SetEase(Ease.Linear).SetId(me).OnComplete(walkOn);
    }
}
