using System.Numerics;

namespace Heartline.Engine.Tests.Animation;

internal sealed class KickSink : ScriptBehaviour
{
    [NonSerialized] public int kicks;
    [NonSerialized] public bool fail;
    private void Kick()
    {
        kicks++;
        if (fail) throw new InvalidOperationException("kick failed");
    }
}

/// <summary>
/// Animators bound when their tree is readied for play (<see cref="World.Prepare"/>): a hidden one shows
/// mid-play without allocating and rests where its parts were then, and clip events cost nothing per firing.
/// </summary>
[Collection(AllocationCounts.Name)]
public class AnimatorPreparedTests
{
    private static AnimatorController Waving(bool withEvent)
    {
        var clip = new AnimationClip("wave", 1f, true);
        clip.AddCurve("Arm", ClipProperty.Rotation, CurveInterpolation.Linear, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 40)), (1f, Vector3.Zero));
        if (withEvent) clip.AddEvent(0.5f, "Kick");
        var c = new AnimatorController("Waver");
        c.AddParameter("type", AnimatorParameterKind.Int);
        c.AddState("Wave", clip);
        // another state moves the hat, so the hat has a rest pose the wave returns it to
        var hop = new AnimationClip("hop", 1f, true);
        hop.AddCurve("Hat", ClipProperty.Position, CurveInterpolation.Linear, (0f, new Vector3(0, 2, 0)), (0.5f, new Vector3(0, 2.5f, 0)), (1f, new Vector3(0, 2, 0)));
        c.AddState("Hop", hop);
        return c;
    }

    /// <summary>A hidden character: an arm the wave turns, a hat only the hop moves.</summary>
    private static (GameObject go, Transform hat) Hidden(AnimatorController c, bool sink)
    {
        var go = new GameObject("Waver");
        new GameObject("Arm").Transform.SetParent(go.Transform, false);
        var hat = new GameObject("Hat").Transform;
        hat.SetParent(go.Transform, false);
        hat.LocalPosition = new Vector3(0, 2, 0);
        go.AddComponent<Animator>().controller = c;
        if (sink) go.AddComponent<KickSink>();
        go.SetActive(false);
        return (go, hat);
    }

    /// <summary>One readied and shown for a loop and a half first, so the code is compiled before anything is measured.</summary>
    private static void ShownOnce(AnimatorController c, bool sink, HeadlessDriver driver)
    {
        var (go, _) = Hidden(c, sink);
        World.Prepare(go);
        go.SetActive(true);
        driver.Step(90);
    }

    [Fact]
    public void A_hidden_animator_bound_at_load_shows_mid_play_without_allocating_and_rests_at_its_load_pose()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var c = Waving(withEvent: true);
        ShownOnce(c, sink: true, driver);

        var (second, hat) = Hidden(c, sink: true);
        World.Prepare(second);
        // a script moves the hat after load: the wave puts it back where it was when bound
        hat.LocalPosition = new Vector3(0, 3, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        driver.Step(90); // a loop and a half: the arm turns, its event fires
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(1, second.GetComponent<KickSink>()!.kicks);
        Assert.NotEqual(Quaternion.Identity, second.Transform.Find("Arm")!.LocalRotation);
        Assert.Equal(new Vector3(0, 2, 0), hat.LocalPosition);
    }

    [Fact]
    public void An_event_no_script_receives_is_warned_once_and_firing_it_again_costs_nothing()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var warnings = new List<string>();
        void Grab(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        Log.Offered += Grab;
        try
        {
            var c = Waving(withEvent: true);
            ShownOnce(c, sink: false, driver);
            var (go, _) = Hidden(c, sink: false);
            World.Prepare(go);
            Assert.Equal(1, warnings.Count(w => w.Contains("event 'Kick'")));
            go.SetActive(true);
            driver.Step(60); // its first pass says so
            Assert.Equal(2, warnings.Count(w => w.Contains("event 'Kick'") && w.Contains("no receiver")));
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.Step(300); // five passes of the event
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(2, warnings.Count(w => w.Contains("event 'Kick'")));
        }
        finally { Log.Offered -= Grab; }
    }

    [Fact]
    public void A_failing_event_receiver_is_logged_with_the_event_and_the_animation_goes_on()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var errors = new List<string>();
        void Grab(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Offered += Grab;
        try
        {
            var (go, _) = Hidden(Waving(withEvent: true), sink: true);
            go.GetComponent<KickSink>()!.fail = true;
            World.Prepare(go);
            go.SetActive(true);
            driver.Step(150); // two passes
            Assert.Equal(2, go.GetComponent<KickSink>()!.kicks);
        }
        finally { Log.Offered -= Grab; }
        // the same failure twice is reported once: it is shown even with the log off, so it must not flood
        Assert.Equal(1, errors.Count(e => e.Contains("animation event 'Kick'") && e.Contains("kick failed")));
    }
}
