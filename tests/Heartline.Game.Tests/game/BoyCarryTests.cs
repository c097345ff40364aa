using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>The player's side of a ride: the drop-off, the jump off and what he is like when he lands.</summary>
public class BoyCarryTests
{
    [Fact]
    public void At_the_drop_off_the_car_stops_and_he_jumps_in_an_arc_to_two_ahead_of_the_zone_then_walks_and_steers()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var car = f.Carrier<Carrier_Car>(4f, speed: 10f);
        f.DropOff(20f);
        f.StepUntilSeated(w.Driver);
        // Steer right on the way so the lane's running offset is not 0.
        w.Driver.Drag(new Vector2(0, 500), new Vector2(Screen.Width * 0.2f, 500), 5);
        w.Driver.PointerUp();
        // Seated, a drag over 0.2 of the width moves the lane by 0.2 × 5.2 = 1.04, without the
        // factor 1.25 that applies on foot further down.
        Assert.Equal(1.04f, f.lane.HorizontalDis, 3);

        for (int i = 0; i < 180 && car.Riding; i++) w.Driver.Step();
        Assert.False(car.Riding);
        var stopped = car.Transform.Position;
        Assert.InRange(stopped.Z, 18f, 19.5f);      // its front reached the zone's back face
        Assert.False(f.boy.SittingOnCarrier);
        // He belongs to the level again and no longer moves with the car, while she stays attached
        // to him for the jump. Walking stays off until he lands.
        Assert.Same(f.map.Transform, f.boy.Transform.Parent);
        Assert.Same(f.boy.Transform, f.girl!.Transform.Parent);
        Assert.Equal(Quaternion.Identity, f.girl.Transform.LocalRotation);
        Assert.False(f.boy.Walking);

        // Mid-jump he is above the seat's height; the arc ends on the landing point.
        float seatY = car.BoyPos!.Position.Y;
        // Roughly the middle of the arc. The second run brings the total to 0.775 s, by which time
        // the jump is over.
        w.Driver.RunSeconds(0.375f);
        Assert.True(f.boy.Transform.Position.Y > seatY + 0.5f, $"y {f.boy.Transform.Position.Y}");
        w.Driver.RunSeconds(0.4f);
        var landed = f.boy.Transform.Position;
        Assert.True(f.boy.Walking);
        Assert.True(f.boy.CanSteer);
        Assert.True(f.boy.GetComponent<CharacterController>()!.Enabled);
        Assert.True(f.boy.quan!.ActiveSelf);
        // The offset of 1.04 gathered during the ride is cleared, so he lands in the middle of the
        // lane and steering starts from 0.
        Assert.Equal(0f, f.lane.HorizontalDis);
        Assert.Equal(car.Transform.Position, stopped);   // the car stays where it stopped
        Assert.InRange(landed.Z, 22f, 22.7f);           // 2 ahead of the zone, plus a few frames of running
        Assert.Equal(0f, landed.X, 3);
        Assert.Equal(0f, landed.Y, 3);

        // Steering works at once: a tenth of the width is 0.1 × 5.2 × 1.25 to the right.
        w.Driver.PointerDown(new Vector2(500, 500));
        w.Driver.PointerMove(new Vector2(500 + Screen.Width * 0.1f, 500));
        Assert.Equal(0.65f, f.boy.Transform.Position.X, 3);
    }

    /// <summary>
    /// No zone is involved: PealeOut is called directly, so the restored form can be checked before
    /// another frame runs.
    /// </summary>
    [Fact]
    public void Leaving_a_carrier_at_the_top_form_applies_the_hold_run_anew_and_she_is_a_bride_again()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make(love: 20);
        w.Driver.Step();
        Assert.Equal(Peaple.State.HoldRun, f.boy.state);
        Assert.True(f.girl!.IsBride);
        var car = f.Carrier<Carrier_Car>(4f);
        f.StepUntilSeated(w.Driver);
        // Boarding replaced the strong scale of 1.1 and her running state, which is why leaving
        // has to put both back although the love value is still 20.
        Assert.Equal(Vector3.One, f.boy.Transform.LocalScale);
        Assert.Equal(Peaple.State.InCar, f.girl.state);

        car.PealeOut(car.Transform);
        // The same form as before boarding, yet the style is applied again: hold run, strong scale, bride.
        Assert.Equal(Peaple.State.HoldRun, f.boy.state);
        Assert.Equal(Peaple.State.HoldRun, f.girl.state);
        Assert.Equal(new Vector3(1.1f), f.boy.Transform.LocalScale);
        Assert.True(f.girl.IsBride);
        Assert.Equal(f.boy.RunSpeed, f.boy.Speed);
    }

    /// <summary>
    /// Love goes from 20 to 17 and back by way of the carrier. Only the bride look may follow,
    /// because a full restyle would put him into the hold run at scale 1.1 in the middle of the
    /// ride.
    /// </summary>
    [Fact]
    public void Seated_a_love_change_only_switches_her_look_and_does_not_change_the_ride()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make(love: 20);
        var swing = f.Carrier<Carrier_Qiuqian>(4f);
        f.StepUntilSeated(w.Driver);
        Assert.True(f.girl!.IsBride);
        swing.SetLoveValue(-3);                       // 17: rich but weak
        Assert.False(f.girl.IsBride);
        Assert.Equal(Peaple.State.qiuqian, f.boy.state);
        Assert.Equal(Peaple.State.qiuqian, f.girl.state);
        Assert.Equal(Vector3.One, f.boy.Transform.LocalScale);
        Assert.True(swing.Riding);
        swing.SetLoveValue(3);                        // 20 again
        Assert.True(f.girl.IsBride);
    }

    [Fact]
    public void A_tilted_high_swing_drops_him_level_onto_the_ground_ahead_of_the_zone()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var swing = f.Carrier<Carrier_Qiuqian>(4f, speed: 8f);
        var target = new GameObject("target");
        // The target lies between the boarding point at 4 and the zone at 24, so the swing has
        // climbed before it gets to the drop-off.
        target.Transform.Position = new Vector3(0, 2.5f, 12f);
        swing.targetPos = target.Transform;
        f.DropOff(24f);
        f.StepUntilSeated(w.Driver);
        // The wide sideways drag makes the swing lean, which gives the levelling check below
        // something to undo.
        w.Driver.Drag(new Vector2(0, 500), new Vector2(Screen.Width * 0.5f, 500), 5);
        w.Driver.PointerUp();
        for (int i = 0; i < 240 && swing.Riding; i++) w.Driver.Step();
        Assert.False(swing.Riding);
        Assert.True(swing.Transform.Position.Y > 2.4f);
        // Leaving, he is levelled at once: no roll or pitch left from the swing.
        var e = f.boy.Transform.EulerAngles;
        Assert.Equal(0f, e.Z, 3);
        Assert.Equal(0f, e.X, 3);
        w.Driver.RunSeconds(0.8f);
        Assert.True(f.boy.Walking);
        // He left from above 2.4, so the arc has to end at ground height and not at the height of
        // the seat.
        Assert.Equal(0f, f.boy.Transform.Position.Y, 3);
        Assert.Equal(0f, f.boy.Transform.Position.X, 3);
    }

    [Fact]
    public void A_drop_off_zone_crossed_on_foot_stays_armed_for_the_carrier()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var zone = f.DropOff(2f);
        w.Driver.RunSeconds(0.6f);                    // he walks through it
        Assert.True(f.boy.Transform.Position.Z > 3f);
        Assert.True(f.boy.Walking);
        Assert.Same(f.map.Transform, f.boy.Transform.Parent);

        // The same zone is moved ahead through its parent. Had the walk through it used it up, the
        // car would pass and the loop would run out with Riding still true.
        zone.Transform.Parent!.Position = new Vector3(0, 0, 20f);
        var car = f.Carrier<Carrier_Car>(8f);
        f.StepUntilSeated(w.Driver);
        for (int i = 0; i < 180 && car.Riding; i++) w.Driver.Step();
        Assert.False(car.Riding);
        Assert.False(f.boy.SittingOnCarrier);
    }

    /// <summary>
    /// The same path of boarding, riding, jumping and landing with no girl in the level, so each
    /// step that handles her has to cope with her absence.
    /// </summary>
    [Fact]
    public void Without_a_girlfriend_he_rides_alone_and_lands_walking()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make(withGirl: false);
        var bike = f.Carrier<Carrier_Motorbike>(4f);
        f.DropOff(14f);
        f.StepUntilSeated(w.Driver);
        Assert.Equal(Peaple.State.InMotorbike, f.boy.state);
        for (int i = 0; i < 180 && bike.Riding; i++) w.Driver.Step();
        w.Driver.RunSeconds(0.8f);
        Assert.True(f.boy.Walking);
        Assert.True(f.boy.CanSteer);
    }

    [Fact]
    public void When_his_love_runs_out_on_a_swing_it_stops_and_he_does_not_get_up_again()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make(love: 2);
        var swing = f.Carrier<Carrier_Qiuqian>(4f);
        f.DropOff(30f);
        f.StepUntilSeated(w.Driver);
        // a drag to the right tilts the swing, and him on it, before his love runs out
        w.Driver.Drag(new Vector2(Screen.Width * 0.5f, 500), new Vector2(Screen.Width * 0.8f, 500), 6);
        w.Driver.RunSeconds(0.2f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, f.boy.Transform.EulerAngles.Z)) > 1f, $"the swing did not tilt him: {f.boy.Transform.EulerAngles}");
        RideFixture.LoveItem(new Vector3(0, 0, f.boy.Transform.Position.Z + 2f), -3);
        float heading = 0f;
        for (int i = 0; i < 120 && !f.boy.IsDead; i++)
        {
            heading = f.boy.Transform.EulerAngles.Y; // his heading up to the frame he fails
            w.Driver.Step();
        }
        Assert.True(f.boy.IsDead);
        w.Driver.Step();
        Assert.False(swing.Riding);
        // his turn at the failure stands him upright, a quarter turn from his heading
        w.Driver.RunSeconds(0.3f);
        var e = f.boy.Transform.EulerAngles;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, e.X)) < 0.5f && MathF.Abs(Mathf.DeltaAngle(0f, e.Z)) < 0.5f, $"he fails tilted: {e}");
        Assert.Equal(0f, Mathf.DeltaAngle(heading + 90f, e.Y), 1);
        var at = swing.Transform.Position;
        w.Driver.RunSeconds(2f);
        Assert.Equal(at, swing.Transform.Position);
        Assert.Equal(Peaple.State.Defeat, f.boy.state);
        Assert.False(f.boy.Walking);
        // She walks away on foot, off the swing.
        Assert.Equal(Peaple.State.SadWalk, f.girl!.state);
        Assert.Same(f.map.Transform, f.girl.Transform.Parent); // into the level, not onto the seat
    }
}
