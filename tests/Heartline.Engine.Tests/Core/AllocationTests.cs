/*
 * Measures the bytes allocated on the test's thread while a HeadlessDriver steps frames or an
 * object is switched on, and expects none. Each test builds its objects and runs warm-up frames
 * first, so that one-time costs such as growing lists fall outside the measurement, then takes the
 * difference of the thread's allocation counter around the steady stretch. The counter covers only
 * the current thread, so work done on other threads would not show. The tests of delayed calls,
 * the hidden effect and the moving collider also check the outcome, so that doing nothing cannot
 * pass for allocating nothing.
 */
using System.Collections;

namespace Heartline.Engine.Tests.Core;

/// <summary>Steady frames allocate nothing: scripts, routines that wait a frame, repeating calls, switching objects on and off.</summary>
[Collection(AllocationCounts.Name)]
public class AllocationTests
{
    public sealed class Busy : ScriptBehaviour
    {
        public GameObject? toggle;
        [NonSerialized] public int n;
        private Action? tick;

        protected internal override void Start()
        {
            // One delegate is made here, during warm-up, and serves the repeating call from then
            // on.
            tick = Tick;
            StartCoroutine(Forever());
            InvokeRepeating(tick, 0f, 0.05f);
        }

        private void Tick() => n++;

        protected internal override void Update()
        {
            // Flips on each update, so the measured frames keep switching a small subtree both on
            // and off.
            if (toggle != null) toggle.SetActive(!toggle.ActiveSelf);
        }

        protected internal override void LateUpdate() => n++;

        /// <summary>
        /// One iterator object lives for the whole run, and yielding null boxes no value, so
        /// waiting a frame costs nothing on the script's side.
        /// </summary>
        private IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    public sealed class Counts : ScriptBehaviour
    {
        /// <summary>
        /// A net count: 1 while the object is on and 0 while it is off, if the two calls stay
        /// paired.
        /// </summary>
        [NonSerialized] public int enables;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => enables--;
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("B" + i);
            var busy = go.AddComponent<Busy>();
            var sub = new GameObject("Sub");
            sub.Transform.SetParent(go.Transform);
            // A grandchild makes each switch walk below the toggled object itself.
            new GameObject("Leaf").Transform.SetParent(sub.Transform);
            sub.AddComponent<Counts>();
            busy.toggle = sub;
        }
        // Lets each Start run, with its coroutine and delegate, and lets the engine's lists reach
        // their size before counting begins.
        driver.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        driver.Step(500);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }

    public sealed class Blinker : ScriptBehaviour
    {
        [NonSerialized] public int fired;
        [NonSerialized] public bool timed;
        private Action? fire;
        public void Arm(float delay)
        {
            // Made on the first call only; a new lambda per call would itself allocate and spoil
            // the measurement.
            fire ??= () => fired++;
            if (timed) StartTimedRoutine(fire, delay);
            else Invoke(fire, delay);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // timed routines share the delayed calls' records
    public void Delayed_calls_reuse_their_records_without_running_an_old_call_again(bool timed)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var a = new GameObject("A").AddComponent<Blinker>();
        var b = new GameObject("B").AddComponent<Blinker>();
        a.timed = b.timed = timed;
        // Warm-up: each round arms both scripts with no delay and steps once, which gives the 20
        // calls each checked below.
        for (int i = 0; i < 20; i++) { a.Arm(0f); b.Arm(0f); driver.Step(); }
        Assert.Equal((20, 20), (a.fired, b.fired));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Even rounds arm a and odd rounds b, so each gets 100 more calls and ends at 20 + 100 =
        // 120. Taking turns lets a record freed by one script serve the other, where an old call
        // run again would upset the counts.
        for (int i = 0; i < 200; i++) { (i % 2 == 0 ? a : b).Arm(0.01f); driver.Step(2); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // every call ran once, on its own script; none came back on a reused record
        Assert.Equal((120, 120), (a.fired, b.fired));
        // Nothing is armed any more, so a call still left on a record would show up in these idle
        // frames.
        driver.Step(60);
        Assert.Equal((120, 120), (a.fired, b.fired));
    }

    [Fact]
    public void An_effect_hidden_since_load_and_reserved_then_shows_without_allocating_and_still_plays()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var level = new GameObject("Level");
        var effect = new GameObject("Burst");
        effect.Transform.SetParent(level.Transform);
        effect.SetActive(false);
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.Transform.SetParent(effect.Transform);
        // Set before the reservation, so that room is made for 500 particles and not for the
        // default number.
        ps.maxParticles = 500;
        ParticleSystem.ReserveAll(level);
        // the engine's own lists (the running systems, the activation walk's) grow once on another effect
        var warm = new GameObject("Warm");
        new GameObject("Sparks").AddComponent<ParticleSystem>().Transform.SetParent(warm.Transform);
        warm.SetActive(false);
        warm.SetActive(true);
        driver.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the switch itself is measured; the frames that play the effect come after the count
        // is taken.
        effect.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        driver.Step(5);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.Particles.Length > 0);
    }

    [Fact]
    public void A_collider_crossing_open_ground_frame_after_frame_allocates_nothing()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var level = new GameObject("Level");
        for (int i = 0; i < 20; i++)
        {
            var post = new GameObject("Post" + i);
            // The posts stand along x = 0, from z = 0 to z = 57, while the pickup is at x = 5
            // after its first move and only goes further away.
            post.Transform.Position = new System.Numerics.Vector3(0f, 0f, i * 3f);
            post.AddComponent<BoxCollider>().isTrigger = true;
            post.Transform.SetParent(level.Transform);
        }
        // a pickup knocked aside: a still collider that a script moves, here across hundreds of empty cells
        var pickup = new GameObject("Pickup");
        pickup.AddComponent<BoxCollider>().isTrigger = true;
        pickup.Transform.SetParent(level.Transform);
        World.Prepare(level);
        driver.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f <= 600; f++)
        {
            // A new position each frame, ending at (3000, 0, 900) when f is 600, so no frame can
            // reuse the place of the one before.
            pickup.Transform.Position = new System.Numerics.Vector3(f * 5f, 0f, f * 1.5f);
            driver.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // still found where it is now, and nowhere it passed
        Assert.Contains(pickup.GetComponent<BoxCollider>(), Heartline.Engine.Physics.OverlapSphere(pickup.Transform.Position, 0.4f, queryTriggers: QueryTriggerInteraction.Collide));
        // The pickup was here at f = 300 (300 * 5 = 1500, 300 * 1.5 = 450), so a stale entry left
        // on its way would be found. Triggers are asked for because the collider is one, and
        // without them an empty result would prove nothing.
        Assert.Empty(Heartline.Engine.Physics.OverlapSphere(new System.Numerics.Vector3(1500f, 0f, 450f), 0.4f, queryTriggers: QueryTriggerInteraction.Collide));
    }
}
