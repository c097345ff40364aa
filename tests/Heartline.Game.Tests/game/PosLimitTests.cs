using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

public class PosLimitTests
{
    [Fact]
    public void Without_a_current_zone_nothing_moves_sideways()
    {
        using var w = new TestWorld();
        var boy = PlayerFixture.Boy();
        var carrier = new GameObject("car").AddComponent<Carrier>();
        Assert.Equal(0f, PosLimit.GetDis());
        Assert.Equal(0f, PosLimit.CheakPos(boy, 0.7f));
        Assert.Equal(0f, PosLimit.CheakPos(carrier, 0.7f));
        PosLimit.ResetHorizontalDis();
    }

    [Fact]
    public void Lane_width_is_the_distance_between_the_markers()
    {
        using var w = new TestWorld();
        PlayerFixture.Lane(-2.5f, 1.5f);
        Assert.Equal(4f, PosLimit.GetDis(), 4);
    }

    [Theory]
    // player x, proposed step, allowed step (lane from -2 to 2)
    [InlineData(-1.8f, -0.5f, -0.2f)]   // ends exactly on the left bound
    [InlineData(-2.5f, 0.1f, 0.5f)]     // already beyond the left bound: lands on it
    [InlineData(1.9f, 0.4f, 0.1f)]      // target 0.3 beyond the right bound
    [InlineData(1.6f, 0.4f, 0.4f)]      // target exactly on the right bound passes
    [InlineData(-1.5f, -0.5f, -0.5f)]   // exactly on the left bound passes
    [InlineData(0f, 1.25f, 1.25f)]
    public void Player_steps_are_cut_at_the_bounds(float x, float step, float allowed)
    {
        using var w = new TestWorld();
        PlayerFixture.Lane(-2f, 2f);
        var boy = PlayerFixture.Boy(new Vector3(x, 0, 3));
        Assert.Equal(allowed, PosLimit.CheakPos(boy, step), 4);
    }

    [Fact]
    public void Player_check_works_along_his_own_right_axis_on_a_turned_lane()
    {
        using var w = new TestWorld();
        // A stretch running along +x: markers at z = 2 (left) and z = -2 (right), both turned to heading 90.
        var zone = PlayerFixture.Lane(0, 0);
        zone.leftPos!.Position = new Vector3(10, 0, 2);
        zone.rightPos!.Position = new Vector3(10, 0, -2);
        zone.leftPos.EulerAngles = zone.rightPos.EulerAngles = new Vector3(0, 90, 0);
        var boy = PlayerFixture.Boy(new Vector3(14, 0, -1.5f), heading: 90);
        Assert.Equal(0.5f, PosLimit.CheakPos(boy, 1f), 4);
        Assert.Equal(-1f, PosLimit.CheakPos(boy, -1f), 4);
    }

    [Fact]
    public void Carrier_offset_is_clamped_to_bounds_derived_from_the_lane_width()
    {
        using var w = new TestWorld();
        var zone = PlayerFixture.Lane(-2f, 2f);
        Assert.Equal(-2f, zone.leftLimit, 4);
        Assert.Equal(2f, zone.rightLimit, 4);
        var carrier = new GameObject("car").AddComponent<Carrier>();
        carrier.halfWidth = 0.5f;

        Assert.Equal(1.2f, PosLimit.CheakPos(carrier, 1.2f), 4);
        Assert.Equal(0.3f, PosLimit.CheakPos(carrier, 0.6f), 4);
        Assert.Equal(1.5f, zone.HorizontalDis, 4);
        Assert.Equal(0f, PosLimit.CheakPos(carrier, 0.2f), 4);
        Assert.Equal(1.5f, zone.HorizontalDis, 4);
        Assert.Equal(-0.4f, PosLimit.CheakPos(carrier, -0.4f), 4);
        Assert.Equal(-2.6f, PosLimit.CheakPos(carrier, -5f), 4);
        Assert.Equal(-1.5f, zone.HorizontalDis, 4);

        PosLimit.ResetHorizontalDis();
        Assert.Equal(0f, zone.HorizontalDis);
    }

    [Fact]
    public void Carrier_bounds_set_in_the_zone_data_are_kept()
    {
        using var w = new TestWorld();
        var zone = PlayerFixture.Lane(-2f, 2f, leftLimit: -1f, rightLimit: 3f);
        Assert.Equal(-1f, zone.leftLimit);
        Assert.Equal(3f, zone.rightLimit);
        var carrier = new GameObject("car").AddComponent<Carrier>();
        carrier.halfWidth = 0.5f;
        Assert.Equal(2.5f, PosLimit.CheakPos(carrier, 4f), 4);
        Assert.Equal(-3f, PosLimit.CheakPos(carrier, -4f), 4);
    }

    [Fact]
    public void A_zone_becomes_current_once_on_first_entry_and_an_older_one_never_returns()
    {
        using var w = new TestWorld();
        var a = PlayerFixture.Lane(-2f, 2f, makeCurrent: false);
        var b = PlayerFixture.Lane(-3f, 3f, z: 20, makeCurrent: false);
        var body = new GameObject("body").AddComponent<BoxCollider>();
        Enter(a, body);
        Assert.Same(a, PosLimit.Inst);
        Enter(b, body);
        Assert.Same(b, PosLimit.Inst);
        Enter(a, body);
        Assert.Same(b, PosLimit.Inst);
        Assert.Equal(6f, PosLimit.GetDis(), 4);

        // The offset belongs to the zone: a fresh zone starts from its own.
        var carrier = new GameObject("car").AddComponent<Carrier>();
        PosLimit.CheakPos(carrier, 1f);
        Assert.Equal(1f, b.HorizontalDis, 4);
        Assert.Equal(0f, a.HorizontalDis);

        // A destroyed zone (the level was replaced) is no current zone.
        EngineObject.Destroy(b.GameObject);
        w.Driver.Step();
        Assert.Equal(0f, PosLimit.GetDis());
    }

    // The trigger callback as the physics step calls it; contact detection itself is the physics module's.
    private static void Enter(PosLimit zone, Collider body) =>
        typeof(PosLimit).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(zone, new object[] { body });

    [Theory]
    // heading, x, step (x, z), allowed step (x, z), lane from -2 to 2 along +z
    [InlineData(0f, 0f, 0.1f, 1f, 0.1f, 1f)]        // inside: unchanged
    [InlineData(350f, -1.9f, -0.3f, 1f, -0.1f, 1f)] // walking diagonally out on the left: stops on the bound, walks on
    [InlineData(10f, 1.95f, 0.2f, 1f, 0.05f, 1f)]   // and on the right
    [InlineData(0f, -3f, -0.2f, 1f, 0f, 1f)]        // already outside: not further out, and not pulled in with a jump
    [InlineData(0f, -3f, 0.5f, 1f, 0.5f, 1f)]       // moving back in is free
    [InlineData(90f, 3f, 1f, 0f, 1f, 0f)]           // heading across this lane (after a bend): the lane says nothing
    public void A_whole_step_never_takes_him_further_outside_the_lane(float heading, float x, float sx, float sz, float ax, float az)
    {
        using var w = new TestWorld();
        PlayerFixture.Lane(-2f, 2f);
        var boy = PlayerFixture.Boy(new Vector3(x, 0, 3), heading);
        var step = PosLimit.KeepInside(boy.Transform, new Vector3(sx, 0, sz));
        Assert.Equal(ax, step.X, 4);
        Assert.Equal(az, step.Z, 4);
    }

    [Theory]
    [InlineData(354.96f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(100f, 90f)]     // not along this lane: the nearest quarter turn
    [InlineData(-100f, 270f)]
    public void The_track_heading_is_the_lanes_when_he_roughly_follows_it(float heading, float expected)
    {
        using var w = new TestWorld();
        PlayerFixture.Lane(-2f, 2f);
        Assert.Equal(expected, Boy.TrackHeading(heading), 3);
    }

    [Fact]
    public void A_zone_whose_level_is_being_replaced_is_no_current_zone_from_that_moment()
    {
        using var w = new TestWorld();
        var zone = PlayerFixture.Lane(-2f, 2f);
        var boy = PlayerFixture.Boy(new Vector3(0, 0, 3));
        Assert.Equal(4f, PosLimit.GetDis(), 4);
        EngineObject.Destroy(zone.GameObject);
        Assert.True(zone != null); // still there until the end of the frame
        Assert.Equal(0f, PosLimit.GetDis());
        Assert.Equal(0f, PosLimit.CheakPos(boy, 1f));
        Assert.False(PosLimit.TrackHeading(out _));
    }
}
