/*
 * Checks the three rideable carriers: boarding, driving, steering, pickups on the way and the
 * climb of the swing. RideFixture supplies the couple, the lane, carriers and items, and
 * StepUntilSeated runs frames until the player has walked into the carrier and sits on it. From
 * then on the carrier moves and takes the input, and the rider is carried along as a child of its
 * seat. Love and money that reach the carrier are passed on to him. Whatever a ride depends on,
 * such as the swing's target, is set before he boards.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

public class CarrierTests
{
    public enum Kind { Car, Motorbike, Swing }

    /// <summary>
    /// Turns a value that InlineData can hold into the generic type argument the fixture needs. The
    /// last arm takes whatever is left, so a new Kind would silently become a swing until it gets
    /// its own arm.
    /// </summary>
    private static Carrier Make(RideFixture f, Kind kind, float z, float speed = 10f) => kind switch
    {
        Kind.Car => f.Carrier<Carrier_Car>(z, speed),
        Kind.Motorbike => f.Carrier<Carrier_Motorbike>(z, speed),
        _ => f.Carrier<Carrier_Qiuqian>(z, speed),
    };

    /// <summary>
    /// The flag in each row says whether the carrier knocks broken hearts aside, which the swing
    /// does not. The rows differ in the action too, and the couple share it while seated.
    /// </summary>
    [Theory]
    [InlineData(Kind.Car, Peaple.State.InCar, true)]
    [InlineData(Kind.Motorbike, Peaple.State.InMotorbike, true)]
    [InlineData(Kind.Swing, Peaple.State.qiuqian, false)]
    public void Walking_into_a_carrier_seats_the_couple_and_it_drives_them_along_its_facing(Kind kind, Peaple.State action, bool knocks)
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var carrier = Make(f, kind, 5f);
        var box = carrier.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(knocks, carrier.IsKnockOff());

        f.StepUntilSeated(w.Driver);
        var seat = carrier.BoyPos!;
        Assert.Same(seat, f.boy.Transform.Parent);
        // Local zero under the seat is what keeps him on it: the carrier moves the seat, and he
        // follows without a step of his own.
        Assert.Equal(Vector3.Zero, f.boy.Transform.LocalPosition);
        Assert.Equal(Vector3.One, f.boy.Transform.LocalScale);
        Assert.Same(carrier.girlPos, f.girl!.Transform.Parent);
        Assert.Equal(Vector3.Zero, f.girl.Transform.LocalPosition);
        Assert.Equal(action, f.boy.state);
        Assert.Equal(action, f.girl.state);
        Assert.False(f.boy.Walking);
        Assert.False(f.boy.CanSteer);
        // With walking and the CharacterController both off, only the carrier moves him.
        Assert.False(f.boy.GetComponent<CharacterController>()!.Enabled);
        Assert.False(f.boy.quan!.ActiveSelf);
        // Ridden, the volume turns solid and narrows to the vehicle's width.
        Assert.False(box.isTrigger);
        Assert.Equal(new Vector3(1.6f, 2f, 3f), box.size);
        Assert.True(carrier.Riding);
        var effect = carrier.Transform.Find("Effect")!.GameObject;
        // The swing has an effect object too, but it stays off during the ride.
        Assert.Equal(kind != Kind.Swing, effect.ActiveSelf);

        float z0 = carrier.Transform.Position.Z;
        w.Driver.RunSeconds(1f);
        // One second at speed 10 along its facing, which is plus z here.
        Assert.Equal(z0 + 10f, carrier.Transform.Position.Z, 1);
        Assert.Equal(0f, carrier.Transform.Position.X, 4);
        Assert.Equal(seat.Position, f.boy.Transform.Position);
    }

    [Fact]
    public void Nobody_boards_but_a_living_player_and_a_boarded_carrier_never_takes_another_rider()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var car = f.Carrier<Carrier_Car>(5f);
        var box = car.GetComponent<BoxCollider>()!;
        // Another body (a kinematic prop with a collider) passing through leaves it waiting.
        var prop = new GameObject("Prop");
        prop.AddComponent<Rigidbody>();
        prop.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        // Placed in the middle of the car's trigger, so the two overlap as soon as frames run.
        prop.Transform.Position = new Vector3(0, 0.5f, 5f);
        w.Driver.Step(2);
        Assert.False(car.Boarded);
        EngineObject.Destroy(prop);

        // A player whose love ran out does not board; the car stays available.
        f.boy.IsDead = true;
        // Put straight into the volume, so that contact is certain and only IsDead can keep him
        // from boarding.
        f.boy.Transform.Position = new Vector3(0, 0, 5f);
        w.Driver.Step(3);
        Assert.False(car.Boarded);
        Assert.True(box.isTrigger);
        Assert.False(f.boy.SittingOnCarrier);

        // Alive again he boards on the next contact.
        f.boy.IsDead = false;
        // Moved well out of the volume and stepped twice, so the old overlap ends and walking in
        // again counts as a new contact.
        f.boy.Transform.Position = new Vector3(0, 0, -2f);
        w.Driver.Step(2);
        f.StepUntilSeated(w.Driver);
        Assert.True(car.Boarded);
        Assert.Same(f.boy, car.Rider);
    }

    [Theory]
    [InlineData(Kind.Car)]
    [InlineData(Kind.Motorbike)]
    [InlineData(Kind.Swing)]
    public void Pickups_met_while_riding_reach_the_rider_and_only_car_and_motorbike_knock_broken_hearts_aside(Kind kind)
    {
        using var w = new TestWorld();
        var f = RideFixture.Make(love: 10);
        var carrier = Make(f, kind, 3f);
        f.StepUntilSeated(w.Driver);
        // It lies 0.4 to the right of the line. That offset decides the side it is thrown to, and
        // its landing place is 0.4 + 10 = 10.4.
        var broken = RideFixture.LoveItem(new Vector3(0.4f, 0, 12f), -3);
        var heart = RideFixture.LoveItem(new Vector3(0, 0, 16f), 2);
        var money = RideFixture.MoneyItem(new Vector3(0, 0, 20f), 500);

        w.Driver.RunSeconds(1.0f);   // past the broken heart only
        bool knocks = kind != Kind.Swing;
        // A knocked heart costs nothing, while the swing takes the -3: 10 - 3 = 7.
        Assert.Equal(knocks ? 10 : 7, f.boy.loveValue);
        // After the knock the heart is still active because it is in flight; on the swing it has
        // been used up and is off.
        Assert.Equal(!knocks, !broken.GameObject.ActiveSelf);
        // At 10 per second this covers 15 more units, past the heart at 16 and the money at 20.
        // The +2 gives 12 for car and motorbike and 9 for the swing.
        w.Driver.RunSeconds(1.5f);
        Assert.Equal(knocks ? 12 : 9, f.boy.loveValue);
        Assert.False(heart.GameObject.ActiveSelf);
        Assert.Equal(500, f.boy.MoneyValue);
        Assert.False(money.GameObject.ActiveSelf);
        if (knocks)
        {
            // It lies right of the carrier's line: it flew 10 to the right and vanished when it came down.
            w.Driver.RunSeconds(1f);
            Assert.False(broken.GameObject.ActiveSelf);
            Assert.Equal(10.4f, broken.Transform.Position.X, 2);
        }
    }

    [Fact]
    public void Love_and_money_reaching_a_carrier_without_a_rider_are_dropped()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make(love: 10);
        // Keeps him standing, so that he does not walk into the car at z 8 and become its rider.
        f.boy.SetIsWalk(false);
        var car = f.Carrier<Carrier_Car>(8f);
        car.SetLoveValue(-4);
        car.GetMoney(300, true);
        Assert.Equal(10, f.boy.loveValue);
        Assert.Equal(0, f.boy.MoneyValue);
        // A heart lying in the waiting car's volume is used up without effect.
        var heart = RideFixture.LoveItem(new Vector3(0, 0, 8f), 2);
        w.Driver.Step(2);
        Assert.Equal(10, f.boy.loveValue);
        Assert.False(heart.GameObject.ActiveSelf);
        Assert.False(car.Boarded);
    }

    [Theory]
    // drag as a share of the screen width, sideways position of the car afterwards (lane ±2.6, half width 0.8)
    [InlineData(0.25f, 1.3f)]    // the lane width × the share: no 1.25 factor as on foot
    [InlineData(1.0f, 1.8f)]     // stops where its side meets the right bound
    [InlineData(-0.3f, -1.56f)]
    [InlineData(-1.0f, -1.8f)]
    public void Steering_a_car_moves_it_by_the_lane_width_times_the_drag_and_keeps_its_sides_in_the_lane(float share, float x)
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var car = f.Carrier<Carrier_Car>(3f, speed: 6f);
        f.StepUntilSeated(w.Driver);
        // Starts at the left edge for a drag to the right and at the right edge for one to the
        // left, so even a full-width drag stays on the screen.
        var from = new Vector2(Screen.Width * (share > 0 ? 0f : 1f), 500);
        w.Driver.Drag(from, from + new Vector2(Screen.Width * share, 0), 20);
        Assert.Equal(x, car.Transform.Position.X, 3);
        // His seat sits 0.35 left of the car's middle, so he keeps that offset while it steers.
        Assert.Equal(x + -0.35f, f.boy.Transform.Position.X, 3);
        // The lane's HorizontalDis follows the car's position while it is ridden.
        Assert.Equal(x, f.lane.HorizontalDis, 3);
        // Dragging on past the bound is dropped, not owed: a tenth of the width back leaves it 0.52 inside.
        w.Driver.PointerMove(from + new Vector2(Screen.Width * share * 1.5f, 0));
        Assert.Equal(1.8f * MathF.Sign(share), car.Transform.Position.X, 3);
        w.Driver.PointerMove(from + new Vector2(Screen.Width * (share * 1.5f - 0.1f * MathF.Sign(share)), 0));
        Assert.Equal(1.28f * MathF.Sign(share), car.Transform.Position.X, 3);
    }

    [Fact]
    public void A_drag_begun_on_foot_steers_the_car_on_without_a_jump_at_boarding()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var car = f.Carrier<Carrier_Car>(4f, speed: 6f);
        float step = Screen.Width / 200f;   // each frame: lane width 5.2 / 200 = 0.026 for the car
        var at = new Vector2(100, 500);
        w.Driver.PointerDown(at);
        int boardedAt = -1;
        var xs = new List<float>();
        for (int i = 1; i <= 60; i++)
        {
            at.X += step;
            w.Driver.PointerMove(at);
            // Looked at after the frame has run, so the first x recorded is the car's position at
            // the end of the boarding frame.
            if (f.boy.SittingOnCarrier && boardedAt < 0) boardedAt = i;
            if (boardedAt > 0) xs.Add(car.Transform.Position.X);
        }
        // Guards the loop below, which would check nothing if he had boarded too late to leave
        // samples.
        Assert.True(boardedAt > 0 && xs.Count > 10, "he did not board while dragging");
        // The first frame on the car moves it by one frame's share, and so does every later one.
        Assert.Equal(0.026f, xs[0], 3);
        for (int i = 1; i < xs.Count; i++) Assert.Equal(0.026f, xs[i] - xs[i - 1], 3);
    }

    /// <summary>
    /// A full screen width is worth 60 degrees. AngleValue holds the tilt asked for, and the eight
    /// frames after each drag let the transform reach it before it is compared.
    /// </summary>
    [Fact]
    public void The_swing_tilts_with_the_drag_and_never_past_sixty_degrees()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var swing = f.Carrier<Carrier_Qiuqian>(3f, speed: 4f);
        f.StepUntilSeated(w.Driver);
        float width = Screen.Width;
        // Five sixths of the width: 50 degrees, and no sideways movement.
        w.Driver.Drag(new Vector2(0, 500), new Vector2(width * 5f / 6f, 500), 10);
        w.Driver.PointerUp();
        w.Driver.Step(8);
        Assert.Equal(50f, swing.AngleValue, 3);
        Assert.Equal(50f, swing.Transform.EulerAngles.Z, 2);
        Assert.Equal(0f, swing.Transform.Position.X, 4);
        // Tilting leaves the lane's sideways value alone, unlike steering a car.
        Assert.Equal(0f, f.lane.HorizontalDis);
        // A quarter more to the same side would give 65: the step is cut to 10.
        w.Driver.PointerDown(new Vector2(0, 500));
        w.Driver.PointerMove(new Vector2(width * 0.25f, 500));
        w.Driver.PointerUp();
        w.Driver.Step(8);
        Assert.Equal(60f, swing.AngleValue, 3);
        Assert.Equal(60f, swing.Transform.EulerAngles.Z, 2);
        // A sixth back: 50.
        w.Driver.PointerDown(new Vector2(width * 0.25f, 500));
        w.Driver.PointerMove(new Vector2(width * 0.25f - width / 6f, 500));
        // Only 10 degrees back from the limit: the 5 that were cut off are not owed, or this would
        // end at 55.
        w.Driver.PointerUp();
        w.Driver.Step(8);
        Assert.Equal(50f, swing.AngleValue, 3);
        Assert.Equal(50f, swing.Transform.EulerAngles.Z, 2);
        // Hard to the other side ends at -60.
        w.Driver.PointerUp();
        w.Driver.Drag(new Vector2(width, 500), new Vector2(0, 500), 4);
        w.Driver.PointerUp();
        // One full width is not enough: 50 - 60 = -10. The second asks for -70 and is cut to -60,
        // which the transform reads back as 300.
        w.Driver.Drag(new Vector2(width, 500), new Vector2(0, 500), 4);
        w.Driver.PointerUp();
        w.Driver.Step(8);
        Assert.Equal(-60f, swing.AngleValue, 3);
        Assert.Equal(300f, swing.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// The rate is the height divided by the time to the target: 10 ahead at speed 5 takes 2 s, and
    /// 3 / 2 s = 1.5 per second.
    /// </summary>
    [Fact]
    public void The_swing_climbs_to_its_targets_height_at_a_steady_rate_then_rides_level()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var swing = f.Carrier<Carrier_Qiuqian>(3f, speed: 5f);
        // The target stands 10 ahead and 3 above the low point.
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0, 3f, 13f);
        // Assigned before boarding, since the climb rate is already checked right after he is
        // seated.
        swing.targetPos = target.Transform;
        f.StepUntilSeated(w.Driver);
        Assert.Equal(1.5f, swing.VerticalSpeed, 4);
        float y0 = swing.Transform.Position.Y, z0 = swing.Transform.Position.Z;
        w.Driver.RunSeconds(1f);
        Assert.Equal(y0 + 1.5f, swing.Transform.Position.Y, 1);
        // Three seconds in all, one more than the climb needs, so the level part is included. One
        // frame of climbing is 0.025, which is why the range allows a small overshoot.
        w.Driver.RunSeconds(2f);
        Assert.Equal(0f, swing.VerticalSpeed);
        Assert.InRange(swing.Transform.Position.Y, y0 + 3f, y0 + 3.06f);   // the level-off comes at the end of a frame
        // Forward motion goes on past the target at z 13: 3 s × 5 = 15.
        Assert.Equal(z0 + 15f, swing.Transform.Position.Z, 1);
        float level = swing.Transform.Position.Y;
        w.Driver.RunSeconds(1f);
        Assert.Equal(level, swing.Transform.Position.Y);
    }

    /// <summary>
    /// Same layout as the climbing case, so the switched-off target is the only reason for a rate
    /// of 0. The height is compared exactly, as no climb may be added in any frame.
    /// </summary>
    [Fact]
    public void A_swing_whose_target_is_switched_off_does_not_climb()
    {
        using var w = new TestWorld();
        var f = RideFixture.Make();
        var swing = f.Carrier<Carrier_Qiuqian>(3f, speed: 5f);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0, 3f, 13f);
        target.SetActive(false);
        swing.targetPos = target.Transform;
        f.StepUntilSeated(w.Driver);
        w.Driver.RunSeconds(1f);
        Assert.Equal(0f, swing.VerticalSpeed);
        Assert.Equal(0f, swing.Transform.Position.Y);
    }
}
