/*
 * Pins down what a tween does over its life: values at exact frames, easing, spaces, loops,
 * delays, the order of callbacks, kills, and the reuse of pooled tweens. A test makes a
 * HeadlessDriver, enters its world, starts tweens and steps frames, then compares the values with
 * ones worked out by hand. Tweens run inside the driver's step, after Update and before
 * LateUpdate, and several tests rest on that order. The last test counts allocated bytes, so the
 * class belongs to the collection for allocation counts.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Engine.Tests.Tweening;

/// <summary>
/// xUnit runs the classes of one collection one after another, so another allocation test does not
/// run beside this one.
/// </summary>
[Collection(AllocationCounts.Name)]
public class TweenTests
{
    // 1/8 s steps add up exactly in floats, so "at the duration" is an exact frame
    private const float Step = 0.125f;

    /// <summary>
    /// A new driver means a new world with no tweens in it. The caller enters it before making
    /// objects; the using declarations then leave the world before the driver is disposed.
    /// </summary>
    private static HeadlessDriver Driver() => new() { StepSeconds = Step };

    /// <summary>An object for a value tween to belong to, alive for the whole test.</summary>
    private static GameObject Owner() => new("owner");

    /// <summary>
    /// Compares by distance, not axis by axis, because world positions under a parent pick up
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    private static float Yaw(Transform t) => Quat.ToEuler(t.Rotation).Y;

    /// <summary>
    /// The names pick the tween and the expected values in the test below; Scale is the one that
    /// falls to the default branch there.
    /// </summary>
    public static TheoryData<string> TransformKinds => new() { "Move", "LocalMove", "MoveY", "LocalMoveY", "Scale" };

    /// <summary>
    /// The second argument is the share of the way covered at half time: OutQuad gives 1 − 0.5² =
    /// 0.75, OutExpo gives 1 − 2⁻⁵ = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    public void Float_tween_follows_its_ease_and_ends_exactly_at_its_duration(Ease ease, float shareAtHalf)
    {
        using var d = Driver();
        using var current = d.Enter();
        float v = 0f;
        Tween.Float(Owner(), () => v, x => v = x, 10f, 1f).SetEase(ease);
        d.Step(4);
        Assert.Equal(10f * shareAtHalf, v, 3);
        d.Step(3);
        // At 7/8 s even OutExpo is at about 9.977, so the goal is not reached a frame early.
        Assert.NotEqual(10f, v);
        d.Step(1);
        // Compared without a tolerance: the last step must land on the goal itself, not on a
        // rounded sum near it.
        Assert.Equal(10f, v);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_ease_out_quadratic()
    {
        using var d = Driver();
        using var current = d.Enter();
        var go = new GameObject("m");
        Tween.Move(go.Transform, new Vector3(4, 0, 0), 1f);
        d.Step(4);
        Assert.Equal(3f, go.Transform.Position.X, 4); // 4 × (1 − 0.5²)
    }

    /// <summary>
    /// The parent stands at (100, 50, 0) and the child at local (1, 2, 3), so its world position is
    /// (101, 52, 3). A tween that mixed up the two spaces would miss both its halfway point and its
    /// goal.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransformKinds))]
    public void Transform_tweens_reach_their_goal_in_their_own_space(string kind)
    {
        using var d = Driver();
        using var current = d.Enter();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(100, 50, 0);
        var go = new GameObject("m");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        var t = go.Transform;
        var h = kind switch
        {
            "Move" => Tween.Move(t, new Vector3(10, 20, 30), 1f),
            "LocalMove" => Tween.LocalMove(t, new Vector3(10, 20, 30), 1f),
            "MoveY" => Tween.MoveY(t, 0f, 1f),
            "LocalMoveY" => Tween.LocalMoveY(t, 0f, 1f),
            _ => Tween.Scale(t, 3f, 1f),
        };
        h.SetEase(Ease.Linear);
        d.Step(4);
        switch (kind)
        {
            // Halfway from the world start: (101 + 10) / 2 = 55.5, (52 + 20) / 2 = 36 and (3 + 30)
            // / 2 = 16.5.
            case "Move": AssertNear(new Vector3(55.5f, 36f, 16.5f), t.Position); break;
            case "LocalMove": AssertNear(new Vector3(5.5f, 11f, 16.5f), t.LocalPosition); break;
            // Height goes from 52 to 0 in world space, so 26 at half time, while x and z keep
            // their start.
            case "MoveY": AssertNear(new Vector3(101, 26, 3), t.Position); break;
            // Here the local height goes from 2 to 0, so 1 at half time.
            case "LocalMoveY": AssertNear(new Vector3(1, 1, 3), t.LocalPosition); break;
            default: AssertNear(new Vector3(2, 2, 2), t.LocalScale); break;
        }
        d.Step(4);
        switch (kind)
        {
            case "Move": AssertNear(new Vector3(10, 20, 30), t.Position); break;
            case "LocalMove": AssertNear(new Vector3(10, 20, 30), t.LocalPosition); break;
            case "MoveY": AssertNear(new Vector3(101, 0, 3), t.Position); break;
            case "LocalMoveY": AssertNear(new Vector3(1, 0, 3), t.LocalPosition); break;
            default: AssertNear(new Vector3(3, 3, 3), t.LocalScale); break;
        }
    }

    /// <summary>
    /// Both tweens drive one transform. If either wrote back a whole position remembered from its
    /// start, it would undo the other and one axis would end at 0.
    /// </summary>
    [Fact]
    public void Single_axis_move_leaves_the_other_axes_to_other_movement()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("m").Transform;
        Tween.MoveY(t, 8f, 1f).SetEase(Ease.Linear);
        Tween.MoveX(t, 8f, 1f).SetEase(Ease.Linear);
        d.Step(8);
        AssertNear(new Vector3(8, 8, 0), t.Position);
    }

    /// <summary>
    /// From 350° to 10° is 20° forward or 340° back. The short way passes 0 at half time, the long
    /// way would pass 180.
    /// </summary>
    [Fact]
    public void Rotate_takes_the_shortest_turn_across_zero()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("r").Transform;
        t.EulerAngles = new Vector3(0, 350, 0);
        Tween.Rotate(t, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        d.Step(4);
        // The halfway angle is 0, which rounding may turn into just under 360, so both ends of the
        // range count.
        Assert.True(Yaw(t) < 0.01f || Yaw(t) > 359.99f, $"yaw {Yaw(t)}");
        d.Step(4);
        Assert.Equal(10f, Yaw(t), 2);
    }

    /// <summary>
    /// A local turn of −90° under a parent at 90° faces world yaw 0. Euler angles read back from a
    /// rotation lie between 0 and 360, so the local yaw shows as 270.
    /// </summary>
    [Fact]
    public void Local_rotate_is_in_the_parents_space()
    {
        using var d = Driver();
        using var current = d.Enter();
        var parent = new GameObject("p").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var door = new GameObject("door").Transform;
        door.SetParent(parent, false);
        Tween.LocalRotate(door, new Vector3(0, -90, 0), 0.5f);
        d.Step(4);
        Assert.Equal(270f, Quat.ToEuler(door.LocalRotation).Y, 2);
        Assert.Equal(0f, Yaw(door), 2);
    }

    /// <summary>
    /// A turn of 360° ends in the rotation it began with, so a shortest-way tween would stand
    /// still. Beyond360 keeps the full angle, 45° a step here.
    /// </summary>
    [Fact]
    public void Beyond_360_turns_a_full_circle_and_loops_from_the_start()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("spinner").Transform;
        var h = Tween.Rotate(t, new Vector3(0, 360, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
        d.Step(2);
        Assert.Equal(90f, Yaw(t), 2);
        d.Step(4);
        Assert.Equal(270f, Yaw(t), 2);
        d.Step(4); // 1.25 s: second loop, a quarter in
        Assert.Equal(90f, Yaw(t), 2);
        d.Step(80);
        Assert.True(h.IsActive);
        // 90 steps are 11.25 s, so eleven loops of one second are complete.
        Assert.Equal(11, h.CompletedLoops);
    }

    /// <summary>
    /// The goal is 10 units along +X and 7 higher. The yaw is 90°, and the pitch must stay 0
    /// although the goal lies above.
    /// </summary>
    [Fact]
    public void LookAt_turns_about_world_up_only()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("boy").Transform;
        t.Position = new Vector3(1, 0, 1);
        Tween.LookAt(t, new Vector3(11, 7, 1), 0.5f).SetEase(Ease.Linear);
        d.Step(4);
        var e = Quat.ToEuler(t.Rotation);
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(0f, e.X, 2);
        AssertNear(new Vector3(1, 0, 1), t.Position);
    }

    /// <summary>
    /// Even speed means time is shared out by length. At half time 3.5 of 7 units are covered: all
    /// 3 of the first segment and 0.5 of the second. Equal time for each segment would put the item
    /// at the corner, (0, 3, 0).
    /// </summary>
    [Fact]
    public void Path_walks_straight_segments_at_even_speed_in_3d_without_turning()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("item").Transform;
        t.EulerAngles = new Vector3(0, 30, 0);
        var points = new List<Vector3> { new(0, 0, 0), new(0, 3, 0), new(4, 3, 0) }; // lengths 3 and 4
        Tween.Path(t, points, 1f).SetEase(Ease.Linear);
        points[2] = new Vector3(99, 99, 99); // the tween keeps its own copy
        d.Step(4); // half way: 3.5 of 7
        AssertNear(new Vector3(0.5f, 3, 0), t.Position);
        d.Step(4);
        AssertNear(new Vector3(4, 3, 0), t.Position);
        Assert.Equal(30f, Yaw(t), 2);
    }

    /// <summary>
    /// The way from the object to the first point counts as a segment. From −2 to 0 to 2 is 4
    /// units, so a quarter of the time covers 1 and reaches −1.
    /// </summary>
    [Fact]
    public void Path_starts_from_where_the_object_is()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("item").Transform;
        t.Position = new Vector3(-2, 0, 0);
        Tween.Path(t, new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0) }, 1f).SetEase(Ease.Linear);
        d.Step(2);
        AssertNear(new Vector3(-1, 0, 0), t.Position);
    }

    /// <summary>
    /// The setter must be called on all 16 steps, even when the rounded number has not changed.
    /// Rounding halves away from zero would show −1 one step too early, at the eighth.
    /// </summary>
    [Fact]
    public void Int_tween_rounds_halves_to_even_and_reports_every_step()
    {
        using var d = Driver();
        using var current = d.Enter();
        var seen = new List<int>();
        // With the start given as 0, no getter is needed and null is passed for it.
        Tween.Int(Owner(), null, seen.Add, 0, -1, 2f).SetEase(Ease.Linear);
        d.Step(16);
        // −0.5 at exactly 1 s rounds to 0; −1 appears just after
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, -1, -1, -1, -1, -1, -1, -1, -1 }, seen);
    }

    /// <summary>
    /// From 7 to 3 in one second, so 5 at half time; a start of 0 would give 1 or 2.
    /// </summary>
    [Fact]
    public void Int_tween_without_from_starts_at_the_getter()
    {
        using var d = Driver();
        using var current = d.Enter();
        int v = 7;
        Tween.Int(Owner(), () => v, x => v = x, 3, 1f).SetEase(Ease.Linear);
        d.Step(4);
        Assert.Equal(5, v);
        d.Step(4);
        Assert.Equal(3, v);
    }

    /// <summary>
    /// The tween lasts two steps. Each sets the value and then calls OnUpdate, and the second also
    /// completes. The remaining three steps must add nothing.
    /// </summary>
    [Fact]
    public void Update_then_complete_callbacks_run_in_that_order()
    {
        using var d = Driver();
        using var current = d.Enter();
        var calls = new List<string>();
        float v = 0;
        Tween.Float(Owner(), null, x => { v = x; calls.Add("set"); }, 0, 1, 0.25f)
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete:" + v));
        d.Step(5);
        Assert.Equal(new[] { "set", "update", "set", "update", "complete:1" }, calls);
    }

    /// <summary>
    /// A kill leaves the value where it stands and reports how many tweens it ended. The 20 steps
    /// after it run past the duration, so a tween that survived would have completed.
    /// </summary>
    [Fact]
    public void Kill_by_target_and_by_id_do_not_complete()
    {
        using var d = Driver();
        using var current = d.Enter();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        int completions = 0;
        float v = 0;
        Tween.Move(a, Vector3.One, 1f).OnComplete(() => completions++);
        Tween.Float(Owner(), null, x => v = x, 0, 1, 1f).SetId(b).OnComplete(() => completions++);
        // Having an id of its own does not hide a tween from a kill by its target.
        Tween.Move(b, Vector3.One, 1f).SetId("other").OnComplete(() => completions++);
        d.Step(2);
        var aAt = a.Position;
        float vAt = v;
        Assert.Equal(1, Tween.Kill(a));
        Assert.Equal(2, Tween.Kill(b)); // one by id, one by target
        d.Step(20);
        Assert.Equal(0, completions);
        Assert.Equal(aAt, a.Position);
        Assert.Equal(vAt, v);
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// Completing by kill sets the goal and calls OnComplete inside the call itself, even for a
    /// tween that has not been stepped. The later steps show that it does not complete again.
    /// </summary>
    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("a").Transform;
        int done = 0;
        Tween.Move(t, new Vector3(5, 0, 0), 1f).SetId("walk").OnComplete(() => done++);
        Tween.Kill("walk", complete: true); // before it ever ran
        Assert.Equal(1, done);
        AssertNear(new Vector3(5, 0, 0), t.Position);
        d.Step(10);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Two boxed 42s are different objects, so a comparison by reference would find no tween here.
    /// </summary>
    [Fact]
    public void Ids_compare_by_value_unless_they_are_engine_objects()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        float v = 0;
        Tween.Float(Owner(), null, x => v = x, 0, 1, 1f).SetId(42);
        Assert.True(Tween.IsTweening(42));
        Assert.Equal(1, Tween.Kill(42));
    }

    /// <summary>
    /// Three loops of one second from 0 to 4. At 1.25 s the second loop is a quarter in, at 1; at
    /// 2.875 s the third is at 3.5.
    /// </summary>
    [Fact]
    public void Finite_loops_restart_from_the_start_value_and_complete_once()
    {
        using var d = Driver();
        using var current = d.Enter();
        float v = 0;
        int done = 0;
        Tween.Float(Owner(), null, x => v = x, 0, 4, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done++);
        d.Step(10); // 1.25 s
        Assert.Equal(1f, v, 4);
        d.Step(13); // 2.875 s
        Assert.Equal(3.5f, v, 4);
        Assert.Equal(0, done);
        d.Step(1);
        // The last loop ends on the goal and does not jump back to the start value as the loops
        // before it did.
        Assert.Equal(4f, v);
        Assert.Equal(1, done);
        d.Step(8);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The second loop runs backwards: at 1.25 s it is a quarter of the way back, at 3, and at 2 s
    /// it ends on the start value.
    /// </summary>
    [Fact]
    public void Yoyo_loops_run_back_and_forth()
    {
        using var d = Driver();
        using var current = d.Enter();
        float v = 0;
        Tween.Float(Owner(), null, x => v = x, 0, 4, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        d.Step(10);
        Assert.Equal(3f, v, 4);
        d.Step(6);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// The first step adds one call from OnUpdate and one from the setter, so 2. Completions add
    /// 100, so that one would stand out from a stray update.
    /// </summary>
    [Fact]
    public void Tween_on_a_destroyed_object_stops_silently()
    {
        using var d = Driver();
        using var current = d.Enter();
        var go = new GameObject("gone");
        var holder = new GameObject("holder");
        int calls = 0;
        Tween.Move(go.Transform, Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100);
        Tween.Float(holder, null, _ => calls++, 0, 1, 1f).OnComplete(() => calls += 100);
        d.Step(1);
        Assert.Equal(2, calls);
        EngineObject.Destroy(go);
        EngineObject.Destroy(holder);
        // Destruction happens at the end of the frame, but a tween of an object whose destruction was asked stops at once.
        d.Step(1);
        Assert.Equal(2, calls);
        d.Step(20);
        Assert.Equal(2, calls);
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// Tweens are stepped in the order they were started, so the first one's callback kills the
    /// second before its turn in the same frame.
    /// </summary>
    [Fact]
    public void Tween_killed_during_the_step_by_an_earlier_callback_does_not_run()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("t").Transform;
        int second = 0;
        Tween.Float(Owner(), null, _ => { }, 0, 1, 1f).OnUpdate(() => Tween.Kill(t));
        Tween.Move(t, Vector3.One, 1f).OnUpdate(() => second++);
        d.Step(3);
        Assert.Equal(0, second);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    /// <summary>
    /// A tween started while tweens are being stepped must wait for the next frame. Otherwise MoveX
    /// would already be halfway, at 0.5, after the first step.
    /// </summary>
    [Fact]
    public void Tweens_started_in_a_callback_begin_on_the_next_step()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("t").Transform;
        TweenHandle next = default;
        int nextSteps = 0;
        Tween.Float(Owner(), null, _ => { }, 0, 1, 0.125f).OnComplete(() =>
        {
            next = Tween.MoveX(t, 1f, 0.25f).SetEase(Ease.Linear).OnUpdate(() => nextSteps++);
        });
        d.Step(1);
        Assert.True(next.IsActive);
        Assert.Equal(0, nextSteps);
        Assert.Equal(0f, t.Position.X);
        d.Step(1);
        Assert.Equal(1, nextSteps);
        Assert.Equal(0.5f, t.Position.X, 4);
    }

    /// <summary>
    /// If a tween started on completion ran in the same frame, this chain of zero-length tweens
    /// would never let the step end.
    /// </summary>
    [Fact]
    public void Restarting_from_a_completion_callback_runs_once_per_frame()
    {
        using var d = Driver();
        using var current = d.Enter();
        int steps = 0;
        // Declared before it is assigned, because the lambda passes the variable itself on to
        // OnComplete.
        Action? restart = null;
        restart = () => Tween.Float(Owner(), null, _ => steps++, 0, 1, 0f).OnComplete(restart);
        restart();
        d.Step(5);
        Assert.Equal(5, steps); // a zero-length tween restarting itself still runs one step per frame
    }

    /// <summary>
    /// Starts one tween from Update and one from LateUpdate, each once, and notes the position seen
    /// in LateUpdate. A negative lateValue means that nothing has been noted yet.
    /// </summary>
    private sealed class StartsInUpdate : ScriptBehaviour
    {
        public float lateValue = -1f, updateValue = -1f;
        private bool moved;
        protected internal override void Update()
        {
            if (moved) return;
            moved = true;
            Tween.MoveX(Transform, 1f, 1f).SetEase(Ease.Linear);
        }
        protected internal override void LateUpdate()
        {
            // Runs after the tweens of the frame, so x shows whether the tween begun in Update has
            // already been stepped. The value noted is 0 or more, which keeps this from running
            // again.
            if (lateValue < 0f) { lateValue = Transform.Position.X; Tween.MoveZ(Transform, 1f, 1f).SetEase(Ease.Linear); }
        }
    }

    /// <summary>
    /// In frame 1 x reaches 0.125 before LateUpdate reads it. MoveZ starts after that and gets its
    /// first step in frame 2, so z is 0.125 and not 0.25.
    /// </summary>
    [Fact]
    public void A_tween_started_in_Update_runs_that_frame_and_one_started_in_LateUpdate_next_frame()
    {
        using var d = Driver();
        using var current = d.Enter();
        var s = new GameObject("s").AddComponent<StartsInUpdate>();
        d.Step(2); // Start on frame 1, Update starts the tween in frame 1 too
        Assert.Equal(0.125f, s.lateValue, 4);
        Assert.Equal(0.125f, s.Transform.Position.Z, 4); // started in LateUpdate of frame 1, stepped once in frame 2
    }

    /// <summary>
    /// A finished tween goes back to the pool and the next one may be the same object. A handle
    /// must therefore know which use of the object it was given for, and do nothing once that use
    /// is over.
    /// </summary>
    [Fact]
    public void Stale_handles_leave_the_tween_that_reuses_their_object_alone()
    {
        using var d = Driver();
        using var current = d.Enter();
        float v = 0, w = 0;
        var old = Tween.Float(Owner(), null, x => v = x, 0, 1, 0.125f);
        d.Step(2); // finished and returned to the pool
        Assert.False(old.IsActive);
        var fresh = Tween.Float(Owner(), null, x => w = x, 0, 8, 1f).SetEase(Ease.Linear);
        Assert.True(fresh.IsActive);
        // Were these to reach the new tween, it would loop without end or throw on completion, and
        // the checks below would fail.
        old.SetEase(Ease.OutExpo).SetLoops(-1).OnComplete(() => throw new InvalidOperationException());
        old.Kill();
        Assert.True(fresh.IsActive);
        d.Step(8);
        Assert.Equal(8f, w);
        Assert.False(fresh.IsActive);
        Assert.NotEqual(old, fresh);
    }

    /// <summary>
    /// Four steps at half scale are 0.25 s of game time, so a linear second is a quarter done.
    /// </summary>
    [Fact]
    public void Follows_the_scaled_frame_time()
    {
        using var d = Driver();
        using var current = d.Enter();
        float v = 0;
        Tween.Float(Owner(), null, x => v = x, 0, 1, 1f).SetEase(Ease.Linear);
        Time.TimeScale = 0.5f;
        d.Step(4);
        Assert.Equal(0.25f, v, 4);
    }

    /// <summary>
    /// The start value is read when the delay is over, not when the tween is made. The object is
    /// moved to 2 during the wait, so half time is (2 + 10) / 2 = 6; a start taken at creation
    /// would give 5.
    /// </summary>
    [Fact]
    public void Delay_waits_and_takes_the_start_value_when_it_starts()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("t").Transform;
        Tween.MoveX(t, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        d.Step(1);
        t.Position = new Vector3(2, 0, 0);
        // The second step uses up the delay of 0.25 s and leaves the position untouched.
        d.Step(1);
        Assert.Equal(2f, t.Position.X);
        d.Step(4);
        Assert.Equal(6f, t.Position.X, 4);
    }

    /// <summary>
    /// The first world is left with its tween unfinished after one call. Steps in the second world
    /// must not reach that tween, so the count stays at 1.
    /// </summary>
    [Fact]
    public void A_world_reset_drops_running_tweens_and_later_tweens_still_run()
    {
        int calls = 0;
        using (var old = Driver())
        using (old.Enter())
        {
            Tween.Float(Owner(), null, _ => calls++, 0, 1, 1f);
            old.Step(1);
        }
        using var d = Driver();
        using var current = d.Enter();
        Assert.Equal(0, Tween.ActiveCount);
        d.Step(3);
        Assert.Equal(1, calls);
        float v = 0;
        Tween.Float(Owner(), null, x => v = x, 0, 1, 0.125f);
        d.Step(1);
        Assert.Equal(1f, v);
    }

    /// <summary>
    /// The second tween must still finish although the one before it throws in the same step.
    /// </summary>
    [Fact]
    public void A_throwing_callback_ends_only_its_own_tween()
    {
        using var d = Driver();
        using var current = d.Enter();
        float v = 0;
        var logged = new List<string>();
        void Sink(LogLevel l, string m) => logged.Add(m);
        // Subscribed for the length of the steps and removed in the finally block, so a failure
        // here leaves no listener behind for other tests.
        Log.Offered += Sink;
        try
        {
            Tween.Float(Owner(), null, _ => throw new InvalidOperationException("boom"), 0, 1, 1f);
            Tween.Float(Owner(), null, x => v = x, 0, 1, 0.25f);
            d.Step(2);
        }
        finally { Log.Offered -= Sink; }
        Assert.Equal(1f, v);
        // One message after two steps: the throwing tween was ended at its first failure and did
        // not run again.
        Assert.Single(logged, m => m.Contains("boom"));
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// Repeats a common pattern, killing an object's tweens and starting new ones, and expects the
    /// pool to supply them all without a byte allocated.
    /// </summary>
    [Fact]
    public void Starting_and_killing_allocates_nothing_once_warm()
    {
        using var d = Driver();
        using var current = d.Enter();
        var t = new GameObject("cam").Transform;
        // The tweens last 0.2 s, longer than one step, so each kill finds the two from the cycle
        // before still running.
        void Cycle()
        {
            Tween.Kill(t);
            Tween.Rotate(t, new Vector3(10, 20, 0), 0.2f).SetEase(Ease.Linear).SetId(t);
            Tween.Move(t, new Vector3(1, 2, 3), 0.2f).SetEase(Ease.Linear).SetId(t);
        }
        // Warm-up: fills the pool and lets lists grow to their working size before anything is
        // counted.
        for (int i = 0; i < 50; i++) { Cycle(); d.Step(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the world directly, which leaves the driver's own step out of the count. The bytes
        // are those of this thread, so what the test runner does on others does not disturb the
        // result.
        for (int i = 0; i < 1000; i++) { Cycle(); World.Step(Step, Step); }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
