/*
 * Drives pairs of animators through one shared state machine, one out of the camera's view and one
 * whose part carries a collider, and compares them frame by frame. Clip events reach a sink script
 * that logs object name and frame into a per-thread list, so the firing times of the two can be
 * compared as text. The second test takes the cases that rule culling out and checks that the part
 * goes on moving far from the camera. A world must be entered through the headless driver before
 * an object is created.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Animation;

internal sealed class NamedSink : ScriptBehaviour
{
    /// <summary>
    /// Has no initializer because one on a thread-static field runs for a single thread only; the
    /// property creates the list on a thread's first use. The list outlives a test, so a test
    /// clears it before counting.
    /// </summary>
    [ThreadStatic] private static List<string>? callsPerThread;
    public static List<string> Calls => callsPerThread ??= new();
    /// <summary>
    /// Found by name from the clips' "Step" events. The frame number in the entry makes an event
    /// that fires a frame early or late show up as a difference.
    /// </summary>
    private void Step() => Calls.Add($"{GameObject.Name}:Step@{Time.FrameCount}");
}

/// <summary>
/// Animators out of the camera's view do not pose their parts, but must keep their timing: an unseen one is
/// driven side by side with one that is always posed (a collider on its part keeps it so) and must agree
/// with it on states, events and, once seen, on the pose.
/// </summary>
public class AnimatorCullingTests
{
    private static AnimationClip Walk()
    {
        var c = new AnimationClip("walk", 1f, loop: true);
        c.AddCurve("Part", ClipProperty.Position, CurveInterpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(4, 1, 0)), (1f, Vector3.Zero));
        c.AddCurve("Part", ClipProperty.Rotation, CurveInterpolation.Smooth, (0f, Vector3.Zero), (1f, new Vector3(0, 300, 20)));
        c.AddEvent(0.25f, "Step");
        return c;
    }

    /// <summary>
    /// The position stands still, so it tells which state is posed, while the rotation sweeps with
    /// time and tells how far the clip is. With at.X = 6 the part turns from -60 to 60 degrees
    /// about Y.
    /// </summary>
    private static AnimationClip Hold(string name, Vector3 at, float length, bool loop)
    {
        var c = new AnimationClip(name, length, loop);
        c.AddCurve("Part", ClipProperty.Position, CurveInterpolation.Linear, (0f, at), (length, at));
        c.AddCurve("Part", ClipProperty.Rotation, CurveInterpolation.Linear, (0f, new Vector3(0, -at.X * 10, 0)), (length, new Vector3(0, at.X * 10, 0)));
        return c;
    }

    /// <summary>
    /// The "*" transitions leave from whichever state is current, so changing "type" can interrupt
    /// a running fade. "Wave" is entered only from "Greet" and left by exit time, without a
    /// condition.
    /// </summary>
    private static AnimatorController Machine()
    {
        var c = new AnimatorController("C");
        c.AddParameter("type", AnimatorParameterKind.Int).AddParameter("wave", AnimatorParameterKind.Trigger);
        c.AddState("Idle", Hold("idle", new Vector3(-2, 0, 0), 1f, loop: true));
        c.AddState("Walk", Walk());
        c.AddState("Greet", Hold("greet", new Vector3(6, 0, 0), 1f, loop: true));
        var wave = Hold("wave", new Vector3(9, 2, 0), 0.4f, loop: false);
        wave.AddEvent(0.2f, "Step");
        c.AddState("Wave", wave);
        c.AddTransition("*", "Idle", 0.5f).When("type", ConditionOp.Equals, 0);
        c.AddTransition("*", "Walk", 0.5f).When("type", ConditionOp.Equals, 15);
        c.AddTransition("*", "Greet", 0.3f).When("type", ConditionOp.Equals, 1001);
        c.AddTransition("Greet", "Wave", 0.1f).When("wave");
        c.AddTransition("Wave", "Greet", 0.2f, exitTime: 1f);
        return c;
    }

    /// <summary>
    /// The child must be called "Part", as the clips' curves find it by that name. The sink sits on
    /// the animator's own object to receive its events.
    /// </summary>
    private static (Animator anim, Transform part) Character(string name, Vector3 at, AnimatorController c, bool colliderOnPart = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var part = new GameObject("Part").Transform;
        part.SetParent(go.Transform, false);
        if (colliderOnPart) part.GameObject.AddComponent<BoxCollider>().isTrigger = true;
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        go.AddComponent<NamedSink>();
        return (anim, part);
    }

    private static Camera CameraAlongZ()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClip = 100f;
        return cam;
    }

    [Fact]
    public void An_unseen_animator_keeps_its_states_and_events_and_once_seen_shows_the_pose_of_that_moment()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        NamedSink.Calls.Clear();
        var cam = CameraAlongZ();
        var machine = Machine();
        var (unseen, part) = Character("U", new Vector3(300, 0, 0), machine);
        var (always, refPart) = Character("R", new Vector3(-300, 0, 0), machine, colliderOnPart: true);
        Assert.True(unseen.Cullable);
        // Without this difference both could be culled alike, and their agreement would prove
        // nothing.
        Assert.False(always.Cullable);

        void Both(Action<Animator> act) { act(unseen); act(always); }
        void StepAndCompare(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                driver.Step();
                var a = unseen.GetCurrentStateInfo();
                var b = always.GetCurrentStateInfo();
                Assert.Equal(b.Name, a.Name);
                Assert.Equal(b.NormalizedTime, a.NormalizedTime, 5);
                Assert.Equal(always.IsInTransition(), unseen.IsInTransition());
                Assert.Equal(always.TransitionProgress, unseen.TransitionProgress, 5);
            }
        }

        driver.Step();
        // Read after the first step, so that changes made while setting up don't count as posing.
        uint version = part.Version;
        Both(a => a.SetInteger("type", 15));
        StepAndCompare(15);
        // At 60 frames a second the 0.5 s fade takes 30 frames, so 15 frames in it is about half
        // done.
        Both(a => a.SetInteger("type", 1001)); // interrupts the fade: the next one starts from the pose shown
        StepAndCompare(40);
        Both(a => a.SetTrigger("wave"));       // a trigger, a clip event and a return by exit time
        StepAndCompare(30);
        Both(a => a.SetInteger("type", 15));
        StepAndCompare(20);
        Both(a => a.SetInteger("type", 0));    // interrupted again
        StepAndCompare(5);
        Assert.Equal(version, part.Version);   // never posed while unseen

        var events = NamedSink.Calls;
        Assert.NotEmpty(events);
        // Cutting two characters drops the object's name: "U:Step@40" and "R:Step@40" both become
        // "Step@40".
        Assert.Equal(events.Where(e => e.StartsWith("R:", StringComparison.Ordinal)).Select(e => e[2..]),
                     events.Where(e => e.StartsWith("U:", StringComparison.Ordinal)).Select(e => e[2..]));

        // mid-fade from a snapshot taken while unseen: seen again, it shows what the posed one shows
        cam.Transform.Position = new Vector3(300, 0, -10);
        StepAndCompare(1);
        Assert.True(unseen.IsInTransition());
        Assert.NotEqual(version, part.Version);
        Assert.True(Vector3.Distance(refPart.LocalPosition, part.LocalPosition) < 1e-4f, $"{part.LocalPosition} vs {refPart.LocalPosition}");
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(refPart.LocalRotation, part.LocalRotation)) > 0.99999f);
        StepAndCompare(40);
        Assert.True(Vector3.Distance(refPart.LocalPosition, part.LocalPosition) < 1e-4f);
    }

    public enum Kind { AnimatesItsObject, ColliderUnderAPart, OnTheCanvas, NoCamera }

    [Theory]
    [InlineData(Kind.AnimatesItsObject)]
    [InlineData(Kind.ColliderUnderAPart)]
    [InlineData(Kind.OnTheCanvas)]
    [InlineData(Kind.NoCamera)]
    public void Animators_whose_pose_is_gameplay_or_that_no_camera_hides_are_posed_out_of_view(Kind kind)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        if (kind != Kind.NoCamera) CameraAlongZ();
        var c = new AnimatorController("C");
        var clip = Walk();
        // The empty path aims the curve at the animator's own object instead of a child.
        if (kind == Kind.AnimatesItsObject)
            clip.AddCurve("", ClipProperty.Scale, CurveInterpolation.Linear, (0f, Vector3.One), (1f, new Vector3(2, 2, 2)));
        c.AddState("Walk", clip);
        var (anim, part) = Character("Far", new Vector3(300, 0, 0), c, colliderOnPart: kind == Kind.ColliderUnderAPart);
        if (kind == Kind.OnTheCanvas) anim.GameObject.AddComponent<RectTransform>();
        driver.Step(10);
        // Ten frames are about 0.17 s, on the walk's way out to x = 4 at 0.5 s; five more are
        // still on it, so the two positions must differ.
        Assert.NotEqual(Vector3.Zero, part.LocalPosition);
        var before = part.LocalPosition;
        driver.Step(5);
        Assert.NotEqual(before, part.LocalPosition);
    }
}
