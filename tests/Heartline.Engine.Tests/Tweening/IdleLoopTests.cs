/*
 * Checks that endless rotations the camera cannot see go to sleep, that their transforms then
 * stand still, and that waking them puts them at the angle the clock calls for. A test enters a
 * world of its own through a HeadlessDriver, places one camera at the origin, starts spins in or
 * out of its view and steps frames of 1/8 s. TweenRunner.ViewCheckFrames sets how long a test
 * steps before it expects a spin to have slept or woken. A spin with an update callback never
 * sleeps, so it serves as the reference angle.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Engine.Tests.Tweening;

/// <summary>Endless spins out of the camera's view are not stepped; whatever they show when seen must not tell.</summary>
public class IdleLoopTests
{
    /// <summary>
    /// An eighth is exact in binary, so step counts turn into exact times: a spin of 2 s a turn
    /// moves 22.5° a step and is back at its start after 16.
    /// </summary>
    private const float Step = 0.125f;

    private static float Yaw(Transform t) => Quat.ToEuler(t.Rotation).Y;

    /// <summary>
    /// The camera keeps its default pose, at the origin facing +Z. With the far clip at 100, a spin
    /// is hidden by a larger z or by standing far to the side.
    /// </summary>
    private static Camera CameraLookingAlongZ()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClip = 100f;
        return cam;
    }

    /// <summary>
    /// Linear ease and endless loops make the angle a plain function of time. Passing withCallback
    /// adds an empty OnUpdate, which is enough to keep the spin stepped when it is out of view.
    /// </summary>
    private static Transform Spinner(Vector3 at, float seconds = 2f, bool withCallback = false)
    {
        var t = new GameObject("spin").Transform;
        t.Position = at;
        var h = Tween.Rotate(t, new Vector3(0f, 360f, 0f), seconds, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
        if (withCallback) h.OnUpdate(() => { });
        return t;
    }

    /// <summary>
    /// Compares a spin 500 units away with one that is stepped throughout. Yaw reads the transform
    /// and does not wake the tween, which is why the stale angle can be seen at all.
    /// </summary>
    [Fact]
    public void A_spin_out_of_view_is_not_stepped_and_shows_the_right_angle_once_it_comes_into_view()
    {
        using var d = new HeadlessDriver { StepSeconds = Step };
        using var current = d.Enter();
        var cam = CameraLookingAlongZ();
        var far = Spinner(new Vector3(0f, 0f, 500f));   // beyond the far clip
        var near = Spinner(new Vector3(0f, 0f, 10f));
        var reference = Spinner(new Vector3(0f, 0f, 20f), withCallback: true); // a callback keeps it stepped
        d.Step(24); // 3 s: one and a half turns
        float stale = Yaw(far);
        // One more second is half a turn, so a spin that was still being stepped could not show
        // the same angle as before.
        d.Step(8);
        Assert.Equal(stale, Yaw(far));                 // asleep: its pose stands
        Assert.Equal(Yaw(reference), Yaw(near), 3);    // in view: stepped like any tween

        // the camera comes up to it: within a few frames it turns with the clock, as if it never slept
        cam.Transform.Position = new Vector3(0f, 0f, 480f);
        // The camera is now 20 units short of the spin. Waking may take until the next view check,
        // hence a full interval of frames before the angles are compared.
        d.Step(TweenRunner.ViewCheckFrames);
        Assert.Equal(Yaw(reference), Yaw(far), 2);
        d.Step(3);
        Assert.Equal(Yaw(reference), Yaw(far), 2);
    }

    /// <summary>
    /// Reading the handle has to bring the sleeper up to date: 3.5 s at 2 s a loop is one finished
    /// loop and 1.5 s of the next, which is 270°.
    /// </summary>
    [Fact]
    public void A_sleeping_spin_read_through_its_handle_is_brought_up_to_date_and_ends_on_kill()
    {
        using var d = new HeadlessDriver { StepSeconds = Step };
        using var current = d.Enter();
        CameraLookingAlongZ();
        var t = new GameObject("spin").Transform;
        t.Position = new Vector3(300f, 0f, 0f); // off to the side
        var h = Tween.Rotate(t, new Vector3(0f, 360f, 0f), 2f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1);
        d.Step(28); // 3.5 s
        // The handle is read before the yaw. The transform alone would still show the angle at
        // which the spin fell asleep.
        Assert.Equal(1, h.CompletedLoops);
        Assert.Equal(1.5f, h.Elapsed, 3);
        Assert.Equal(270f, Yaw(t), 1);
        h.Kill();
        d.Step();
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Pausing_changes_nothing_about_which_spins_sleep_or_where_they_stand()
    {
        // Plays the same 40 frames in a fresh world, with or without 13 frames at time scale 0 in
        // between. The camera moves 1 unit a frame from z = 0 to 40 while the spin stands at 140,
        // so their distance shrinks from 140 to the clip distance of 100.
        float Run(bool pause)
        {
            using var d = new HeadlessDriver { StepSeconds = Step };
            using var current = d.Enter();
            var cam = CameraLookingAlongZ();
            var t = Spinner(new Vector3(0f, 0f, 140f), seconds: 1.7f);
            for (int f = 0; f < 40; f++)
            {
                if (pause && f == 10) { Time.TimeScale = 0f; d.Step(13); Time.TimeScale = 1f; }
                cam.Transform.Position += new Vector3(0f, 0f, 1f);
                d.Step();
            }
            return Yaw(t);
        }
        // Compared without a tolerance: the paused frames may not shift the angle even by a
        // rounding error.
        Assert.Equal(Run(pause: false), Run(pause: true));
    }

    /// <summary>
    /// Looked up on each use, so it is the runner of the world the test has entered; read it while
    /// that scope is open.
    /// </summary>
    private static TweenRunner Runner => EngineWorld.Current.tweens;

    /// <summary>A spin on a child, far out of the camera's view to the side.</summary>
    private static (Transform holder, Transform spin, TweenHandle handle) SpinnerOffToTheSide()
    {
        var holder = new GameObject("holder").Transform;
        var t = new GameObject("spin").Transform;
        t.SetParent(holder);
        // Set after parenting and in world space, so the child stands at x = 300 whatever the
        // holder's pose.
        t.Position = new Vector3(300f, 0f, 0f);
        return (holder, t, Tween.Rotate(t, new Vector3(0f, 360f, 0f), 2f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1));
    }

    /// <summary>
    /// Two hundred spins stand 80 units to the left and right, at depths 0 to 199, and one stands
    /// in view. Sleepers still count as active, so 201 tweens are reported while 200 sleep.
    /// </summary>
    [Fact]
    public void Sleepers_leave_the_running_list_and_their_transforms_are_left_alone()
    {
        using var d = new HeadlessDriver { StepSeconds = Step };
        using var current = d.Enter();
        CameraLookingAlongZ();
        var far = new List<Transform>();
        for (int i = 0; i < 200; i++) far.Add(Spinner(new Vector3(i % 2 == 0 ? -80f : 80f, 0f, i)));
        var near = Spinner(new Vector3(0f, 0f, 10f));
        d.Step(2 * TweenRunner.ViewCheckFrames);
        Assert.Equal(200, Runner.SleepingCount);
        Assert.Equal(201, Tween.ActiveCount);
        Assert.True(Tween.IsTweening(far[7]));
        // A transform's version tells whether it was written to, which an angle could hide: after
        // 16 steps a spin is back at the same yaw.
        var versions = far.Select(t => t.Version).ToArray();
        d.Step(40);
        Assert.Equal(versions, far.Select(t => t.Version).ToArray()); // nothing touched them
        Assert.NotEqual(0f, Yaw(near));
    }

    public enum Disturbance { MoveIt, MoveParent, HandleRead }

    /// <summary>
    /// Moving the spin, moving its parent or reading its handle must each wake it. Every case
    /// leaves it around x = 300, still out of view, so it has to fall asleep again later.
    /// </summary>
    [Theory]
    [InlineData(Disturbance.MoveIt)]
    [InlineData(Disturbance.MoveParent)]
    [InlineData(Disturbance.HandleRead)]
    public void A_sleeper_disturbed_by_a_script_turns_with_the_clock_again_and_sleeps_again_out_of_view(Disturbance how)
    {
        using var d = new HeadlessDriver { StepSeconds = Step };
        using var current = d.Enter();
        CameraLookingAlongZ();
        var (holder, t, h) = SpinnerOffToTheSide();
        var reference = Spinner(new Vector3(0f, 0f, 20f), withCallback: true);
        d.Step(27);
        Assert.Equal(1, Runner.SleepingCount);
        switch (how)
        {
            case Disturbance.MoveIt: t.Position += new Vector3(10f, 0f, 0f); break;
            case Disturbance.MoveParent: holder.Position += new Vector3(10f, 0f, 0f); break;
            case Disturbance.HandleRead: _ = h.Elapsed; break;
        }
        // Checked before any step: the disturbance itself wakes the sleeper, not the next view
        // check.
        Assert.Equal(0, Runner.SleepingCount);
        d.Step();
        Assert.Equal(Yaw(reference), Yaw(t), 2);
        d.Step(2 * TweenRunner.ViewCheckFrames); // still out of view: asleep again
        Assert.Equal(1, Runner.SleepingCount);
        Assert.True(h.IsActive);
    }

    public enum Ending { DestroyObject, DestroyParent, DestroyParentAtOnce, KillByTransform, KillById, KillAll }

    /// <summary>
    /// Each way of ending a tween must also find one that sleeps. The pool has to grow by exactly
    /// one, so the tween is neither lost nor handed back twice.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyParent)]
    [InlineData(Ending.DestroyParentAtOnce)]
    [InlineData(Ending.KillByTransform)]
    [InlineData(Ending.KillById)]
    [InlineData(Ending.KillAll)]
    public void A_sleeper_ends_with_its_object_or_a_kill_and_goes_back_to_the_pool(Ending how)
    {
        using var d = new HeadlessDriver { StepSeconds = Step };
        using var current = d.Enter();
        CameraLookingAlongZ();
        var (holder, t, h) = SpinnerOffToTheSide();
        var key = new object();
        if (how == Ending.KillById) h.SetId(key); // an id of its own: the kill cannot go by the transform's sleepers
        d.Step(2 * TweenRunner.ViewCheckFrames);
        Assert.Equal(1, Runner.SleepingCount);
        int pooled = Runner.PooledCount;
        switch (how)
        {
            case Ending.DestroyObject: EngineObject.Destroy(t.GameObject); break;
            case Ending.DestroyParent: EngineObject.Destroy(holder.GameObject); break;
            case Ending.DestroyParentAtOnce: EngineObject.DestroyImmediate(holder.GameObject); break;
            // Killing by the parent finds nothing, since a tween belongs to the transform it turns
            // and not to those above it.
            case Ending.KillByTransform: Assert.Equal(0, Tween.Kill(holder)); Assert.Equal(1, Tween.Kill(t)); break;
            case Ending.KillById:
                Assert.False(Tween.IsTweening(holder));
                Assert.True(Tween.IsTweening(key));
                Assert.Equal(1, Runner.SleepingCount); // asking does not wake it
                Assert.Equal(1, Tween.Kill(key));
                break;
            case Ending.KillAll: Assert.Equal(1, Tween.KillAll()); break;
        }
        d.Step(3);
        Assert.Equal(0, Runner.SleepingCount);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.False(h.IsActive);
        Assert.Equal(pooled + 1, Runner.PooledCount);
    }

    /// <summary>
    /// With no camera left the spin must wake and catch up within a single step, without waiting
    /// for a view check.
    /// </summary>
    [Fact]
    public void Sleepers_wake_when_there_is_no_camera_to_hide_them_from()
    {
        using var d = new HeadlessDriver { StepSeconds = Step };
        using var current = d.Enter();
        var cam = CameraLookingAlongZ();
        var far = Spinner(new Vector3(0f, 0f, 500f));
        var reference = Spinner(new Vector3(0f, 0f, 20f), withCallback: true);
        d.Step(2 * TweenRunner.ViewCheckFrames + 3);
        Assert.Equal(1, Runner.SleepingCount);
        // Destroyed at once, so that the camera is already gone when the next step runs.
        EngineObject.DestroyImmediate(cam.GameObject);
        d.Step();
        Assert.Equal(0, Runner.SleepingCount);
        Assert.Equal(Yaw(reference), Yaw(far), 2);
    }
}
