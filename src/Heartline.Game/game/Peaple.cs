using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

// "Peaple" (sic: people): the base of every animated character, the hero, the girlfriend and the rival.
/// <summary>A unit with an animated body: every action change goes to its state machine as the integer "type".</summary>
public class Peaple : Unit
{
    /// <summary>The shared animation vocabulary; the state machines are authored against exactly these values.</summary>
    public enum State
    {
        None = -1,
        Idle = 0,
        SadWalk = 1,
        HandWalk = 2,
        HandRun = 3,
        ShakeWalk = 4,
        HoldRun = 5,
        Kiss = 6,
        Kick = 7,
        Defeat = 8,
        Dance = 9,
        qiuqian = 10,
        InCar = 11,
        InMotorbike = 12,
        RunHigh = 13,
        GetDown = 14,
        Walk = 15,
        Greet_Start = 1001,
        Greet_End = 1002,
        Greet_Yuliu = 1100,
    }

    /// <summary>The action last set.</summary>
    [NonSerialized] public State state = State.Idle;
    [NonSerialized] protected Animator? animator;
    [NonSerialized] protected Vector3 nomalScale;

    /// <summary>The wake-up set-up; subclasses run this first, then their own.</summary>
    protected override void Awake()
    {
        nomalScale = Transform.LocalScale;
        animator = GetComponent<Animator>();
    }

    public void SetAction(State _state)
    {
        state = _state;
        if (animator != null) animator.SetInteger("type", (int)_state);
        else Log.Warning($"{Name}: no animator for action {_state}");
    }
}
