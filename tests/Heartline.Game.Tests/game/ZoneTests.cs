/*
 * Runs trigger zones against a companion walking along +z in a headless world, and checks what
 * each does to his speed, path, steering and girl. A test opens a TestWorld, builds the boy and
 * map through CompanionFixture, places zones in his path, then advances the world with the driver
 * and reads his state. Nothing moves between driver calls, so zones and their fields are set
 * before the step in which he reaches them. Loops that wait for an event are capped by a step
 * count, so a zone that does nothing fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Heartline.Engine;
using static Heartline.Game.Peaple;

namespace Heartline.Game.Tests.game;

public class ZoneTests
{
    /// <summary>
    /// Zone a covers z 3 to 7 and b covers z 5 to 8, so the sampling points 3.7, 5.8, 7.6 and 9.5
    /// fall in a only, both, b only and neither. Zone a keeps its default change, which the checks
    /// pin at -2; with b at +3 the overlap must give -2 + 3 = +1. The last check reads the running
    /// sum itself, which must return to 0 once both zones are left.
    /// </summary>
    [Fact]
    public void Speed_zones_add_while_he_is_inside_and_overlapping_ones_add_up()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(0, 0, 0));
        var a = f.Zone<SpeedChange>(new Vector3(0, 0, 5), new Vector3(6, 2, 4));
        var b = f.Zone<SpeedChange>(new Vector3(0, 0, 6.5f), new Vector3(6, 2, 3));
        b.ChangeValue = 3f;
        world.Driver.Step();
        float speed = f.boy.GetSpeed();
        // Steps until he has reached z, then reads his speed. He only moves forward, so the calls
        // must come in rising z; a smaller z than the last would return at once with the speed of
        // the wrong place.
        float At(float z) { for (int i = 0; i < 600 && f.boy.Transform.Position.Z < z; i++) world.Driver.Step(); return f.boy.GetSpeed(); }
        Assert.Equal(speed - 2f, At(3.7f), 4);      // inside a only
        Assert.Equal(speed + 1f, At(5.8f), 4);      // both
        Assert.Equal(speed + 3f, At(7.6f), 4);      // b only
        Assert.Equal(speed, At(9.5f), 4);           // out of both
        Assert.Equal(0f, f.boy.SpeedSddition, 4);
    }

    /// <summary>
    /// The first body to enter uses up the road, even one that is not the player. If the road still
    /// led him, X would drift from 0 or CanSteer would be false.
    /// </summary>
    [Fact]
    public void A_curved_road_used_up_by_another_body_lets_him_walk_straight_through()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(0, 0, 0));
        var pivot = new GameObject("pivot");
        pivot.Transform.SetParent(f.map.Transform, false);
        pivot.Transform.Position = new Vector3(10, 0, 4);
        f.Zone<TortuousRoad>(new Vector3(0, 0, 4), new Vector3(6, 2, 1), pivot.Transform);
        var stranger = CompanionFixture.Stranger(new Vector3(3, 0, 20));
        world.Driver.Step();
        // The stranger needs a full step inside the zone for the overlap to be noticed; moving it
        // in and out without a step between would leave the road unused. It is gone again before
        // he arrives.
        stranger.Transform.Position = new Vector3(0, 0, 4);
        world.Driver.Step();
        stranger.Transform.Position = new Vector3(0, 0, 40);
        world.Driver.RunSeconds(1.5f);
        Assert.True(f.boy.Transform.Position.Z > 6f);
        Assert.Equal(0f, f.boy.Transform.Position.X, 3);
        Assert.True(f.boy.CanSteer);
    }

    /// <summary>
    /// Counterpart of the stranger's case: a collider parented to the boy counts as him. The box
    /// reaches 1.25 ahead of him, so it touches the zone's near face at z 3.5 while he is still at
    /// about 2.25, and the road must lead him rather than be used up.
    /// </summary>
    [Fact]
    public void A_curved_road_reached_first_by_a_collider_he_carries_still_leads_him_round_the_bend()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(0, 0, 0));
        // a box a metre ahead of him on his own body, as the girlfriend he carries in his arms
        var carried = new GameObject("carried");
        carried.Transform.SetParent(f.boy.Transform, false);
        carried.Transform.LocalPosition = new Vector3(0, 0.9f, 1f);
        carried.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var pivot = new GameObject("pivot");
        pivot.Transform.SetParent(f.map.Transform, false);
        pivot.Transform.Position = new Vector3(10, 0, 4);
        var road = f.Zone<TortuousRoad>(new Vector3(0, 0, 4), new Vector3(6, 2, 1), pivot.Transform);
        road.StartAngle = 180f;
        road.EndYAngle = 90f;
        // CanSteer is true both before the bend and after it, so the Z < 3 half of the condition
        // keeps the loop going through the approach; without it the loop would end before its
        // first step.
        for (int i = 0; i < 900 && (f.boy.Transform.Position.Z < 3f || !f.boy.CanSteer); i++) world.Driver.Step();
        Assert.True(f.boy.CanSteer, "the walk along the bend ends");
        Assert.Equal(90f, f.boy.Transform.EulerAngles.Y, 1);
        // The quarter turn about (10, 0, 4) with radius 10 ends near (10, 0, 14), whereas a boy
        // who walked straight on would still have X near 0.
        Assert.True(f.boy.Transform.Position.X > 8f, $"he walked straight on: {f.boy.Transform.Position}");
    }

    /// <summary>
    /// He meets the road at (0, 0, 2), 10 from the pivot at (10, 0, 2). Turning from arc angle 180
    /// to 90 at that radius brings him to about (10, 0, 12), which the closing checks on X and Z
    /// look for.
    /// </summary>
    [Fact]
    public void A_curved_road_leads_him_round_the_bend_about_its_pivot()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(0, 0, 0));
        var pivot = new GameObject("pivot");
        pivot.Transform.SetParent(f.map.Transform, false);
        pivot.Transform.Position = new Vector3(10, 0, 2);
        // He enters on the pivot's -x side (arc angle 180) and turns right, to angle 90, ending heading +x.
        var road = f.Zone<TortuousRoad>(new Vector3(0, 0, 2), new Vector3(6, 2, 1), pivot.Transform);
        road.StartAngle = 180f;
        road.EndYAngle = 90f;
        world.Driver.RunSeconds(0.4f);
        Assert.False(f.boy.CanSteer);
        float radius = 0f;
        for (int i = 0; i < 600 && !f.boy.CanSteer; i++)
        {
            world.Driver.Step();
            // Samples the distance to the pivot partway round, to show that he follows the arc and
            // does not cut across. If the walk ended before this step, radius would stay 0 and
            // fail the range check.
            if (i == 30) radius = Vector3.Distance(f.boy.Transform.Position, pivot.Transform.Position);
        }
        Assert.True(f.boy.CanSteer, "the walk along the bend ends");
        Assert.InRange(radius, 9f, 11f);
        Assert.Equal(90f, f.boy.Transform.EulerAngles.Y, 1); // out of the bend heading along +x
        Assert.Equal(pivot.Transform.Position.X, f.boy.Transform.Position.X, 0);
        Assert.True(f.boy.Transform.Position.Z > 10f);
    }

    /// <summary>
    /// The zone is centred on x 0, so the sign of his x picks the girl, and x 0 itself goes left.
    /// The girl passed over must be left as she was: no boy and still in her greeting state.
    /// </summary>
    [Theory]
    [InlineData(0f, "left")]
    [InlineData(-1f, "left")]
    [InlineData(0.5f, "right")]
    public void The_choice_goes_by_his_side_of_the_zone_and_the_line_itself_counts_as_left(float x, string side)
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(x, 0, 0));
        var left = f.Girl(new Vector3(-2.3f, 0, 3));
        var right = f.Girl(new Vector3(2.3f, 0, 3));
        var zone = f.Zone<ChooseGirl>(new Vector3(0, 0, 2), new Vector3(8, 2, 0.5f));
        zone.girlLeft = left;
        zone.girlRight = right;
        world.Driver.RunSeconds(0.5f);
        var chosen = side == "left" ? left : right;
        var other = side == "left" ? right : left;
        Assert.Same(chosen, f.boy.girl);
        Assert.Equal(State.RunHigh, chosen.state);
        Assert.Null(other.boy);
        Assert.Equal(State.Greet_Start, other.state);
    }

    /// <summary>
    /// Repeated with unseeded draws, because a single run could differ by luck. The null checks
    /// matter: a girl with no trigger at all would also count as different from one with a trigger.
    /// </summary>
    [Fact]
    public void The_two_candidates_always_idle_differently()
    {
        for (int run = 0; run < 8; run++)
        {
            var (left, right) = IdlesOfTwoCandidates(seed: null);
            Assert.NotEqual(left, right);
            Assert.NotNull(left);
            Assert.NotNull(right);
        }
    }

    /// <summary>
    /// The same seed must give the same pair twice, which fails if the draw comes from a source
    /// outside the world. Over twelve seeds the left girl must show two different values, so a
    /// fixed assignment fails as well.
    /// </summary>
    [Fact]
    public void The_idle_assignment_is_drawn_from_the_world_so_a_seeded_world_repeats_it()
    {
        var seen = new HashSet<string?>();
        for (int seed = 0; seed < 12; seed++)
        {
            var first = IdlesOfTwoCandidates(seed);
            Assert.Equal(first, IdlesOfTwoCandidates(seed));
            seen.Add(first.left);
        }
        Assert.Equal(2, seen.Count);
    }

    /// <summary>The idle triggers the choice zone fires on its left and right girl in a fresh world.</summary>
    private static (string? left, string? right) IdlesOfTwoCandidates(int? seed)
    {
        // The seeded Random goes in before the girls and the zone exist, so that the draw comes
        // from it; a null seed keeps the world's own. He does not walk, so he stays short of the
        // zone and nobody is chosen.
        using var world = new TestWorld();
        if (seed is { } s) EngineWorld.Current.Random = new Random(s);
        var f = CompanionFixture.Make(walking: false);
        var left = f.Girl(new Vector3(-2.3f, 0, 3));
        var right = f.Girl(new Vector3(2.3f, 0, 3));
        var zone = f.Zone<ChooseGirl>(new Vector3(0, 0, 2), new Vector3(8, 2, 0.5f));
        zone.girlLeft = left;
        zone.girlRight = right;
        // Both probes have to be on the girls before the single step below, since their Start runs
        // within it and the result is read straight after.
        var probeL = left.GameObject.AddComponent<TriggerProbe>();
        var probeR = right.GameObject.AddComponent<TriggerProbe>();
        world.Driver.Step();
        return (probeL.fired, probeR.fired);
    }

    /// <summary>Notes which idle trigger is set on its animator in the IK pass of the frame it was fired.</summary>
    private sealed class TriggerProbe : ScriptBehaviour
    {
        public string? fired;

        /// <summary>
        /// Reads the animator once. If neither trigger is set, fired stays null, which the callers'
        /// null checks turn into a failure.
        /// </summary>
        protected override void Start()
        {
            var a = GetComponent<Animator>()!;
            if (a.IsTriggerSet("trigger_1")) fired = "trigger_1";
            else if (a.IsTriggerSet("trigger_2")) fired = "trigger_2";
        }
    }

    /// <summary>
    /// The couple is centred as a pair: he ends half their distance left of x 0, not on it. The
    /// second zone, 11 further on, hands steering back.
    /// </summary>
    [Fact]
    public void After_a_go_to_zone_the_couple_is_centred_and_walks_on_without_steering_until_a_give_control_zone()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(1.5f, 0, 0));
        var girl = f.ChosenGirl(world.Driver);
        girl.SetHandRun();
        world.Driver.RunSeconds(0.3f);
        float z0 = f.boy.Transform.Position.Z;
        f.Zone<GoToPosNoOp>(new Vector3(0, 0, z0 + 3), new Vector3(8, 2, 0.5f));
        f.Zone<SetOp>(new Vector3(0, 0, z0 + 14), new Vector3(8, 2, 0.5f));
        for (int i = 0; i < 300 && f.boy.CanSteer; i++) world.Driver.Step();
        // Taken at the moment steering goes, as this is the spacing the centring is checked
        // against.
        float half = Vector3.Distance(f.boy.Transform.Position, girl.Transform.Position) * 0.5f;
        world.Driver.RunSeconds(0.3f);
        Assert.Equal(-half, f.boy.Transform.Position.X, 2);
        Assert.True(f.boy.Walking);
        Assert.False(f.boy.CanSteer);
        // A drag does not move him sideways.
        world.Driver.Drag(new Vector2(100, 400), new Vector2(400, 400), 10);
        world.Driver.PointerUp();
        Assert.Equal(-half, f.boy.Transform.Position.X, 2);
        // Walks to 0.25 past the far face of the second zone, which ends at z0 + 14.25, so he has
        // surely entered it.
        for (int i = 0; i < 600 && f.boy.Transform.Position.Z < z0 + 14.5f; i++) world.Driver.Step();
        Assert.True(f.boy.CanSteer);
        Assert.True(f.boy.quan!.ActiveSelf);
    }

    /// <summary>
    /// He starts at x -1 and the target stands at x 1, z0 + 8. Reaching z0 + 9 shows that he went
    /// on past the target, and an X between 0 and 1 shows that he was drawn across to its side.
    /// </summary>
    [Fact]
    public void A_stop_zone_walks_him_to_its_target_then_on_without_steering()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(-1f, 0, 0));
        var girl = f.ChosenGirl(world.Driver);
        girl.SetHandWalk();
        world.Driver.RunSeconds(0.3f);
        var target = new GameObject("target");
        float z0 = f.boy.Transform.Position.Z;
        target.Transform.Position = new Vector3(1f, 0, z0 + 8);
        f.Zone<NoOp>(new Vector3(0, 0, z0 + 3), new Vector3(8, 2, 0.5f)).target = target.Transform;
        for (int i = 0; i < 300 && f.boy.CanSteer; i++) world.Driver.Step();
        Assert.False(f.boy.quan!.ActiveSelf);
        world.Driver.RunSeconds(3f);
        Assert.True(f.boy.Walking);
        Assert.False(f.boy.CanSteer);
        Assert.True(f.boy.Transform.Position.Z > z0 + 9f);
        Assert.InRange(f.boy.Transform.Position.X, 0f, 1f);
    }

    /// <summary>
    /// Unlike the curved road, this zone ignores a body that is not the player. The stranger spends
    /// one step inside and the zone must still be active; when the boy arrives, he gets the girl
    /// and the zone's object is switched off.
    /// </summary>
    [Fact]
    public void A_hand_over_zone_gives_him_its_girl_once_and_switches_itself_off()
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make();
        var girl = f.Girl(new Vector3(2.3f, 0, 4));
        var stranger = CompanionFixture.Stranger(new Vector3(0, 0, 30));
        var zone = f.Zone<HasGirl>(new Vector3(0, 0, 3), new Vector3(8, 2, 0.5f));
        zone.girl = girl;
        world.Driver.Step();
        stranger.Transform.Position = new Vector3(0, 0, 3); // not a player: the zone stays armed
        world.Driver.Step();
        Assert.True(zone.GameObject.ActiveSelf);
        stranger.Transform.Position = new Vector3(0, 0, 30);
        world.Driver.RunSeconds(1f);
        Assert.Same(girl, f.boy.girl);
        Assert.False(zone.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Names the zone that takes steering away, as attribute arguments must be constants and cannot
    /// carry a zone.
    /// </summary>
    public enum Taker { StopZone, GoToZone, CheckGate }

    /// <summary>
    /// Three ways of losing control, each with another starting heading. 340 is a turn of -20
    /// written as a positive angle, so squaring must cope with the wrap at 360.
    /// </summary>
    [Theory]
    [InlineData(Taker.StopZone, 20f)]
    [InlineData(Taker.GoToZone, -25f)]
    [InlineData(Taker.CheckGate, 340f)]
    public void Taking_steering_away_mid_drag_drops_the_drag_and_squares_his_heading_so_he_stays_on_the_track(Taker taker, float turned)
    {
        using var world = new TestWorld();
        var f = CompanionFixture.Make(at: new Vector3(0, 0, 0));
        // Sets the lane to the same limits that the loop at the end holds him to in each frame.
        PlayerFixture.Lane(-2.5f, 2.5f);
        var girl = f.ChosenGirl(world.Driver);
        girl.SetHandWalk();
        world.Driver.RunSeconds(0.3f);
        float z0 = f.boy.Transform.Position.Z;
        var box = new Vector3(8, 2, 0.5f);
        var at = new Vector3(0, 0, z0 + 3);
        switch (taker)
        {
            case Taker.StopZone:
                var target = new GameObject("target");
                target.Transform.Position = new Vector3(0, 0, z0 + 6);
                f.Zone<NoOp>(at, box).target = target.Transform;
                break;
            case Taker.GoToZone:
                f.Zone<GoToPosNoOp>(at, box);
                break;
            case Taker.CheckGate:
                f.Zone<CheakState>(at, box); // its goal list is empty: he meets goal 0 and walks on
                break;
        }
        // A drag is held and his body is turned (as a swing or a drag may leave it) when control goes.
        world.Driver.PointerDown(new Vector2(270, 400));
        f.boy.Transform.EulerAngles = new Vector3(0, turned, 0);
        // The finger slides one pixel left per pass, so the drag is still live when the zone takes
        // over. PointerMove is the only call here, so it is also what advances the world and
        // brings him to the zone.
        for (int i = 0; i < 300 && f.boy.CanSteer; i++) world.Driver.PointerMove(new Vector2(270 - i, 400));
        Assert.False(f.boy.CanSteer);
        // the drag under way was dropped; the finger still down is followed from where it is, for when steering returns
        Assert.Equal(Input.MousePosition.X, f.boy.mousePos.X);
        Assert.Equal(0f, f.boy.Transform.EulerAngles.Y, 3);
        // Keeps dragging left after control is gone, and he must stay in the lane. A heading left
        // at 20 degrees would carry him about 3.3 sideways over the 9 units from the zone to z0 +
        // 12, beyond the 2.5 limit.
        for (int i = 0; i < 240; i++)
        {
            world.Driver.PointerMove(new Vector2(100, 400));
            Assert.InRange(f.boy.Transform.Position.X, -2.5f, 2.5f);
        }
        Assert.True(f.boy.Transform.Position.Z > z0 + 12f, $"z {f.boy.Transform.Position.Z}");
    }
}
