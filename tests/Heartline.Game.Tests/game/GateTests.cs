/*
 * Exercises check gates, which compare his love with the map's current goal, choice gates, whose
 * doors change his love, and the set-down gate. Most tests build a small scene with EndingFixture
 * or RideFixture, place a shipped gate prefab ahead of a player walking along +z, step until the
 * gate's Used flag is set and then assert. Goals live in the map and are shared by its check
 * gates, so the order of gates along z decides which goal each one meets. Where a result screen is
 * expected, the canvas is created before the level.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>Choice gates and the final row of check gates, with the shipped gate prefabs.</summary>
public class GateTests
{
    /// <summary>
    /// Needs no input, because EndingFixture.Player has already started him walking. It stops
    /// stepping as soon as Used is seen, so callers can time the gate's delay from here.
    /// </summary>
    private static void WalkInto(TestWorld w, Boy boy, CheakState gate) =>
        EndingFixture.StepUntil(w.Driver, () => gate.Used, 10f, $"{gate.Name} reached");

    /// <summary>
    /// A null verdict stands for a gate that opens and shows no result. With goal 8, love 8 opens
    /// it, while love 7 leaves it shut and the verdict is then simply limitIsWin: false loses, true
    /// wins, even at love 0.
    /// </summary>
    [Theory]
    [InlineData(8, 8, false, true, null)]    // exactly the goal opens the door
    [InlineData(9, 8, false, true, null)]
    [InlineData(7, 8, false, false, false)]  // short of it ends the level with the gate's verdict
    [InlineData(7, 8, true, false, true)]
    [InlineData(0, 8, true, false, true)]
    public void A_check_gate_opens_when_his_love_reaches_the_goal_and_ends_the_level_when_it_falls_short(int love, int goal, bool limitIsWin, bool opens, bool? verdict)
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        var map = EndingFixture.Level(goal);
        var boy = EndingFixture.Player(love, level: map);
        var gate = EndingFixture.CheckGate(10f, Peaple.State.Dance, limitIsWin, delay: 2f, parent: map.Transform);
        WalkInto(w, boy, gate);

        Assert.False(boy.CanSteer);
        Assert.Equal(boy.InDoorSpeed, boy.Speed);
        Assert.False(boy.quan != null && boy.quan.ActiveSelf);
        var door = gate.door!;
        // Long enough for the leaves to finish turning and the sign to fold, yet well inside the 2
        // second delay.
        w.Driver.RunSeconds(0.6f);
        float left = door.leftDoor!.LocalEulerAngles.Y, right = door.rightDoor!.LocalEulerAngles.Y;
        if (opens)
        {
            // The leaves swing opposite ways, so the left one ends at -90 degrees. Repeat brings
            // that to 270, whichever of the two forms the engine reports.
            Assert.Equal(270f, Mathf.Repeat(left, 360f), 1);
            Assert.Equal(90f, right, 1);
            Assert.True(boy.Walking, "he stopped at an open gate");
            Assert.Equal(Peaple.State.Walk, boy.state);
            // its sign has folded away before the following camera reaches it
            Assert.Equal(0f, gate.sign!.LossyScale.Y, 3);
        }
        else
        {
            Assert.Equal(0f, left, 3);
            Assert.Equal(0f, right, 3);
            Assert.False(boy.Walking);
            Assert.Equal(Peaple.State.Dance, boy.state);
            Assert.Equal(1f, gate.sign!.LossyScale.Y, 3); // the missed goal stays readable through the ending
        }

        // Brackets the delay: 0.6 + 1.3 = 1.9 seconds is just short of 2, and another 0.2 makes
        // 2.1, just beyond it.
        w.Driver.RunSeconds(1.3f);
        Assert.True(GameResult.Inst == null, "the result screen opened before the gate's delay");
        w.Driver.RunSeconds(0.2f);
        if (verdict is null) Assert.True(GameResult.Inst == null);
        else Assert.Equal(verdict, GameResult.Inst!.iswin);
    }

    /// <summary>
    /// Love 0 is below goal 5 and LimitIsWin stays false, so an ordinary check gate would lose
    /// here. The win can therefore come only from IsJustWin.
    /// </summary>
    [Fact]
    public void A_last_gate_wins_even_at_love_0_and_takes_no_goal()
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        var map = EndingFixture.Level(5);
        var boy = EndingFixture.Player(0, level: map);
        var last = EndingFixture.CheckGate(10f, Peaple.State.Kiss, justWin: true, delay: 1f, parent: map.Transform);
        WalkInto(w, boy, last);
        Assert.Equal(Peaple.State.Kiss, boy.state);
        w.Driver.RunSeconds(1.1f);
        Assert.True(GameResult.Inst!.iswin);
        Assert.Equal(1f, last.sign!.LocalScale.Y, 3);
        Assert.Equal(5, Map.GetNowDoorLimitLoveValue()); // the goal is still there for the next gate
    }

    /// <summary>
    /// Love 6 passes goal 5, which is then spent, and falls short of goal 8. The two gates differ
    /// in both action and LimitIsWin, so Dance with a win can only be the second gate's ending. Had
    /// the second gate met goal 5 again, it would have opened.
    /// </summary>
    [Fact]
    public void Two_gates_with_goals_5_and_8_and_love_6_open_the_first_and_end_at_the_second_with_its_own_action()
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        var map = EndingFixture.Level(5, 8);
        var boy = EndingFixture.Player(6, level: map);
        var first = EndingFixture.CheckGate(8f, Peaple.State.Kick, limitIsWin: false, delay: 1f, parent: map.Transform);
        var second = EndingFixture.CheckGate(20f, Peaple.State.Dance, limitIsWin: true, delay: 1f, parent: map.Transform);
        WalkInto(w, boy, first);
        Assert.True(boy.Walking);
        WalkInto(w, boy, second);
        Assert.Equal(Peaple.State.Dance, boy.state);
        w.Driver.RunSeconds(1.1f);
        Assert.True(GameResult.Inst!.iswin);
    }

    /// <summary>
    /// The cart has a rigidbody and a collider but no Boy. Its one unit box reaches from the
    /// trigger's front face to 1 unit inside, so it overlaps the trigger from the start. Besides
    /// Used, the goal must still read 5: a gate that spent it on a stranger would shift the goals
    /// of the gates behind it.
    /// </summary>
    [Fact]
    public void A_check_gate_ignores_bodies_without_a_player_and_stays_armed()
    {
        using var w = new TestWorld();
        var map = EndingFixture.Level(5);
        var gate = EndingFixture.CheckGate(0f, Peaple.State.Kick, parent: map.Transform);
        var stranger = new GameObject("Cart");
        stranger.AddComponent<Rigidbody>();
        var box = stranger.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        stranger.Transform.Position = new Vector3(0, 1, EndingFixture.TriggerStart(gate) + 0.5f);
        w.Driver.Step(2);
        Assert.False(gate.Used);
        Assert.Equal(5, Map.GetNowDoorLimitLoveValue());
    }

    /// <summary>
    /// Love 1 against goal 8 starts the losing ending with a 1 second delay, and the gate is
    /// interrupted 0.3 seconds in. The 3 seconds that follow outlast the whole delay, so a routine
    /// that survived, resumed or restarted on reactivation would show its screen.
    /// </summary>
    [Theory]
    [InlineData("switched off")]
    [InlineData("switched off and on again")]
    [InlineData("destroyed")]
    public void The_result_routine_ends_with_its_gate(string what)
    {
        using var w = new TestWorld();
        EndingFixture.Canvas();
        var map = EndingFixture.Level(8);
        var boy = EndingFixture.Player(1, level: map);
        var gate = EndingFixture.CheckGate(6f, Peaple.State.Kick, delay: 1f, parent: map.Transform);
        WalkInto(w, boy, gate);
        w.Driver.RunSeconds(0.3f);
        if (what == "destroyed") EngineObject.Destroy(gate.GameObject);
        else gate.GameObject.SetActive(false);
        // One frame passes while the gate is off, so switching it on again is a separate event and
        // not undone within the same frame.
        w.Driver.Step();
        if (what == "switched off and on again") gate.GameObject.SetActive(true);
        w.Driver.RunSeconds(3f);
        Assert.True(GameResult.Inst == null, $"the gate {what} still opened the result screen");
    }

    /// <summary>
    /// Overrides the prefab's door values. The gate stands at x 0, so a player at negative x meets
    /// the left door and one at positive x the right.
    /// </summary>
    private static DoorChange ChoiceGate(float z, int left, int right)
    {
        var gate = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Gate/ChoiceGate")!);
        gate.Transform.Position = new Vector3(0, 0, z);
        var doors = gate.GetComponent<DoorChange>()!;
        doors.LeftDoor!.loveValue = left;
        doors.RightDoor!.loveValue = right;
        return doors;
    }

    /// <summary>
    /// From love 10, the left door gives 14 and the right one 7. At x 0 the post steers him to the
    /// left because +4 beats -3; with the post disabled he stays in line and keeps 10. A null
    /// hidden differs from both names, so both doors must then still be active.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 10, 4, "Left")]
    [InlineData(1.5f, 10, -3, "Right")]
    [InlineData(0f, 10, 4, "Left")]     // exactly in line: the post between the doors eases him to the better one
    [InlineData(0f, 10, 0, null, false)] // in line at the gate itself (no post): used up, nothing picked
    public void A_choice_gate_applies_the_door_on_the_side_he_passes_and_hides_it(float x, int love, int change, string? hidden, bool post = true)
    {
        using var w = new TestWorld();
        var boy = EndingFixture.Player(love, new Vector3(x, 0, 0));
        var gate = ChoiceGate(3f, 4, -3);
        gate.GetComponentInChildren<DoorPost>()!.Enabled = post;
        EndingFixture.StepUntil(w.Driver, () => gate.Used, 3f, "choice gate reached");
        Assert.Equal(love + change, boy.loveValue);
        Assert.Equal(hidden != "Left", gate.LeftDoor!.door!.GameObject.ActiveSelf);
        Assert.Equal(hidden != "Right", gate.RightDoor!.door!.GameObject.ActiveSelf);
        w.Driver.RunSeconds(1f);
        Assert.Equal(love + change, boy.loveValue); // used once
    }

    /// <summary>
    /// He walks at x -1.5, so both gates offer him their left door: the first is worth 0, the
    /// second is worth 5 but has lost its object. The right doors hold 5, so picking the wrong side
    /// would show as 15.
    /// </summary>
    [Fact]
    public void A_choice_gate_door_that_is_empty_or_has_no_object_is_used_up_without_a_change()
    {
        using var w = new TestWorld();
        var boy = EndingFixture.Player(10, new Vector3(-1.5f, 0, 0));
        var empty = ChoiceGate(3f, 0, 5);
        EndingFixture.StepUntil(w.Driver, () => empty.Used, 3f, "first gate");
        Assert.True(empty.LeftDoor!.door!.GameObject.ActiveSelf);

        // Placed relative to where he is now, since he has walked on through the first gate. The
        // door object is destroyed immediately so that it is gone before the gate is touched.
        var bare = ChoiceGate(boy.Transform.Position.Z + 3f, 5, 5);
        EngineObject.DestroyImmediate(bare.LeftDoor!.door!.GameObject);
        EndingFixture.StepUntil(w.Driver, () => bare.Used, 3f, "second gate");
        Assert.Equal(10, boy.loveValue);
    }

    /// <summary>
    /// Her collider rides 1.2 units ahead of him on the same side, so she enters the trigger first.
    /// The left door is hidden all the same, which means his own later contact finds a spent gate;
    /// the extra half second would reveal a late +4.
    /// </summary>
    [Fact]
    public void A_choice_gate_first_touched_by_the_girlfriend_is_used_up_without_changing_his_love()
    {
        using var w = new TestWorld();
        var boy = EndingFixture.Player(10, new Vector3(-1.5f, 0, 0));
        EndingFixture.Girl(boy, new Vector3(0, 0, 1.2f), withCollider: true); // a step ahead of him
        var gate = ChoiceGate(3f, 4, -3);
        EndingFixture.StepUntil(w.Driver, () => gate.Used, 3f, "choice gate reached");
        Assert.Equal(10, boy.loveValue);
        Assert.False(gate.LeftDoor!.door!.GameObject.ActiveSelf);
        w.Driver.RunSeconds(0.5f);
        Assert.Equal(10, boy.loveValue);
    }

    /// <summary>
    /// Boarding is awaited first so that the car, with him aboard, is what carries him into the
    /// gate. Love goes from 6 to 10 through the left door; a second payment for her would make it
    /// 14.
    /// </summary>
    [Fact]
    public void A_choice_gate_entered_by_a_car_gives_the_door_to_its_rider_and_not_again_to_her()
    {
        using var w = new TestWorld();
        var ride = RideFixture.Make(love: 6, withGirl: true, x: -1.5f);
        var car = ride.Carrier<Carrier_Car>(3f, x: -1.5f);
        var gate = ChoiceGate(14f, 4, -3);
        EndingFixture.StepUntil(w.Driver, () => car.Rider != null, 3f, "boarding");
        EndingFixture.StepUntil(w.Driver, () => gate.Used, 5f, "the car at the gate");
        Assert.Equal(10, ride.boy.loveValue);
        Assert.False(gate.LeftDoor!.door!.GameObject.ActiveSelf);
        w.Driver.RunSeconds(0.5f);
        Assert.Equal(10, ride.boy.loveValue);
    }

    /// <summary>
    /// Choose first puts both in the carried state, and RunHigh is asserted so that the later
    /// HandRun is a real change. Being set down alters her pose and clears the camera's girl flag,
    /// but she remains his child and keeps moving with him.
    /// </summary>
    [Fact]
    public void The_set_down_gate_puts_the_girlfriend_down_once_and_only_for_the_player()
    {
        using var w = new TestWorld();
        var ride = RideFixture.Make(love: 6, withGirl: false);
        var girl = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Character/Girl")!, new Vector3(1, 0, 1), Quaternion.Identity).GetComponent<Girl>()!;
        girl.Choose(ride.boy);
        Assert.Equal(Peaple.State.RunHigh, ride.boy.state);
        var gate = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Gate/DownGate")!).GetComponent<DownDoor>()!;
        gate.Transform.Position = new Vector3(0, 0, 4f);

        EndingFixture.StepUntil(w.Driver, () => gate.Used, 3f, "the set-down gate");
        // Down from his shoulders she walks at his side in his form's style (love 6: poor and strong, hand in hand).
        Assert.Equal(Peaple.State.HandRun, girl.state);
        Assert.Equal(Peaple.State.HandRun, ride.boy.state);
        Assert.False(CameraManager.HasGirl);
        Assert.Same(ride.boy.Transform, girl.Transform.Parent);
    }

    /// <summary>
    /// The order along z matters: set-down gate at 3, car at 8, drop-off at 16. She must be set
    /// down before boarding, so that the ride's InCar state replaces HandRun and the dismount has
    /// to bring HandRun back, along with her exact place at HandRunGap.
    /// </summary>
    [Fact]
    public void Set_down_and_then_taken_on_a_ride_she_walks_beside_him_again_after_the_dismount()
    {
        using var w = new TestWorld();
        var ride = RideFixture.Make(love: 6, withGirl: false);
        var girl = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Character/Girl")!, new Vector3(1, 0, 1), Quaternion.Identity).GetComponent<Girl>()!;
        girl.Choose(ride.boy);
        var gate = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Gate/DownGate")!).GetComponent<DownDoor>()!;
        gate.Transform.Position = new Vector3(0, 0, 3f);
        ride.Carrier<Carrier_Car>(8f);
        ride.DropOff(16f);
        ride.StepUntilSeated(w.Driver);
        Assert.True(gate.Used);
        Assert.Equal(Peaple.State.InCar, girl.state);
        EndingFixture.StepUntil(w.Driver, () => !ride.boy.SittingOnCarrier, 5f, "the drop-off");
        w.Driver.RunSeconds(1f);
        Assert.Equal(Peaple.State.HandRun, girl.state);
        Assert.Same(ride.boy.Transform, girl.Transform.Parent);
        Assert.Equal(girl.HandRunGap, girl.Transform.LocalPosition);
    }
}
