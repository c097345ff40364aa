/*
 * Tests how the static CameraManager follows a target, frames a finish and resets. Each test opens
 * a TestWorld, builds a posed camera and usually a target, hands the target to SetTarget and then
 * steps frames. GoalPosition and GoalAngles say where the camera should be, while the camera's own
 * transform shows how far it has eased there. The manager is reached through static members, so
 * the tests pass no camera to it, and one test calls it with none in existence.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game.Tests;

public class CameraManagerTests
{
    /// <summary>
    /// The object stays inactive while it is posed and given its CameraManager, so the script wakes
    /// with the starting pose already in place. Activating it earlier would let it wake at the
    /// origin, and Reset is expected to return to this pose.
    /// </summary>
    private static Transform Camera(Vector3 at, Vector3 euler)
    {
        var go = new GameObject("Main Camera");
        go.SetActive(false);
        go.Transform.Position = at;
        go.Transform.EulerAngles = euler;
        go.AddComponent<CameraManager>();
        go.SetActive(true);
        return go.Transform;
    }

    /// <summary>
    /// Heading is a yaw in degrees: 0 faces +Z and 90 faces +X, so "behind" is -Z and -X in turn.
    /// </summary>
    private static Transform Target(Vector3 at, float heading = 0f)
    {
        var t = new GameObject("target").Transform;
        t.Position = at;
        t.EulerAngles = new Vector3(0, heading, 0);
        return t;
    }

    /// <summary>
    /// Compares the straight-line distance between the points, not each axis, and a distance equal
    /// to the tolerance already fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Following_from_straight_behind_starts_on_the_cameras_own_pose()
    {
        using var w = new TestWorld();
        var cam = Camera(new Vector3(0, 5, -10), new Vector3(26.57f, 0, 0));
        var target = Target(Vector3.Zero);
        CameraManager.SetTarget(target);
        // The camera is 5 above and 10 behind the target: atan(5/10) is 26.57 degrees, and 180 -
        // 26.57 gives 153.43. The distance is sqrt(25 + 100) = 11.18. Both are ready right after
        // SetTarget, before any frame runs.
        Assert.Equal(153.43f, CameraManager.FollowAngle, 2);
        Assert.Equal(11.18f, CameraManager.FollowDistance, 2);
        w.Driver.Step();
        Near(new Vector3(0, 5, -10), CameraManager.GoalPosition);
        Near(new Vector3(0, 5, -10), cam.Position);
        Assert.Equal(0f, CameraManager.GoalAngles.Y, 3);
    }

    [Fact]
    public void After_a_quarter_turn_the_goal_is_behind_him_along_minus_x_and_the_camera_eases_there()
    {
        using var w = new TestWorld();
        var cam = Camera(new Vector3(0, 5, -10), new Vector3(26.57f, 0, 0));
        var target = Target(Vector3.Zero);
        CameraManager.SetTarget(target);
        w.Driver.Step();
        target.EulerAngles = new Vector3(0, 90, 0);
        w.Driver.Step();
        // Facing +X puts "behind" on -X. The 10 along the ground and the 5 of height are kept, so
        // (0, 5, -10) becomes (-10, 5, 0) and the pitch stays 26.57.
        Near(new Vector3(-10, 5, 0), CameraManager.GoalPosition);
        Assert.Equal(90f, CameraManager.GoalAngles.Y, 3);
        Assert.Equal(26.57f, CameraManager.GoalAngles.X, 2);
        // Restarted 0.2 s tweens: partway after one frame, settled after a while.
        w.Driver.Step();
        // The bounds rule out both a camera that has not moved from x 0 and one that has snapped
        // to x -10.
        Assert.True(cam.Position.X > -10f + 0.5f && cam.Position.X < -0.5f, $"x {cam.Position.X}");
        w.Driver.RunSeconds(1.5f);
        Near(new Vector3(-10, 5, 0), cam.Position, 0.05f);
        Assert.Equal(90f, cam.EulerAngles.Y, 0);
    }

    /// <summary>Moves its object in LateUpdate, as the hero applies his step.</summary>
    private sealed class LateMover : ScriptBehaviour
    {
        /// <summary>
        /// Added once per LateUpdate without scaling by time, so it is a distance per frame.
        /// </summary>
        public Vector3 step;
        protected override void LateUpdate() => Transform.Position += step;
    }

    /// <summary>
    /// Creation order decides which script wakes first, and the goal must come out the same both
    /// ways. Each frame moves the target by 0.5, so a goal taken from the position before that step
    /// would miss by 0.5, far over the 0.001 tolerance.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_goal_follows_the_step_the_target_took_this_frame_whichever_woke_first(bool cameraFirst)
    {
        using var w = new TestWorld();
        Transform target = null!;
        void MakeTarget()
        {
            target = Target(Vector3.Zero);
            target.GameObject.AddComponent<LateMover>().step = new Vector3(0, 0, 0.5f);
        }
        // Exactly one of the two conditional calls runs, so the target is assigned before
        // SetTarget in both cases.
        if (!cameraFirst) MakeTarget();
        Camera(new Vector3(0, 5, -10), new Vector3(26.57f, 0, 0));
        if (cameraFirst) MakeTarget();
        CameraManager.SetTarget(target);
        w.Driver.Step(3);
        Near(target.Position + new Vector3(0, 5, -10), CameraManager.GoalPosition);
    }

    [Fact]
    public void Setting_the_same_target_again_does_not_measure_the_offset_anew()
    {
        using var w = new TestWorld();
        Camera(new Vector3(0, 5, -10), Vector3.Zero);
        var target = Target(Vector3.Zero);
        CameraManager.SetTarget(target);
        // From z -10 to z 30 is 40 along the ground, so measuring again would give sqrt(1600 + 25)
        // = 40.31 instead of the 11.18 expected below.
        target.Position = new Vector3(0, 0, 30);
        CameraManager.SetTarget(target);
        Assert.Equal(11.18f, CameraManager.FollowDistance, 2);
    }

    [Fact]
    public void Carrying_the_girlfriend_raises_the_goal()
    {
        using var w = new TestWorld();
        Camera(new Vector3(0, 5, -10), Vector3.Zero);
        CameraManager.SetTarget(Target(Vector3.Zero));
        CameraManager.SetHasGirl(true);
        w.Driver.Step();
        // The camera's own height of 5 plus a lift of 1.7 while she is carried.
        Assert.Equal(6.7f, CameraManager.GoalPosition.Y, 3);
    }

    [Fact]
    public void Kiss_finish_moves_to_the_close_up_and_turns_then_stops_following()
    {
        using var w = new TestWorld();
        var cam = Camera(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        var target = Target(new Vector3(0, 0, 0));
        CameraManager.SetTarget(target);
        w.Driver.Step();
        // Read just before the finish, because the pitch is expected to grow by 11.2 from its
        // value at that moment, whereas the yaw is checked against a fixed 40.
        var startEuler = cam.EulerAngles;
        CameraManager.SetFinish(true);
        Assert.Null(CameraManager.Target);
        w.Driver.RunSeconds(1.6f);
        Near(new Vector3(-2.851f, 6.914f, -3.79f), cam.Position, 0.01f);
        Assert.Equal(startEuler.X + 11.2f, cam.EulerAngles.X, 1);
        Assert.Equal(40f, cam.EulerAngles.Y, 1);
        // A camera still following would leave the close-up after this jump, so the unchanged
        // position proves the follow has ended.
        target.Position = new Vector3(0, 0, 50);
        w.Driver.RunSeconds(0.5f);
        Near(new Vector3(-2.851f, 6.914f, -3.79f), cam.Position, 0.01f);
    }

    [Fact]
    public void Other_finishes_pull_down_right_and_along_the_view()
    {
        using var w = new TestWorld();
        // Created without rotation, so right, down and forward are +X, -Y and +Z, and the expected
        // offset (1, -2, 3) can be written on the world's axes.
        var cam = Camera(new Vector3(0, 5, -10), new Vector3(0, 0, 0));
        var target = Target(new Vector3(0, 0, 0));
        CameraManager.SetTarget(target);
        w.Driver.Step();
        var start = cam.Position;
        CameraManager.SetFinish(false);
        w.Driver.RunSeconds(1.6f);
        Near(start + new Vector3(1, -2, 3), cam.Position, 0.01f);
        Assert.Null(CameraManager.Target);
    }

    [Fact]
    public void Reset_puts_the_camera_back_at_once_and_forgets_the_target()
    {
        using var w = new TestWorld();
        var cam = Camera(new Vector3(0, 5, -10), new Vector3(25, 0, 0));
        var target = Target(Vector3.Zero);
        CameraManager.SetTarget(target);
        CameraManager.SetHasGirl(true);
        // Draws the camera away from its start, so that Reset has a real distance to undo.
        target.Position = new Vector3(4, 0, 20);
        w.Driver.RunSeconds(0.5f);
        CameraManager.Reset();
        // No frame runs between Reset and this check, so the return cannot be eased. The step at
        // the end shows that no leftover tween pulls the camera off again.
        Near(new Vector3(0, 5, -10), cam.Position);
        Assert.Equal(25f, cam.EulerAngles.X, 2);
        Assert.Null(CameraManager.Target);
        Assert.False(CameraManager.HasGirl);
        w.Driver.Step();
        Near(new Vector3(0, 5, -10), cam.Position);
    }

    [Fact]
    public void Without_a_camera_every_call_is_harmless_and_a_destroyed_target_ends_the_follow()
    {
        using var w = new TestWorld();
        var t = Target(Vector3.Zero);
        // No camera exists yet, and these four calls pass simply by not throwing.
        CameraManager.SetTarget(t);
        CameraManager.SetHasGirl(true);
        CameraManager.SetFinish(true);
        CameraManager.Reset();

        var cam = Camera(new Vector3(0, 5, -10), Vector3.Zero);
        CameraManager.SetTarget(t);
        w.Driver.Step();
        EngineObject.Destroy(t.GameObject);
        w.Driver.RunSeconds(0.3f); // the last restarted tweens run out
        var at = cam.Position;
        w.Driver.RunSeconds(0.5f);
        // Exact equality, without a tolerance: once the tweens have run out the camera must not
        // drift at all.
        Assert.Equal(at, cam.Position);
        Assert.Null(CameraManager.Target);
    }
}
