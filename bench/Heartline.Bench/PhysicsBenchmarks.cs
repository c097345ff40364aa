/*
 * Lays out a 600 m track of trigger boxes, side walls and one long lane zone, and sends ten bodies
 * round it in laps. Walker moves each body in Update, and Counter tallies trigger entries and
 * exits in static fields. Whole frames are timed first, after a long warm-up; then the physics
 * system is stepped directly, which leaves out the scripts and the rest of the frame.
 */
using System.Diagnostics;
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Bench;

/// <summary>The physics step of a level: 300 trigger volumes along a track and 10 moving bodies (one a character controller).</summary>
internal static class PhysicsBenchmarks
{
    private const float Step = 1f / 60f;
    private const float TrackLength = 600f;

    /// <summary>
    /// Sits on the 300 small triggers only, so the lane zone's contacts are not in the printed
    /// counts.
    /// </summary>
    private sealed class Counter : ScriptBehaviour
    {
        public static int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Walks forward along the track and wraps to the start, through the controller when there is one.</summary>
    private sealed class Walker : ScriptBehaviour
    {
        public float speed = 10f;
        public float sway;
        private CharacterController? cc;
        protected internal override void Awake() => cc = GetComponent<CharacterController>();
        protected internal override void Update()
        {
            var t = Transform;
            // The sideways part is at most 0.05 m a frame, and sway shifts its phase so the bodies
            // do not swing together. The forward part scales with the frame's time.
            var delta = new Vector3(MathF.Sin(Time.GameTime * 2f + sway) * 0.05f, 0, speed * Time.DeltaTime);
            // Wrapping sets the position directly, even for the controller, keeps x, and skips
            // that frame's move.
            if (t.Position.Z > TrackLength) { t.Position = new Vector3(t.Position.X, 0, 0); return; }
            if (cc != null) cc.Move(delta); else t.Position += delta;
        }
    }

    public static void Run()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"Trigger{i}");
            // x cycles through five lanes from -3 to 3 and z advances 2 m each time: trigger 7
            // stands at x = 0, z = 14.
            go.Transform.Position = new Vector3((i % 5 - 2) * 1.5f, 0, i * (TrackLength / 300f));
            // Yaw cycles through 0, 30, 60 and 90 degrees, so most boxes are not aligned with the
            // axes.
            go.Transform.Rotation = Quat.Euler(0, i % 4 * 30, 0);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.2f, 2f, 0.6f);
            go.AddComponent<Counter>();
        }
        // a few solid walls along the sides, and one long lane zone
        for (int i = 0; i < 20; i++)
        {
            var wall = new GameObject($"Wall{i}");
            wall.Transform.Position = new Vector3(i % 2 == 0 ? -5f : 5f, 0, i * 30f);
            wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 20);
        }
        var lane = new GameObject("Lane");
        lane.Transform.Position = new Vector3(0, 0, TrackLength / 2);
        var laneBox = lane.AddComponent<BoxCollider>();
        laneBox.isTrigger = true;
        // Centred at z = 300 and 600 m long, it covers the whole track, so it overlaps the bodies
        // for nearly all of a lap.
        laneBox.size = new Vector3(8, 2, TrackLength);

        for (int i = 0; i < 10; i++)
        {
            var body = new GameObject($"Body{i}");
            body.Transform.Position = new Vector3((i % 5 - 2) * 1.4f, 0, i * 13f);
            // Walker is added after this choice, so its Awake finds the controller on body 0 and
            // null on the others, which then move by position.
            if (i == 0) body.AddComponent<CharacterController>();
            else
            {
                body.AddComponent<Rigidbody>();
                body.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.8f, 0.8f);
            }
            var w = body.AddComponent<Walker>();
            // Speeds run from 8 to 17 m/s. At 8 m/s a lap takes 75 s, or 4,500 frames, which fits
            // inside the 8,000 warm-up frames.
            w.speed = 8f + i;
            w.sway = i;
        }

        // warm up over more than one lap of the track, so every list has reached its working size
        for (int i = 0; i < 8000; i++) World.Step(Step, Step);
        const int frames = 20_000;
        // Cleared after the warm-up so the counts cover only the timed frames.
        Counter.Enters = Counter.Exits = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) World.Step(Step, Step);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"physics: 300 triggers + 10 moving bodies: {us:F2} µs per frame (frame and movers included) {Targets.AtMost(us, 150, " µs")}, " +
                          $"{bytes} bytes over {frames:N0} frames {Targets.Zero(bytes)}, {Counter.Enters:N0} entries / {Counter.Exits:N0} exits");

        // the contact step alone
        var system = EngineWorld.Current.physics;
        sw.Restart();
        // No Update runs here, so the bodies stay where the last frame left them.
        for (int i = 0; i < frames; i++) system.Step();
        sw.Stop();
        double alone = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"physics: contact step alone (bodies standing): {alone:F2} µs {Targets.AtMost(alone, 40, " µs")}");
    }
}
