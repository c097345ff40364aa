/*
 * Drives a girl and the boy she follows through a headless world and checks where she hangs, which
 * state she is in and what shows on her. The tests begin with a TestWorld and a CompanionFixture,
 * and most go on to ChosenGirl, which leaves her in RunHigh above him. A style setter changes
 * parent, state, phone and hand IK at once, while the slide to her new offset takes 0.25 s of
 * stepped time. That is why flags are asserted right after a call and positions after
 * RunSeconds(0.3f). Offsets such as HandRunGap are local to the parent she hangs under, so a
 * position check means little unless the parent is right too.
 */
using System.Numerics;
using Heartline.Engine;
using static Heartline.Game.Peaple;

namespace Heartline.Game.Tests.game;

public class GirlTests
{
    [Fact]
    public void Chosen_she_is_carried_high_on_his_marker_and_the_camera_makes_room()
    {
        using var world = new TestWorld();
        var camera = new GameObject("camera").AddComponent<CameraManager>();
        var f = CompanionFixture.Make();
        var girl = f.Girl(new Vector3(2, 0, 3));
        world.Driver.Step();
        Assert.Equal(State.Greet_Start, girl.state);

        girl.Choose(f.boy);
        Assert.Same(girl, f.boy.girl);
        Assert.Same(f.boy, girl.boy);
        Assert.Same(f.boy.RunHighPos, girl.Transform.Parent);
        Assert.Equal(State.RunHigh, f.boy.state);
        Assert.Equal(State.RunHigh, girl.state);
        // Although both are in RunHigh, he goes on at his walking speed while he carries her.
        Assert.Equal(f.boy.WalkSpeed, f.boy.Speed);
        Assert.False(girl.Love!.ActiveSelf);
        Assert.True(CameraManager.HasGirl);

        // The climb is a slide of 0.25 s, so 0.3 s leaves a small margin before the offset from
        // his marker is measured.
        world.Driver.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(girl.RunHighGap, girl.Transform.LocalPosition) < 1e-3f);
        Assert.True(Quat.Angle(girl.Transform.Rotation, Quaternion.Identity) < 0.5f);
        Assert.Equal(3.9f, f.boy.money!.LocalPosition.Y, 3); // the money bar rose above her
        _ = camera;
    }

    /// <summary>
    /// The rows start from RunHigh, so each style is a real change. ShakeWalk is the one that shows
    /// the phone and has its own hand target; the two hand-in-hand styles share a target and differ
    /// in offset. HoldRun has no row because it puts her in his arms, not beside him.
    /// </summary>
    [Theory]
    [InlineData(State.ShakeWalk, 1.563f, -1.2f, true, "girlShakeWalkTarget")]
    [InlineData(State.HandRun, 1.417f, -0.41f, false, "girlHandRunTarget")]
    [InlineData(State.HandWalk, 0.7f, -0.53f, false, "girlHandRunTarget")]
    public void From_up_high_a_walking_style_sets_her_down_beside_him_at_its_offset(State style, float x, float z, bool phone, string target)
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        Style(girl, style);
        // Everything down to the hand target is set inside the setter call, so no step is needed
        // before these checks.
        Assert.Same(f.boy.Transform, girl.Transform.Parent);
        Assert.Equal(style, girl.state);
        Assert.Equal(phone, girl.phone!.ActiveSelf);
        Assert.True(girl.ikActive);
        Assert.Same(f.boy.Transform.Find(target), girl.LeftHandTarget);
        world.Driver.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), girl.Transform.LocalPosition) < 1e-3f, $"at {girl.Transform.LocalPosition}");
    }

    /// <summary>
    /// Turns a state from the test data into the matching setter call. A state without a case does
    /// nothing and leaves her in RunHigh, so a new row with another style needs a case here as
    /// well.
    /// </summary>
    private static void Style(Girl g, State s)
    {
        switch (s)
        {
            case State.ShakeWalk: g.SetShakeWalk(); break;
            case State.HandRun: g.SetHandRun(); break;
            case State.HandWalk: g.SetHandWalk(); break;
            case State.HoldRun: g.SetHoldRun(); break;
        }
    }

    [Fact]
    public void Calling_the_current_style_again_restarts_nothing()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        girl.SetHandWalk();
        // Six steps are about 0.1 s, which stops inside the 0.25 s slide; a longer run would let
        // her arrive and the later check for movement would fail.
        world.Driver.Step(6);
        var midway = girl.Transform.LocalPosition;
        // Hand walk switches the phone off, so turning it on by hand leaves a mark: if it is still
        // on after the second call, the setter returned early.
        girl.phone!.SetActive(true); // anything a second run would redo
        girl.SetHandWalk();
        Assert.True(girl.phone.ActiveSelf);
        world.Driver.RunSeconds(0.3f);
        // She has moved on from the midway point, so the repeated call did not cut the running
        // slide short either.
        Assert.NotEqual(midway, girl.Transform.LocalPosition);
        Assert.True(Vector3.Distance(girl.HandWalkGap, girl.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void Hold_run_makes_her_a_bride_in_his_arms_and_another_style_brings_the_girl_back_beside_him()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        // A slide toward the ShakeWalk offset is started on purpose, so that the change to his
        // arms has something unfinished to deal with.
        girl.SetShakeWalk();
        world.Driver.Step(3); // mid-slide
        girl.SetHoldRun();
        Assert.True(girl.IsBride);
        Assert.Same(f.boy.hugPos, girl.Transform.Parent);
        // The two looks are separate pairs of objects: head and body for the girl, xinHead and
        // xinBody for the bride. A change of look has to switch all four, or both would show at
        // once.
        Assert.False(girl.head!.ActiveSelf);
        Assert.False(girl.body!.ActiveSelf);
        Assert.True(girl.xinHead!.ActiveSelf);
        Assert.True(girl.xinBody!.ActiveSelf);
        Assert.False(girl.phone!.ActiveSelf);
        Assert.False(girl.ikActive);
        // This outlasts what was left of the slide. Were it still running, it would write the
        // ShakeWalk offset as her local position under hugPos and pull her out of his arms.
        world.Driver.RunSeconds(0.3f);
        Assert.Equal(Vector3.Zero, girl.Transform.LocalPosition); // the slide was stopped in his arms

        girl.SetHandRun();
        Assert.False(girl.IsBride);
        Assert.Same(f.boy.Transform, girl.Transform.Parent);
        Assert.True(girl.head.ActiveSelf && girl.body.ActiveSelf);
        Assert.False(girl.xinHead.ActiveSelf || girl.xinBody.ActiveSelf);
        world.Driver.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(girl.HandRunGap, girl.Transform.LocalPosition) < 1e-3f);
    }

    /// <summary>Where she must be after any change: a bride in his arms, a girl at her style's offset beside him.</summary>
    private static void AssertHeld(CompanionFixture f, Girl girl, string when)
    {
        var at = girl.Transform;
        // A bride is measured against his arms and returns early, since the style offsets below
        // apply to a girl beside or above him.
        if (girl.IsBride)
        {
            Assert.True(at.Parent == f.boy.hugPos, $"{when}: the bride hangs under {at.Parent?.Name}");
            Assert.True(at.LocalPosition.Length() < 1e-3f && Vector3.Distance(at.Position, f.boy.hugPos!.Position) < 1e-3f,
                $"{when}: the bride is at {at.Position}, his arms at {f.boy.hugPos!.Position}");
            return;
        }
        // States without an arm of their own, RunHigh among them, are measured against RunHighGap.
        // A new walking style needs an arm here, or she is compared with the wrong place.
        var gap = girl.state switch { State.ShakeWalk => girl.ShakeWalkGap, State.HandRun => girl.HandRunGap, State.HandWalk => girl.HandWalkGap, _ => girl.RunHighGap };
        Assert.True(Vector3.Distance(gap, at.LocalPosition) < 1e-3f, $"{when}: she is at {at.LocalPosition} in {girl.state}, her place is {gap}");
    }

    /// <summary>
    /// Each row gives the starting love and a list of changes applied in order. The first goes 12,
    /// 20, set down, 14, 20, so the top form is entered once before the gate and once after it. The
    /// last adds zero, which runs the love change without altering the value, and then passes the
    /// gate twice.
    /// </summary>
    public static TheoryData<int, string> FormAndGateChanges => new()
    {
        // love 12 is ordinary and strong, 20 the top form; a set-down gate calls GirlDown
        { 12, "+8, set-down, -6, +6" },
        { 12, "set-down, +8, -8, +8" },
        { 20, "set-down" },
        { 20, "set-down, -1, +1" },
        { 12, "+8, +0, set-down, set-down" },
    };

    [Theory]
    [MemberData(nameof(FormAndGateChanges))]
    public void Her_pose_holds_through_every_change_of_form_and_the_set_down_gate(int love, string changes)
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(love);
        var girl = f.ChosenGirl(world.Driver);
        foreach (var change in changes.Split(", "))
        {
            // The leading sign is part of the number: int.Parse reads "+8" as 8 and "-6" as -6, so
            // the rows can be written as plain changes.
            if (change == "set-down") f.boy.GirlDown();
            else f.boy.SetLoveValue(int.Parse(change, System.Globalization.CultureInfo.InvariantCulture));
            // her style's slide takes 0.25 s; then she must stay put for as long as nothing changes
            world.Driver.RunSeconds(0.3f);
            // The check comes before the step, so frame 0 is the pose just after the slide, and
            // about one more second is watched for drift before the next change.
            for (int frame = 0; frame < 60; frame++)
            {
                AssertHeld(f, girl, $"{change} (love {f.boy.loveValue}), frame {frame} after");
                world.Driver.Step();
            }
        }
    }

    [Fact]
    public void Hold_run_on_a_bride_does_not_move_her()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        var seat = new GameObject("seat").Transform;
        girl.Transform.SetParent(seat, true);
        girl.GirlToBride(null); // seated: only the look changes
        // Phone and IK are switched on by hand so that finding them off afterwards proves
        // SetHoldRun still did that part, even though it left her on the seat.
        girl.phone!.SetActive(true);
        girl.SetIk(true);
        girl.SetHoldRun();
        Assert.Same(seat, girl.Transform.Parent);
        Assert.Equal(State.HoldRun, girl.state);
        Assert.False(girl.phone.ActiveSelf);
        Assert.False(girl.ikActive);
    }

    [Fact]
    public void Kiss_and_dance_are_guarded_and_placed_beside_him()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(1, 0, 10));
        var girl = f.ChosenGirl(world.Driver);
        girl.SetHandWalk();
        world.Driver.RunSeconds(0.3f);
        f.boy.SetIsWalk(false);

        girl.SetKiss();
        Assert.Equal(State.Kiss, girl.state);
        // She is placed within the call itself, 0.8 to his side and 0.154 up in world space, so
        // this is checked without a step.
        var expected = f.boy.Transform.Position + new Vector3(0.8f, 0.154f, 0);
        Assert.True(Vector3.Distance(expected, girl.Transform.Position) < 1e-3f);
        // Pushing her one unit along Z makes a second placement visible: she would jump back to
        // the expected point.
        girl.Transform.Position += Vector3.UnitZ;
        girl.SetKiss(); // already kissing: nothing
        Assert.True(Vector3.Distance(expected + Vector3.UnitZ, girl.Transform.Position) < 1e-3f);
        world.Driver.RunSeconds(0.3f);
        // Unlike the placement, her turn takes time. DeltaAngle gives the signed difference, so a
        // heading read as 270 still counts as -90.
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, girl.Transform.EulerAngles.Y), 1);

        girl.SetKick();
        // Taken after SetKick, so that a move made by the kick itself is not blamed on the dance.
        var before = girl.Transform.Position;
        girl.SetDance(); // a kicking girlfriend does not dance
        Assert.Equal(State.Kick, girl.state);
        Assert.Equal(before, girl.Transform.Position);

        // Leaving the kick for idle lifts the guard, and the same dance call now goes through.
        girl.SetIdle();
        girl.SetDance();
        Assert.Equal(State.Dance, girl.state);
        Assert.True(Vector3.Distance(f.boy.Transform.Position + new Vector3(2, 0, 0), girl.Transform.Position) < 1e-3f);
        Assert.False(girl.ikActive);
    }

    [Fact]
    public void Going_away_she_turns_round_first_then_walks_ten_units_in_ten_seconds()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        girl.SetHandWalk();
        world.Driver.RunSeconds(0.3f);
        f.boy.SetIsWalk(false);
        // Kept in world space, because SetGoAway changes her parent and local positions before and
        // after could not be compared.
        var start = girl.Transform.Position;
        girl.SetGoAway();
        Assert.Same(f.map.Transform, girl.Transform.Parent); // off his body, into the level
        Assert.Equal(State.SadWalk, girl.state);
        world.Driver.RunSeconds(0.25f);
        Assert.True(Vector3.Distance(start, girl.Transform.Position) < 0.05f);
        // A half turn may come out as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(Mathf.DeltaAngle(0f, girl.Transform.EulerAngles.Y)), 1);
        world.Driver.RunSeconds(5f);
        // Halfway through, the distance has to lie between 2 and 8 units, which rules out standing
        // still as well as arriving early without fixing the pace.
        Assert.InRange(start.Z - girl.Transform.Position.Z, 2f, 8f);
        // In all 10.45 s have now passed, enough for the 0.25 s turn and the ten seconds of
        // walking.
        world.Driver.RunSeconds(5.2f);
        Assert.Equal(start.Z - 10f, girl.Transform.Position.Z, 1);
    }

    [Fact]
    public void Leaving_a_carrier_turns_the_bride_flag_over_and_twice_leaves_it_as_it_was()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        // IK is switched on first so that SitCarry has something to switch off.
        girl.SetIk(true);
        girl.SitCarry();
        Assert.False(girl.ikActive);
        Assert.False(Tween.IsTweening(girl.Transform));
        // OutCarry flips IsBride instead of setting it: false becomes true here, and the second
        // call makes it false again. An extra call therefore changes her form.
        girl.OutCarry();
        Assert.True(girl.IsBride);
        girl.OutCarry();
        Assert.False(girl.IsBride);
    }

    [Fact]
    public void Set_down_she_walks_at_his_side_in_his_forms_style_with_her_collider_off_and_follows_later_changes()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        Assert.Equal(State.RunHigh, girl.state);
        // This test adds no camera of its own, so a missing target is accepted in place of the
        // lift.
        Assert.True(CameraManager.HasGirl || CameraManager.Target == null);
        f.boy.GirlDown();
        // Love 12: ordinary and strong, so the couple runs hand in hand.
        Assert.Equal(State.HandRun, f.boy.state);
        Assert.Equal(State.HandRun, girl.state);
        Assert.Same(f.boy.Transform, girl.Transform.Parent);
        Assert.False(girl.boxCollider!.Enabled);
        Assert.False(CameraManager.HasGirl);
        world.Driver.RunSeconds(0.3f);
        Assert.Equal(f.boy.Transform.Position.Y, girl.Transform.Position.Y, 3);
        // Compared exactly, because a finished slide ends on the offset itself.
        Assert.Equal(girl.HandRunGap, girl.Transform.LocalPosition);
        Assert.Equal(2.05f, f.boy.money!.LocalPosition.Y, 3);

        // Later love changes go on choosing her style beside him.
        f.boy.SetLoveValue(-8); // 4: poor and weak
        world.Driver.RunSeconds(0.3f);
        Assert.Equal(State.ShakeWalk, girl.state);
        Assert.Same(f.boy.Transform, girl.Transform.Parent);
        Assert.Equal(girl.ShakeWalkGap, girl.Transform.LocalPosition);
    }

    [Fact]
    public void Stepping_down_from_his_shoulders_into_a_walking_style_lowers_the_camera_lift_and_the_money_bar()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        world.Driver.RunSeconds(0.3f);
        Assert.Equal(3.9f, f.boy.money!.LocalPosition.Y, 2);
        // GirlDown is not called here: the change of form alone takes her off his shoulders.
        f.boy.SetLoveValue(-4); // 8: ordinary and weak, a change of form
        world.Driver.RunSeconds(0.3f);
        Assert.Equal(State.HandWalk, girl.state);
        Assert.False(CameraManager.HasGirl);
        Assert.Equal(2.05f, f.boy.money.LocalPosition.Y, 3);
    }

    [Fact]
    public void Money_she_picks_up_goes_to_him_without_his_burst_and_a_ring_shows_at_her_marker()
    {
        using var world = new TestWorld();
        var fx = GameObject.CreateTemplate("fx");
        var managerTemplate = GameObject.CreateTemplate("effects");
        var m = managerTemplate.AddComponent<EffectManager>();
        // Both effects share one template, yet the manager keeps a separate list for each, which
        // is how the ring and the money burst are told apart below. They are set before
        // Instantiate so that the copy carries them.
        m.MoneyEffect = fx;
        m.RingEffect = fx;
        var manager = EngineObject.Instantiate(managerTemplate).GetComponent<EffectManager>()!;
        var f = CompanionFixture.Make();
        var loose = f.Girl(new Vector3(3, 0, 3));
        world.Driver.Step();
        loose.GetMoney(500, true); // nobody's girlfriend: the money is dropped, the ring still plays
        Assert.Equal(0, f.boy.MoneyValue);
        Assert.Single(manager.ring.list);

        var girl = f.ChosenGirl(world.Driver);
        girl.GetMoney(500, true);
        Assert.Equal(500, f.boy.MoneyValue);
        // Her call asked for an effect, but that gives the ring alone; the money reaches him with
        // no burst.
        Assert.Empty(manager.money.list);
        // The newest ring is taken from the end of the list, since the loose girl's ring may still
        // be in it.
        var ring = manager.ring.list[^1];
        var expected = girl.ringPos!.Position + girl.ringPos.Forward * 0.5f;
        Assert.True(Vector3.Distance(expected, ring.Transform.Position) < 1e-3f);
        Assert.True(Quat.Angle(ring.Transform.Rotation, Quat.Euler(-90f, girl.Transform.EulerAngles.Y, 0f)) < 0.1f);
    }

    [Fact]
    public void Hand_ik_reaches_for_the_target_and_lets_go_in_the_next_pass_when_switched_off()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.ChosenGirl(world.Driver);
        girl.SetHandWalk();
        world.Driver.Step();
        var animator = girl.GetComponent<Animator>()!;
        var probe = girl.GameObject.AddComponent<IkProbe>();
        world.Driver.Step();
        Assert.Equal(1f, probe.weight);
        Assert.Equal(f.boy.girlHandRunTarget!.Position, probe.position);
        // Switching IK off does not clear the weight by itself; the next pass does, hence the step
        // before the probe is read.
        girl.SetIk(false);
        world.Driver.Step();
        Assert.Equal(0f, probe.weight);
    }

    /// <summary>Reads the hand goal in the IK pass, after the girlfriend (added before it) has set it.</summary>
    private sealed class IkProbe : ScriptBehaviour
    {
        /// <summary>
        /// Starts at -1, a value neither assertion expects, so a pass that did not run cannot look
        /// like a weight of 0.
        /// </summary>
        public float weight = -1f;
        public Vector3 position;

        protected override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            weight = a.GetIKPositionWeight(AvatarIKGoal.LeftHand);
            position = a.GetIKPosition(AvatarIKGoal.LeftHand);
        }
    }

    [Fact]
    public void A_bride_is_a_girlfriend_in_every_way()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var bride = f.Girl(new Vector3(2, 0, 2), bride: true);
        // Girl returns the base type, so the exact type is checked before the inherited Choose is
        // shown to give the same result.
        Assert.IsType<Bride>(bride);
        bride.Choose(f.boy);
        Assert.Same(bride, f.boy.girl);
        Assert.Equal(State.RunHigh, bride.state);
    }
}
