using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The rival: waits at the roadside, clings to the player's left arm when he walks into her and costs him
/// love once a second until her time is up, then turns about and walks away.
/// </summary>
public class Rival : Peaple
{
    /// <summary>Heart sign over her while she waits.</summary>
    public GameObject? Love;
    /// <summary>How long she stays with the player, counted down by whole seconds.</summary>
    [Range(0, 3600)]
    public float FollowTime = 2f;
    /// <summary>Love change applied to the player once per second while she clings.</summary>
    public int DeductLoveValue = -5;
    [NonSerialized] private bool IsTrigger;
    [NonSerialized] public Vector3 HandRunGap = new(-1.417f, 0f, 0f);
    /// <summary>The player she clings to; none while waiting and after she leaves.</summary>
    [NonSerialized] public Boy? boy;
    [NonSerialized] private BoxCollider? boxcollider;
    public GameObject? effect1;
    public GameObject? effect2;
    [NonSerialized] private float time;

    private const float Turn = 0.25f;

    public bool HasTakenPlayer => IsTrigger;

    protected override void Awake()
    {
        base.Awake();
        boxcollider = GetComponent<BoxCollider>();
        SetAction(State.Greet_Start);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsTrigger) return;
        var player = other.GetComponent<Boy>();
        if (player == null) return;
        boy = player;
        if (boxcollider != null) boxcollider.Enabled = false;
        IsTrigger = true;
        player.GetARival(this);
        SetAction(State.SadWalk);
        Transform.SetParent(player.Transform, true);
        Tween.LocalRotate(Transform, Vector3.Zero, Turn);
        Tween.LocalMove(Transform, HandRunGap, Turn);
        if (Love != null) Love.SetActive(false);
        if (effect1 != null) effect1.SetActive(false);
        if (effect2 != null) effect2.SetActive(false);
    }

    protected override void Update()
    {
        var player = boy;
        if (player == null) return;
        time += Time.DeltaTime;
        if (time < 1f) return;
        time -= 1f;
        FollowTime -= 1f;
        PopupNumbers.Love(Transform.Position, DeductLoveValue);
        Sfx.Play(Sfx.DrainTick);
        player.SetLoveValue(DeductLoveValue);
        if (FollowTime <= 0f) SetGoAway();
    }

    /// <summary>She lets go, turns about and walks ten units along her new heading. Safe to call twice.</summary>
    public void SetGoAway()
    {
        var player = boy;
        if (player == null) return;
        SetAction(State.SadWalk);
        Transform.SetParent(player.Transform.Parent, true);
        Tween.Kill(Transform);
        Tween.Rotate(Transform, new Vector3(0f, Transform.EulerAngles.Y + 180f, 0f), Turn).SetId(Transform).OnComplete(WalkOff);
        player.RemoveRival();
        boy = null;
    }

    private void WalkOff()
    {
        if (GameObject == null) return;
        Tween.Move(Transform, Transform.Position + Transform.Forward * 10f, 10f).SetId(Transform);
    }

    /// <summary>Shows her heart again (an animation event).</summary>
    public void PlayLoveEffect()
    {
        if (Love != null && !Love.ActiveSelf) Love.SetActive(true);
    }
}
