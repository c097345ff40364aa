/*
 * Checks how routines, timed routines and delayed calls behave when a headless world is stepped by
 * hand. Setup returns a driver with fixed steps of 0.1 s and a Runner on object "R"; each test
 * then enters the world, starts its work, steps, and compares the labels left in the shared
 * Journal. Many labels carry the frame number, so an expected list fixes timing as well as order.
 * Journal.Take hands over the lines and empties the journal, so a later check sees just what came
 * after the previous one. Setup clears the journal first because it is static state that outlives
 * a test.
 */
using System.Collections;

namespace Heartline.Engine.Tests.Core;

public class RoutineTests
{
    public sealed class Runner : ScriptBehaviour
    {
        [NonSerialized] public int ticks;
        public void Tick() => Journal.Add($"tick@{Time.FrameCount}");
        /// <summary>
        /// Private so that the call by name has to find a non-public method; CallPrivateByName
        /// passes its name as a string.
        /// </summary>
        private void PrivateTick() => Journal.Add($"private@{Time.FrameCount}");
        public void CallPrivateByName(float delay) => Invoke(nameof(PrivateTick), delay);
    }

    /// <summary>
    /// The wait ends on the first frame where the elapsed time reaches the given seconds, so with
    /// 0.1 s steps a wait of 0.25 s ends at frame 3, not 2.
    /// </summary>
    private static IEnumerator WaitThen(float seconds, string label)
    {
        yield return new WaitForSeconds(seconds);
        Journal.Add($"{label}@{Time.FrameCount}");
    }

    /// <summary>A driver (the caller owns it and enters it) with a routine runner in its world.</summary>
    private static (HeadlessDriver, Runner) Setup()
    {
        var driver = new HeadlessDriver { StepSeconds = 0.1f };
        Journal.Lines.Clear();
        // The world is entered just while the object is made: the return value is built first,
        // then the using leaves the world. That is why each test enters it again.
        using (driver.Enter()) return (driver, new GameObject("R").AddComponent<Runner>());
    }

    [Fact]
    public void Waits_count_scaled_game_time_real_time_frames_and_other_routines()
    {
        var (driver, r) = Setup();
        // Locals are disposed in reverse order, so the world is left before its driver is
        // disposed.
        using var owned = driver;
        using var current = driver.Enter();
        r.StartCoroutine(WaitThen(0.3f, "game"));
        r.StartCoroutine(Realtime());
        var inner = r.StartCoroutine(RoutineHelpers.Frames("inner", 2));
        r.StartCoroutine(WaitFor(inner));
        r.StartCoroutine(Nested());
        Assert.Equal(new[] { "inner:0", "outer:start", "nested:0" }, Journal.Take()); // each runs to its first yield at once
        // Set after the routines started but before any step: a step is now 0.05 s of game time
        // and still 0.1 s of real time. So 0.3 s of game time ends at frame 6, and 0.3 s of real
        // time at frame 3.
        Time.TimeScale = 0.5f;
        driver.Step(8);
        Assert.Equal(new[]
        {
            "inner:1", "nested:1",
            "inner:end", "outer:after@2", "nested:end", // a waiting routine resumes in the frame the other ends
            "realtime@3",
            "game@6",
        }, Journal.Take());

        IEnumerator Realtime()
        {
            yield return new WaitForSecondsRealtime(0.3f);
            Journal.Add($"realtime@{Time.FrameCount}");
        }
        IEnumerator WaitFor(Coroutine other)
        {
            Journal.Add("outer:start");
            yield return other;
            Journal.Add($"outer:after@{Time.FrameCount}");
        }
        IEnumerator Nested()
        {
            // Yields a bare enumerator, not a started routine, so the engine has to run it as part
            // of this one. Its first label comes at once, with no frame lost.
            yield return RoutineHelpers.Frames("nested", 2);
        }
    }

    [Fact]
    public void A_routine_ends_silently_when_its_object_is_destroyed_or_switched_off()
    {
        var (driver, r) = Setup();
        using var owned = driver;
        using var current = driver.Enter();
        var other = new GameObject("O").AddComponent<Runner>();
        var disabled = new GameObject("D").AddComponent<Runner>();
        r.StartCoroutine(WaitThen(0.25f, "destroyed"));
        other.StartCoroutine(WaitThen(0.25f, "switched-off"));
        disabled.StartCoroutine(WaitThen(0.25f, "script-disabled"));
        disabled.Enabled = false; // switching the script off does not stop its routines
        driver.Step();
        // Only 0.1 s of the 0.25 s has passed, so both waits are still pending when their objects
        // go.
        EngineObject.Destroy(r.GameObject);
        other.GameObject.SetActive(false);
        driver.Step();
        other.GameObject.SetActive(true); // coming back does not resume it
        driver.Step(5);
        Assert.Equal(new[] { "script-disabled@3" }, Journal.Take());

        var parentOff = new GameObject("Parent");
        var child = new GameObject("Child").AddComponent<Runner>();
        child.Transform.SetParent(parentOff.Transform);
        // Due one frame later, so the three steps below would show the label if the ancestor had
        // not stopped the wait.
        child.StartCoroutine(WaitThen(0.1f, "child"));
        parentOff.SetActive(false); // an ancestor switched off stops it too
        driver.Step(3);
        Assert.Empty(Journal.Take());

        // starting a routine on an inactive object is refused, with a warning
        var warnings = new List<string>();
        void Collect(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Offered += Collect;
        // A refused start still returns a Coroutine, already marked done, rather than null or an
        // exception.
        try { Assert.True(child.StartCoroutine(WaitThen(0, "never")).IsDone); }
        finally { Log.Offered -= Collect; }
        Assert.Single(warnings);
    }

    [Fact]
    public void A_timed_routine_acts_after_its_wait_and_ends_like_a_routine()
    {
        var (driver, r) = Setup();
        using var owned = driver;
        using var current = driver.Enter();
        Runner Make(string name) => new GameObject(name).AddComponent<Runner>();
        var destroyed = Make("destroyed");
        var offAndOn = Make("off and on");
        var parent = new GameObject("Parent");
        var child = Make("ancestor off");
        child.Transform.SetParent(parent.Transform);
        var scriptOff = Make("script off");
        var stopped = Make("stopped");
        var cancelled = Make("invokes cancelled");
        foreach (var runner in new[] { r, destroyed, offAndOn, child, scriptOff, stopped, cancelled })
        {
            // Read before the closure is made, and fresh in each pass, so the callback logs its
            // own runner's name without touching the runner later.
            var name = runner.Name;
            runner.StartTimedRoutine(() => Journal.Add($"{name}@{Time.FrameCount}"), 0.25f);
        }
        driver.Step();
        EngineObject.Destroy(destroyed.GameObject);
        offAndOn.GameObject.SetActive(false);
        offAndOn.GameObject.SetActive(true); // back on before the wait ends: the wait is gone all the same
        parent.SetActive(false);
        scriptOff.Enabled = false;           // as with routines, the script alone switched off stops nothing
        stopped.StopAllCoroutines();
        cancelled.CancelInvoke();            // not a delayed call
        driver.Step(5);
        // The survivors fire at frame 3, the first at or past 0.25 s, in the order they were
        // started.
        Assert.Equal(new[] { "R@3", "script off@3", "invokes cancelled@3" }, Journal.Take());

        child.StartTimedRoutine(() => Journal.Add("never"), 0f); // refused on an object switched off
        // Switched on before the next step, so a start that was merely postponed would fire in the
        // two frames that follow. Silence shows it was dropped.
        parent.SetActive(true);
        driver.Step(2);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Stopping_routines()
    {
        var (driver, r) = Setup();
        using var owned = driver;
        using var current = driver.Enter();
        var a = r.StartCoroutine(RoutineHelpers.Frames("a", 5));
        r.StartCoroutine(RoutineHelpers.Frames("b", 5));
        driver.Step();
        // Stopped after one step, so "a" has logged 0 and 1 while "b" goes on alone to 2. Both
        // were asked for five frames, so the silence comes from the stops and not from running
        // out.
        r.StopCoroutine(a);
        driver.Step();
        Assert.True(a.IsDone);
        Assert.Equal(new[] { "a:0", "b:0", "a:1", "b:1", "b:2" }, Journal.Take());
        r.StopAllCoroutines();
        driver.Step(3);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        var (driver, r) = Setup();
        using var owned = driver;
        using var current = driver.Enter();
        var errors = new List<string>();
        void Collect(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Offered += Collect;
        Coroutine c;
        try
        {
            c = r.StartCoroutine(Failing());
            // The routine throws when it resumes after its first yield. Step does not pass the
            // exception on; it comes out as an error line naming the script type and the object.
            driver.Step(3);
        }
        finally { Log.Offered -= Collect; }
        Assert.True(c.IsDone);
        Assert.Contains(errors, e => e.Contains("Runner routine on 'R'") && e.Contains("bad"));
        Assert.Equal(new[] { "before" }, Journal.Take());

        static IEnumerator Failing()
        {
            Journal.Add("before");
            yield return null;
            throw new InvalidOperationException("bad");
        }
    }

    [Fact]
    public void Delayed_and_repeating_calls()
    {
        var (driver, r) = Setup();
        using var owned = driver;
        using var current = driver.Enter();
        r.Invoke(r.Tick, 0.25f);                 // once, on the first frame at or past 0.25 s
        // Fires at 0.1, 0.3 and 0.5 s, which are frames 1, 3 and 5. Frame 3 therefore has two
        // ticks, one from here and one from the 0.25 s call.
        r.InvokeRepeating(nameof(Runner.Tick), 0.1f, 0.2f);
        r.CallPrivateByName(0.3f);
        Assert.True(r.IsInvoking(nameof(Runner.Tick)));
        driver.Step(6);
        Assert.Equal(new[] { "tick@1", "tick@3", "tick@3", "private@3", "tick@5" }, Journal.Take());

        // The repeat would next be due at frame 7, so silence in frames 7 to 10 shows that the
        // cancel worked.
        r.CancelInvoke(nameof(Runner.Tick));
        Assert.False(r.IsInvoking(nameof(Runner.Tick)));
        driver.Step(4);
        Assert.Empty(Journal.Take());

        // repeating calls skip while the script is off but keep their schedule; one-shots due while off are dropped
        r.InvokeRepeating(r.Tick, 0.1f, 0.2f);
        // Due 0.15 s after frame 10, so it lands on frame 12, while the script is off.
        r.Invoke(r.Tick, 0.15f);
        driver.Step(); // frame 11: first repeat
        r.Enabled = false;
        driver.Step(3); // frames 12-14: repeat due at 13 skipped, one-shot at 12 dropped
        r.Enabled = true;
        driver.Step(2); // frame 15: repeat
        Assert.Equal(new[] { "tick@11", "tick@15" }, Journal.Take());

        // The repeat is next due at frame 17, which is the very next step, so a tick there would
        // show that the calls had lived on until the end of the frame.
        EngineObject.Destroy(r.GameObject); // asking for destruction (done at the end of the frame) cancels everything at once
        driver.Step();
        Assert.Empty(Journal.Take());
        driver.Step(5);
        Assert.Empty(Journal.Take());
    }
}
