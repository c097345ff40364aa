/*
 * Checks how the player moves: steering by dragging inside a lane, walking forward, following a
 * path, the stop beside a point and the speed rules. Each test that needs a world gets one from
 * Phone, sets up a lane and a Boy through PlayerFixture, then feeds pointer input or time through
 * the driver and reads the resulting transform. Pointer calls also advance the game by a frame, so
 * steering tests set Speed to 0 where only sideways motion matters.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

public class BoyMovementTests
{
    /// <summary>
    /// The size is set after the world exists and before any input. The expected distances in the
    /// drag tests depend on the width of 1080. The caller owns the world and disposes it.
    /// </summary>
    private static TestWorld Phone()
    {
        var w = new TestWorld();
        Screen.SetSize(1080, 1920);
        return w;
    }

    [Fact]
    public void A_270_pixel_drag_on_a_1080_screen_in_a_4_wide_lane_proposes_1_25_then_the_lane_cuts_it()
    {
        using var w = Phone();
        PlayerFixture.Lane(-2f, 2f);
        var boy = PlayerFixture.Boy(new Vector3(0, 0, 0));
        boy.Speed = 0f;
        w.Driver.PointerDown(new Vector2(400, 500));
        w.Driver.PointerMove(new Vector2(670, 500));
        // Share of the width × lane width × 1.25: 270 / 1080 × 4 × 1.25 = 1.25.
        Assert.Equal(1.25f, boy.MoveX, 4);
        Assert.Equal(1.25f, boy.Transform.Position.X, 4);

        // The next 270 px would take him to 2.5: cut at the right bound.
        w.Driver.PointerMove(new Vector2(940, 500));
        // MoveX holds the step after the cut, not the one proposed: from 1.25 only 0.75 is left to
        // the bound at 2.
        Assert.Equal(0.75f, boy.MoveX, 4);
        Assert.Equal(2f, boy.Transform.Position.X, 4);
    }

    [Fact]
    public void Vertical_pointer_motion_only_walks_forward()
    {
        using var w = Phone();
        PlayerFixture.Lane(-2f, 2f);
        var boy = PlayerFixture.Boy();
        boy.Speed = 6f;
        w.Driver.PointerDown(new Vector2(500, 300));
        float z0 = boy.Transform.Position.Z;
        w.Driver.PointerMove(new Vector2(500, 900));
        Assert.Equal(0f, boy.MoveX);
        Assert.Equal(0f, boy.Transform.Position.X, 5);
        // One pointer move is one frame of 1/60 s, so speed 6 gives 0.1 forward however far the
        // finger went vertically.
        Assert.Equal(6f / 60f, boy.Transform.Position.Z - z0, 4);
    }

    [Fact]
    public void Before_the_first_lane_zone_drags_do_nothing_but_he_walks()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy();
        w.Driver.Drag(new Vector2(100, 500), new Vector2(1000, 500), 30);
        Assert.Equal(0f, boy.Transform.Position.X, 5);
        Assert.True(boy.Transform.Position.Z > 2f);
    }

    /// <summary>
    /// If the pointer were not followed while CanOp is false, the last move would count 554 px,
    /// about 6.4 units, and throw him against the bound at 5.
    /// </summary>
    [Fact]
    public void While_control_is_off_the_pointer_is_tracked_so_the_drag_resumes_without_a_jump()
    {
        using var w = Phone();
        PlayerFixture.Lane(-5f, 5f);
        var boy = PlayerFixture.Boy();
        boy.Speed = 0f;
        w.Driver.PointerDown(new Vector2(100, 500));
        boy.CanOp = false;
        w.Driver.PointerMove(new Vector2(600, 500));
        Assert.Equal(0f, boy.Transform.Position.X, 5);
        boy.CanOp = true;
        w.Driver.PointerMove(new Vector2(654, 500));
        // Only the last 54 px count: 10 × 0.05 × 1.25.
        Assert.Equal(0.625f, boy.Transform.Position.X, 4);
    }

    [Fact]
    public void A_finger_kept_down_while_steering_is_taken_away_steers_again_from_where_it_is_when_it_returns()
    {
        using var w = Phone();
        PlayerFixture.Lane(-5f, 5f);
        var boy = PlayerFixture.Boy();
        boy.Speed = 0f;
        w.Driver.PointerDown(new Vector2(100, 500));
        boy.TakeSteering(); // a zone, a gate or a ride: the drag in progress is dropped
        w.Driver.PointerMove(new Vector2(600, 500));
        Assert.Equal(0f, boy.Transform.Position.X, 5);
        // No new PointerDown follows, so the finger that is still held must start a fresh drag by
        // itself. Its starting point has to be 600, where the finger is now, and not 100, where it
        // first went down.
        boy.SetNoOpEnable(true);
        w.Driver.PointerMove(new Vector2(654, 500));
        // the finger never left the screen: only the 54 px since steering came back count, 10 × 0.05 × 1.25
        Assert.Equal(0.625f, boy.Transform.Position.X, 4);
    }

    [Fact]
    public void Waiting_at_the_start_he_does_not_move_and_StartGame_walks_him()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy(walking: false);
        Assert.Equal(Peaple.State.Idle, boy.state);
        w.Driver.RunSeconds(0.5f);
        Assert.Equal(0f, boy.Transform.Position.Z);
        boy.StartGame();
        Assert.Equal(Peaple.State.Walk, boy.state);
        w.Driver.RunSeconds(1f);
        Assert.Equal(5f, boy.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_later_level_walks_at_once_and_the_wake_sets_the_sad_walk_speed()
    {
        using var w = Phone();
        // Set before the Boy is created, because he must already be walking when he wakes, without
        // a call to StartGame.
        LevelUI.IsFirstIn = false;
        var boy = PlayerFixture.Boy(walking: false);
        Assert.True(boy.Walking);
        Assert.Equal(Peaple.State.Walk, boy.state);
        Assert.Equal(boy.SadWalk, boy.Speed);
        Assert.Same(boy, Boy.Inst);
    }

    [Fact]
    public void A_dead_player_computes_no_step()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy();
        w.Driver.Step();
        var before = boy.Transform.Position;
        boy.IsDead = true;
        boy.SetIsWalk(false);
        w.Driver.RunSeconds(0.5f);
        Assert.Equal(before, boy.Transform.Position);
    }

    /// <summary>
    /// The part beyond the last quarter turn decides. Up to 10.5 degrees falls back, as 100.5 to 90
    /// and 190 to 180; 11 or more goes on to the next, as 101 to 180 and 45 to 90. The result is
    /// not wrapped, so 355 gives 360 and not 0.
    /// </summary>
    [Theory]
    [InlineData(95f, 90f)]
    [InlineData(100.5f, 90f)]
    [InlineData(101f, 180f)]
    [InlineData(45f, 90f)]
    [InlineData(5f, 0f)]
    [InlineData(355f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(190f, 180f)]
    [InlineData(279.9f, 270f)]
    public void Heading_snaps_to_a_quarter_turn(float heading, float snapped)
    {
        Assert.Equal(snapped, Boy.SnapHeading(heading));
    }

    [Fact]
    public void Path_points_are_walked_at_twice_his_speed_and_points_behind_are_dropped()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy(new Vector3(0, 1, 0));
        // On a path he covers 24 units a second, 0.4 a frame. The 6 units to the next point take
        // 15 frames, and 14 frames bring him to about 5.6.
        boy.Speed = 12f;
        var path = new List<Vector3> { new(0, 0, -3), new(0, 5, 6), new(3, 0, 6) };
        boy.WalkPath(path);
        Assert.False(boy.Walking);
        Assert.False(boy.CanSteer);
        // The point behind went at once; the next lies 6 ahead at his own height: 0.25 s.
        w.Driver.RunSeconds(0.25f - 1f / 60f);
        Assert.InRange(boy.Transform.Position.Z, 5.4f, 5.99f);
        Assert.False(boy.Walking);
        // On arrival the last point, 3 to his right (beside him, not ahead), is dropped and the walk ends
        // in the same frame, so that frame's forward step already applies.
        w.Driver.Step();
        Assert.True(boy.Walking);
        Assert.True(boy.CanSteer);
        Assert.Equal(0f, boy.Transform.Position.X, 4);
        Assert.Equal(1f, boy.Transform.Position.Y, 4);
        Assert.Equal(6f + 12f / 60f, boy.Transform.Position.Z, 3);
        // WalkPath removes points from the caller's own list as it goes, so a list passed in
        // cannot be reused afterwards.
        Assert.Empty(path);
    }

    [Fact]
    public void A_path_entirely_behind_ends_at_once_with_control_back_and_the_heading_snapped()
    {
        using var w = Phone();
        // Heading 97 faces roughly along +X, which puts both points, at negative x, behind him.
        // With nothing left to walk, the end of the path is handled inside the call, and 97 snaps
        // to 90 with no frame run.
        var boy = PlayerFixture.Boy(heading: 97f);
        boy.WalkPath(new List<Vector3> { new(-5, 0, 0), new(-9, 0, 1) });
        Assert.True(boy.Walking);
        Assert.True(boy.CanSteer);
        Assert.Equal(90f, boy.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_turning_path_ends_on_a_snapped_heading()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy();
        boy.Speed = 5f;
        var path = new List<Vector3>();
        // Nine points, 10 degrees apart, form a quarter circle of radius 10 around (10, 0, 0),
        // ending at (10, 0, 10).
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10f * Mathf.Deg2Rad;
            path.Add(new Vector3(10f - 10f * MathF.Cos(a), 0, 10f * MathF.Sin(a)));
        }
        // The last leg goes 3 across and 0.3 forward, a heading of about 84 degrees, so an exact
        // 90 at the end can only come from the snap.
        path.Add(new Vector3(13, 0, 10.3f));
        boy.WalkPath(path);
        w.Driver.RunSeconds(4f);
        Assert.True(boy.Walking);
        var y = boy.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(y - 90f) < 0.01f, $"heading {y}");
    }

    [Fact]
    public void Stop_walk_centres_the_couple_beside_the_point_then_walks_on_without_control()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy(new Vector3(0, 0.5f, 0));
        boy.Speed = 4f;
        var girl = new GameObject("Girl").AddComponent<Girl>();
        // She stands 2 to his right, so the middle of the couple is 1 to his right. To bring that
        // middle onto the point he has to stop 1 to its left, at x = -1.
        girl.Transform.Position = new Vector3(2, 0.5f, 0);
        boy.girl = girl;
        var quan = new GameObject("quan");
        boy.quan = quan;
        var point = new GameObject("point").Transform;
        point.Position = new Vector3(0, 3, 8);
        w.Driver.PointerDown(new Vector2(10, 10));

        boy.NoOp(point);
        Assert.False(quan.ActiveSelf);
        Assert.False(boy.IsMouseDowm);
        Assert.False(boy.Walking);
        // 1 unit left of the point, at his own height: distance √65 at speed 4.
        var goal = new Vector3(-1, 0.5f, 8);
        float seconds = Vector3.Distance(Vector3.Zero, new Vector3(-1, 0, 8)) / 4f;
        w.Driver.RunSeconds(seconds * 0.5f);
        Assert.False(boy.Walking);
        // The extra 0.02 s lets the arrival frame happen. He then walks on by himself, which is
        // why Z may already be up to 0.3 past the goal.
        w.Driver.RunSeconds(seconds * 0.5f + 0.02f);
        Assert.True(boy.Walking);
        Assert.False(boy.CanSteer);
        var at = boy.Transform.Position;
        Assert.Equal(goal.X, at.X, 2);
        Assert.Equal(goal.Y, at.Y, 4);
        Assert.InRange(at.Z, goal.Z, goal.Z + 0.3f);
    }

    /// <summary>
    /// Without a partner the walk to the point does not start, yet walking and steering are still
    /// taken away, so he stays where he was until something else releases him.
    /// </summary>
    [Fact]
    public void Stop_walk_without_a_girlfriend_leaves_him_standing()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy();
        var point = new GameObject("point").Transform;
        point.Position = new Vector3(0, 0, 8);
        boy.NoOp(point);
        w.Driver.RunSeconds(2f);
        Assert.False(boy.Walking);
        Assert.False(boy.CanSteer);
        Assert.Equal(0f, boy.Transform.Position.Z, 3);
    }

    [Fact]
    public void InDoor_speeds_him_up_hides_the_ring_and_ends_the_drag()
    {
        using var w = Phone();
        var boy = PlayerFixture.Boy();
        boy.quan = new GameObject("quan");
        // The drag has to be in progress first, otherwise the later check that InDoor ended it
        // would prove nothing.
        w.Driver.PointerDown(new Vector2(10, 10));
        Assert.True(boy.IsMouseDowm);
        boy.InDoor();
        Assert.Equal(boy.InDoorSpeed, boy.Speed);
        Assert.False(boy.quan.ActiveSelf);
        Assert.False(boy.IsMouseDowm);
    }

    [Fact]
    public void Speed_bonus_adds_to_the_forward_step()
    {
        using var w = Phone();
        var u = new GameObject("u").AddComponent<Unit>();
        u.Speed = 5f;
        // Bonuses add up, 5 + 2 + 1 = 8, and each is taken back by subtracting the same amount.
        // The order of removal does not matter, and the base Speed is left alone.
        u.SpeedSddition += 2f;
        u.SpeedSddition += 1f;
        Assert.Equal(8f, u.GetSpeed());
        u.SpeedSddition -= 2f;
        u.SpeedSddition -= 1f;
        Assert.Equal(5f, u.GetSpeed());
    }
}
