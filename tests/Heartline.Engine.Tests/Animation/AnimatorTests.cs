/*
 * Checks how an animator picks states, fades, fires clip events, samples curves and solves
 * left-hand IK, by stepping a headless engine and reading transforms back. Most tests enter a
 * driver's world first, build a character with Character or Arm, change parameters, then step,
 * since parameter changes reach the pose only when a frame runs. Hold and Machine give the states
 * different constant x positions, so the x of "Part" tells which state, or which mix of two, is
 * showing. EventSink, HandAimer and FollowTarget sit beside the animator and take its callbacks.
 * EventSink's call list outlives a single test, so tests that read it clear it first.
 */
using System.Globalization;
using System.Numerics;

namespace Heartline.Engine.Tests.Animation;

/// <summary>
/// Receives clip events: the event names "Hit" and "Kick" given to AddEvent match these private
/// methods, so renaming one means changing the event strings too. Hit also records the frame
/// number, which lets a test check when it fired.
/// </summary>
internal sealed class EventSink : ScriptBehaviour
{
    // per test thread: tests run in parallel, each on its own thread and world
    [ThreadStatic] private static List<string>? callsPerThread;
    /// <summary>
    /// The list is created on first use per thread, because a [ThreadStatic] field initializer
    /// would run on one thread only and leave null on the others.
    /// </summary>
    public static List<string> Calls => callsPerThread ??= new();
    private void Hit() => Calls.Add($"Hit@{Time.FrameCount}");
    private void Kick() => Calls.Add("Kick");
}

/// <summary>
/// Sets the left-hand goal again in each IK pass, as weight and position do not carry over to the
/// next one. With aim off it returns before setting anything, and the hand falls back to the
/// animated pose.
/// </summary>
internal sealed class HandAimer : ScriptBehaviour
{
    public Vector3 target;
    public float weight = 1f;
    public bool aim = true;
    protected internal override void OnAnimatorIK(int layerIndex)
    {
        var a = GetComponent<Animator>()!;
        if (!aim) return;
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, weight);
        a.SetIKPosition(AvatarIKGoal.LeftHand, target);
    }
}

public class AnimatorTests
{
    private const float Dt = HeadlessDriver.DefaultStep;

    /// <summary>A clip that holds the part "Part" at a local x.</summary>
    private static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
    {
        // Both keys have the same value, so sampling at any time gives x. A pose test then depends
        // only on the state and the fade weight, not on the clip's time.
        var c = new AnimationClip(name, length, loop);
        c.AddCurve("Part", ClipProperty.Position, CurveInterpolation.Linear, (0f, new Vector3(x, 0, 0)), (length, new Vector3(x, 0, 0)));
        return c;
    }

    /// <summary>
    /// Builds the shared state machine. "*" transitions can start from any state and are chosen by
    /// "type", which starts at 0 and so keeps a new character in Idle. The states hold x at 0, 10,
    /// 20, 30 and 40, so a reading of 5 means halfway between Idle and Walk.
    /// </summary>
    private static AnimatorController Machine()
    {
        var c = new AnimatorController("Girl");
        c.AddParameter("type", AnimatorParameterKind.Int).AddParameter("trigger_1", AnimatorParameterKind.Trigger).AddParameter("trigger_2", AnimatorParameterKind.Trigger);
        c.AddState("Idle", Hold("idle", 0f));
        c.AddState("Walk", Hold("walk", 10f));
        c.AddState("Kick", Hold("kick", 20f, 0.5f, loop: false));
        c.AddState("Wave", Hold("wave", 30f, 0.5f, loop: false));
        c.AddState("Greet", Hold("greet", 40f));
        c.AddTransition("*", "Idle", 0.5f).When("type", ConditionOp.Equals, 0);
        c.AddTransition("*", "Walk", 0.5f).When("type", ConditionOp.Equals, 15);
        c.AddTransition("*", "Kick", 0f).When("type", ConditionOp.Equals, 7);
        c.AddTransition("*", "Greet", 0f).When("type", ConditionOp.Equals, 1001);
        c.AddTransition("Greet", "Wave", 0f).When("trigger_1");
        // No condition here, only the exit time: 1 stands for one full pass of the clip, which is
        // 0.5 s for Wave.
        c.AddTransition("Wave", "Greet", 0f, exitTime: 1f);
        return c;
    }

    /// <summary>
    /// The child must be named "Part" and sit directly under the animator's object, because the
    /// curves find it by that path. EventSink goes on the same object as the animator so that clip
    /// events reach it.
    /// </summary>
    private static (GameObject go, Animator anim, Transform part) Character(AnimatorController c)
    {
        var go = new GameObject("Girl");
        var part = new GameObject("Part").Transform;
        part.SetParent(go.Transform, false);
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        go.AddComponent<EventSink>();
        return (go, anim, part);
    }

    [Fact]
    public void Type_selects_the_state_with_a_cross_fade()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (_, anim, part) = Character(Machine());
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        anim.SetInteger("type", 15);
        driver.Step(15); // a quarter second of a half-second fade
        Assert.True(anim.IsInTransition());
        Assert.Equal("Walk", anim.GetNextStateInfo().Name);
        // 15 frames of 1/60 s are 0.25 s of a 0.5 s fade, so progress is 0.5 and the blended x is
        // 0 + (10 − 0) × 0.5 = 5.
        Assert.Equal(0.5f, anim.TransitionProgress, 2);
        Assert.Equal(5f, part.LocalPosition.X, 1);
        // Frames 16 to 30 complete the 0.5 s fade; only then does Walk become the current state
        // rather than the next one.
        driver.Step(15);
        Assert.False(anim.IsInTransition());
        Assert.True(anim.GetCurrentStateInfo().IsName("Walk"));
        Assert.Equal(10f, part.LocalPosition.X, 3);
        // setting the same value again changes nothing: the state keeps playing
        float before = anim.GetCurrentStateInfo().NormalizedTime;
        anim.SetInteger("type", 15);
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().NormalizedTime > before);
        Assert.False(anim.IsInTransition());
        // a zero-length transition switches at once
        anim.SetInteger("type", 7);
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Kick"));
        Assert.Equal(20f, part.LocalPosition.X, 3);
    }

    [Fact]
    public void Interrupted_fade_continues_from_the_pose_shown()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (_, anim, part) = Character(Machine());
        driver.Step();
        anim.SetInteger("type", 15);
        driver.Step(15);
        float shown = part.LocalPosition.X; // about 5
        anim.SetInteger("type", 0);
        driver.Step();
        // The new fade starts from the blended x of about 5 and heads to 0 over 0.5 s, so one
        // frame moves it by about 5 / 30 = 0.17. Starting from Walk's 10 or snapping to Idle's 0
        // would fall outside the range.
        Assert.InRange(part.LocalPosition.X, shown - 0.5f, shown); // no jump, now heading back to 0
        // 40 frames are about 0.67 s, longer than the 0.5 s fade back to Idle.
        driver.Step(40);
        Assert.Equal(0f, part.LocalPosition.X, 3);
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Trigger_fires_once_and_exit_time_returns()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (_, anim, part) = Character(Machine());
        // Set before the first frame, so that one step already leaves Idle through the zero-length
        // transition.
        anim.SetInteger("type", 1001);
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Greet"));
        anim.SetTrigger("trigger_1");
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Wave"));
        Assert.False(anim.IsTriggerSet("trigger_1")); // used by the transition
        Assert.Equal(30f, part.LocalPosition.X, 3);
        // Wave lasts 0.5 s and one frame of it has already run, so 0.55 s more is enough to pass
        // its exit time.
        driver.RunSeconds(0.55f);
        Assert.True(anim.GetCurrentStateInfo().IsName("Greet")); // the wave ended on its exit time
        // a trigger reset before the frame never fires
        anim.SetTrigger("trigger_1");
        anim.ResetTrigger("trigger_1");
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Greet"));
        // a trigger no transition of this state uses stays set
        anim.SetTrigger("trigger_2");
        // Greet leaves only on "trigger_1", so nothing consumes "trigger_2" during this frame. A
        // trigger is cleared by the transition that uses it, not by the passing of a frame.
        driver.Step();
        Assert.True(anim.IsTriggerSet("trigger_2"));
    }

    [Fact]
    public void Unknown_names_warn_and_change_nothing()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (_, anim, _) = Character(Machine());
        var warnings = new List<string>();
        // Keeps warnings only, so messages of other levels cannot upset the exact count below.
        void Grab(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Offered += Grab;
        try
        {
            anim.SetInteger("tpye", 3);
            anim.SetInteger("tpye", 3);
            anim.Play("Nowhere");
            driver.Step();
        }
        finally { Log.Offered -= Grab; }
        // "tpye" is set twice but warns once, and "Nowhere" gives the second warning.
        Assert.Equal(2, warnings.Count); // once per name
        Assert.Contains(warnings, w => w.Contains("'tpye'") && w.Contains("'Girl'"));
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Events_fire_once_per_pass_of_the_clip()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        EventSink.Calls.Clear();
        var c = new AnimatorController("C");
        c.AddParameter("type", AnimatorParameterKind.Int);
        var loop = Hold("loop", 0f, 1f, loop: true);
        loop.AddEvent(0.5f, "Hit");
        var once = Hold("once", 0f, 0.5f, loop: false);
        once.AddEvent(0f, "Kick");
        once.AddEvent(0.5f, "Kick");
        c.AddState("Loop", loop);
        c.AddState("Once", once);
        c.AddTransition("*", "Once", 0f).When("type", ConditionOp.Equals, 7);
        var (_, anim, _) = Character(c);
        // Stops between two events: the loop passes 0.5, 1.5 and 2.5 s, and the next would come at
        // 3.5 s.
        driver.RunSeconds(3.25f);
        Assert.Equal(3, EventSink.Calls.Count); // at 0.5, 1.5 and 2.5
        // Drops the four characters of "Hit@" and leaves the frame number.
        var frames = EventSink.Calls.Select(c => int.Parse(c[4..], CultureInfo.InvariantCulture)).ToArray();
        // Allows one frame of rounding either way. A frame within 1 of its expected number is
        // replaced by that number, so 31 counts as 30, while 32 stays 32 and fails the comparison.
        Assert.Equal(new[] { 30, 90, 150 }, frames.Zip(new[] { 30, 90, 150 }, (f, e) => Math.Abs(f - e) <= 1 ? e : f));
        EventSink.Calls.Clear();
        anim.SetInteger("type", 7);
        // Runs well past the 0.5 s clip. Events lying exactly on the first and last moment must
        // both fire, and holding the last pose must not fire the end event again.
        driver.RunSeconds(2f);
        Assert.Equal(new[] { "Kick", "Kick" }, EventSink.Calls); // its start and its end, once, though it holds its last pose
    }

    [Fact]
    public void Events_catch_up_when_one_frame_spans_several_loops()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        EventSink.Calls.Clear();
        var c = new AnimatorController("C");
        var loop = Hold("loop", 0f, 0.1f, loop: true);
        loop.AddEvent(0.05f, "Hit");
        c.AddState("Loop", loop);
        Character(c);
        driver.StepSeconds = 0.3f;
        // One 0.3 s frame covers three passes of the 0.1 s clip and crosses the event at 0.05,
        // 0.15 and 0.25 s, so a single step must deliver three calls.
        driver.Step();
        Assert.Equal(3, EventSink.Calls.Count);
    }

    [Fact]
    public void Switched_off_animator_freezes_the_pose_and_resumes()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var c = new AnimatorController("C");
        var move = new AnimationClip("move", 2f, false);
        // x rises by 10 per second, so it shows directly how much clip time has been played: 5
        // after 0.5 s, 10 after 1 s.
        move.AddCurve("Part", ClipProperty.Position, CurveInterpolation.Linear, (0f, Vector3.Zero), (2f, new Vector3(20, 0, 0)));
        c.AddState("Move", move);
        var (_, anim, part) = Character(c);
        driver.RunSeconds(0.5f);
        Assert.Equal(5f, part.LocalPosition.X, 1);
        anim.Enabled = false;
        driver.RunSeconds(1f);
        Assert.Equal(5f, part.LocalPosition.X, 1);
        part.LocalPosition = new Vector3(-1, 0, 0); // a script may pose it while the animator is off
        driver.Step();
        Assert.Equal(-1f, part.LocalPosition.X, 3);
        anim.Enabled = true;
        driver.RunSeconds(0.5f);
        // Only the two enabled half seconds count, giving x = 10. Had the clip's clock run on
        // while the animator was off, the clip would have reached its end at 20.
        Assert.Equal(10f, part.LocalPosition.X, 1);
    }

    [Fact]
    public void Reactivated_object_starts_again_from_the_default_state()
    {
        // a pooled effect shown again plays from its start
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (go, anim, part) = Character(Machine());
        anim.SetInteger("type", 15);
        driver.RunSeconds(1f);
        Assert.True(anim.GetCurrentStateInfo().IsName("Walk"));
        go.SetActive(false);
        driver.Step();
        go.SetActive(true);
        // Checked before the next step: parameters and state are reset by the reactivation itself.
        // The pose is read only after a frame has sampled Idle.
        Assert.Equal(0, anim.GetInteger("type"));
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        driver.Step();
        Assert.Equal(0f, part.LocalPosition.X, 3);
    }

    /// <summary>
    /// The clip is 1 s long, so t is both seconds and the fraction between the keys. Linear at 0.25
    /// gives 2.5 of 10, and Step at 0.75 still holds the first key because it changes only on
    /// reaching the next one.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(CurveInterpolation.Step, 0.75f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.5625f)] // flat at the ends: 3u² − 2u³ of 10
    [InlineData(CurveInterpolation.Linear, 5f, 10f)]        // holds the last key after the end
    public void Curves_interpolate_between_keys(CurveInterpolation mode, float t, float expected)
    {
        var clip = new AnimationClip("c", 1f, false);
        clip.AddCurve("", ClipProperty.Position, mode, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        // Evaluates the curve directly, so no driver or character is needed.
        Assert.Equal(expected, clip.curves[0].Evaluate(t).X, 3);
    }

    [Fact]
    public void Rotation_keys_are_euler_degrees_and_turn_past_a_half_circle()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var c = new AnimatorController("C");
        var spin = new AnimationClip("spin", 1f, true);
        // 0 and 360 degrees are the same orientation, so blending the keys as quaternions would
        // show no turn. Interpolating the angles gives 360 × 45 / 60 = 270 degrees after 45
        // frames.
        spin.AddCurve("Part", ClipProperty.Rotation, CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 360, 0)));
        c.AddState("Spin", spin);
        var (_, _, part) = Character(c);
        driver.Step(45); // three quarters of a turn
        Assert.Equal(270f, part.LocalEulerAngles.Y, 0);
    }

    /// <summary>
    /// Builds a straight arm hanging from a shoulder at y = 1.5, with two bones of 0.3. The hand
    /// therefore rests at y = 0.9 and reaches at most 0.6 from the shoulder; the IK tests take
    /// their numbers from this.
    /// </summary>
    private static (Animator anim, HandAimer aimer, Transform hand, Transform shoulder) Arm()
    {
        var go = new GameObject("Girl");
        var shoulder = new GameObject("Upper").Transform;
        shoulder.SetParent(go.Transform, false);
        shoulder.LocalPosition = new Vector3(0, 1.5f, 0);
        var elbow = new GameObject("Fore").Transform;
        elbow.SetParent(shoulder, false);
        elbow.LocalPosition = new Vector3(0, -0.3f, 0);
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(elbow, false);
        hand.LocalPosition = new Vector3(0, -0.3f, 0);
        var anim = go.AddComponent<Animator>();
        anim.controller = new AnimatorController("C");
        // A state without a clip: no curve moves the arm, so its animated pose is the one set up
        // above. IK still runs on it.
        anim.controller.AddState("Idle", null);
        // Bone paths start below the animator's own object, so they must change together with the
        // names given above.
        anim.upperArm = "Upper"; anim.foreArm = "Upper/Fore"; anim.hand = "Upper/Fore/Hand";
        var aimer = go.AddComponent<HandAimer>();
        return (anim, aimer, hand, shoulder);
    }

    /// <summary>
    /// The targets lie about 0.41, 0.45 and 0.41 from the shoulder at (0, 1.5, 0), inside the 0.6
    /// reach. The last one is above the shoulder, so the arm has to swing up from hanging.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.3f, 0.2f)]
    [InlineData(-0.2f, 1.5f, 0.4f)]
    [InlineData(0f, 1.9f, 0.1f)]
    public void Left_hand_ik_reaches_a_reachable_target(float x, float y, float z)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (_, aimer, hand, _) = Arm();
        aimer.target = new Vector3(x, y, z);
        driver.Step();
        Assert.True(Vector3.Distance(hand.Position, aimer.target) < 1e-3f, $"hand at {hand.Position}, target {aimer.target}");
        driver.Step(5); // solved from the sampled pose each frame, so it stays put
        Assert.True(Vector3.Distance(hand.Position, aimer.target) < 1e-3f);
    }

    [Fact]
    public void Ik_weight_blends_and_lasts_one_pass()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (_, aimer, hand, shoulder) = Arm();
        var rest = new Vector3(0, 0.9f, 0);
        aimer.target = new Vector3(0.4f, 1.5f, 0);
        aimer.weight = 0.5f;
        driver.Step();
        // The weight blends the hand's position, not the joint angles: halfway from (0, 0.9, 0) to
        // (0.4, 1.5, 0) is (0.2, 1.2, 0), about 0.36 from the shoulder and so reachable.
        var half = Vector3.Lerp(rest, aimer.target, 0.5f);
        Assert.True(Vector3.Distance(hand.Position, half) < 1e-3f, $"hand at {hand.Position}");
        // out of reach: the arm points straight at it
        aimer.weight = 1f;
        aimer.target = new Vector3(3, 1.5f, 0);
        driver.Step();
        // The target is 3 units away, so the hand stops at the full length of 0.3 + 0.3. It is
        // level with the shoulder, so a straight arm keeps y at 1.5.
        Assert.Equal(0.6f, Vector3.Distance(hand.Position, shoulder.Position), 2);
        Assert.Equal(1.5f, hand.Position.Y, 2);
        // the script stops aiming: the hand goes back to the animated pose
        aimer.aim = false;
        driver.Step();
        Assert.True(Vector3.Distance(hand.Position, rest) < 1e-3f, $"hand at {hand.Position}");
    }

    /// <summary>
    /// Reads the target's position inside the IK callback, so the goal is wherever that transform
    /// stands at that moment. The target must be assigned before the first step.
    /// </summary>
    private sealed class FollowTarget : ScriptBehaviour
    {
        public Transform? target;
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            a.SetIKPosition(AvatarIKGoal.LeftHand, target!.Position);
        }
    }

    [Fact]
    public void Ik_reaches_for_a_part_another_animator_moved_this_frame()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var (anim, aimer, hand, _) = Arm(); // her animator is switched on first
        // Switched off so that it does not set a competing goal for the same hand.
        aimer.Enabled = false;
        var follow = anim.GameObject.AddComponent<FollowTarget>();
        var boy = new GameObject("Boy");
        var boyHand = new GameObject("Part").Transform;
        boyHand.SetParent(boy.Transform, false);
        var c = new AnimatorController("Boy");
        var swing = new AnimationClip("swing", 1f, true);
        // z moves 0.3 per second, or 0.005 per frame. That is more than the 0.001 tolerance below,
        // so a goal read before this animator had posed its part, one frame late, would fail the
        // test.
        swing.AddCurve("Part", ClipProperty.Position, CurveInterpolation.Linear, (0f, new Vector3(0.3f, 1.2f, 0.2f)), (1f, new Vector3(0.3f, 1.2f, 0.5f)));
        c.AddState("Swing", swing);
        boy.AddComponent<Animator>().controller = c;
        follow.target = boyHand;
        // After 20 frames the part is near (0.3, 1.2, 0.3), about 0.52 from the shoulder. Past
        // roughly 45 frames it would be beyond the 0.6 reach and the hand could not follow.
        driver.Step(20);
        Assert.True(Vector3.Distance(hand.Position, boyHand.Position) < 1e-3f, $"hand at {hand.Position}, his part at {boyHand.Position}");
    }
}
