/*
 * Pins down that the static names (GameObject, Time, World) act on whichever engine world is
 * current, and that each world keeps its own objects, clock, services and systems. A
 * HeadlessDriver makes a world without entering it; Enter opens a scope whose disposal puts the
 * previous world back, and Step enters the world just for its own run. Apart from the test that
 * expects the failure, objects are created inside a scope. Recorder and Counter are the probes:
 * one writes its name to a list when its system runs, the other counts the updates its world gives
 * it.
 */
namespace Heartline.Engine.Tests.Core;

/// <summary>Who owns the world and which world the static names reach.</summary>
public class WorldOwnershipTests
{
    /// <summary>
    /// Recorders share one list, so its final content is the order in which the systems ran.
    /// </summary>
    private sealed class Recorder(List<string> log, string name) : IFrameSystem
    {
        public string Label => name;
        public void Step() => log.Add(name);
    }

    private sealed class Counter : ScriptBehaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_thread_without_a_world_gets_an_error_naming_the_call_and_how_to_enter_one()
    {
        var errors = new Exception?[3];
        var fresh = new Thread(() =>
        {
            // Record.Exception keeps each throw inside this thread, where an unhandled one would
            // end the process. The asserts wait until after Join for the same reason, and Join
            // also makes the array safe to read without a lock.
            errors[0] = Record.Exception(() => new GameObject("x"));
            errors[1] = Record.Exception(() => Time.DeltaTime);
            using var driver = new HeadlessDriver(); // making a world does not enter it
            errors[2] = Record.Exception(() => GameObject.Find("x"));
        });
        fresh.Start();
        fresh.Join();
        // IsType wants exactly InvalidOperationException: a null slot (nothing thrown) or a
        // subclass such as ObjectDisposedException fails here.
        var messages = Array.ConvertAll(errors, e => Assert.IsType<InvalidOperationException>(e).Message);
        Assert.StartsWith("new GameObject needs an engine world", messages[0]);
        Assert.StartsWith("Time.DeltaTime needs an engine world", messages[1]);
        Assert.StartsWith("GameObject.Find needs an engine world", messages[2]);
        Assert.All(messages, m => Assert.Contains("world.Enter()", m));
    }

    [Fact]
    public void Only_scopes_and_steps_make_a_world_current_and_each_restores_the_one_before()
    {
        Assert.Null(EngineWorld.CurrentOrNull);
        using var outer = new HeadlessDriver();
        Assert.Null(EngineWorld.CurrentOrNull);
        using (outer.Enter())
        {
            Assert.Same(outer.World, EngineWorld.Current);
            using (var inner = new HeadlessDriver())
            {
                Assert.Same(outer.World, EngineWorld.Current); // made, not entered
                using (inner.Enter())
                {
                    Assert.Same(inner.World, EngineWorld.Current);
                    // stepping another world makes it current for the step only
                    outer.Step();
                    Assert.Same(inner.World, EngineWorld.Current);
                }
                Assert.Same(outer.World, EngineWorld.Current);
                // The scope of inner is already closed, so this shows that stepping needs no Enter
                // by the caller.
                inner.Step();
                Assert.Same(outer.World, EngineWorld.Current);
            }
            Assert.Same(outer.World, EngineWorld.Current);
        }
        Assert.Null(EngineWorld.CurrentOrNull);
        Assert.False(outer.World.IsInFrame);
    }

    [Fact]
    public void Objects_time_input_and_services_belong_to_the_world_that_made_them()
    {
        using var a = new HeadlessDriver();
        using var b = new HeadlessDriver();
        Counter inA, inB;
        a.World.Register<List<string>>();
        b.World.Register<List<string>>();
        using (a.Enter())
        {
            // Both worlds get an object of the same name, so a lookup shared between worlds could
            // return the wrong one below.
            inA = new GameObject("shared name").AddComponent<Counter>();
            a.World.Service<List<string>>().Add("a");
        }
        // This scope lasts to the end of the method, so a is stepped and its object destroyed
        // while b is current.
        using var inside = b.Enter();
        inB = new GameObject("shared name").AddComponent<Counter>();
        Time.TimeScale = 0.5f;

        a.Step(3);
        b.Step(1);
        Assert.Equal((3, 1), (inA.Updates, inB.Updates));
        Assert.Equal(3, a.World.time.FrameCount);
        using (a.Enter())
        {
            Assert.Equal(1f, Time.TimeScale);
            Assert.Same(inA.GameObject, GameObject.Find("shared name"));
            Assert.Equal(new[] { "a" }, World.Service<List<string>>());
        }
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Same(inB.GameObject, GameObject.Find("shared name"));
        Assert.Empty(World.Service<List<string>>());

        // destroying an object of the other world takes effect in its own frame
        EngineObject.Destroy(inA.GameObject);
        b.Step();
        Assert.True(inA.GameObject != null);
        a.Step();
        // The variable still holds its reference; the engine's == reports a destroyed object as
        // null, so Assert.Null would not do here. Destroying the GameObject took its Counter with
        // it.
        Assert.True(inA == null);
        Assert.True(inB != null);
    }

    [Fact]
    public void Systems_run_in_their_declared_order_whatever_order_they_were_added_in()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var log = new List<string>();
        // Added last-to-first on purpose. The recorder given no order must land after the engine's
        // systems and before Game + 1.
        World.AddSystem(FramePhase.Animation, new Recorder(log, "late game"), SystemOrder.Game + 1);
        World.AddSystem(FramePhase.Animation, new Recorder(log, "game"));
        World.AddSystem(FramePhase.Animation, new Recorder(log, "before particles"), SystemOrder.Particles - 1);
        var order = driver.World.SystemsOf(FramePhase.Animation);
        Assert.Same(driver.World.animation, order[0]);
        Assert.Equal("before particles", ((Recorder)order[1]).Label);
        Assert.Same(driver.World.particles, order[2]);
        Assert.Same(driver.World.audio.System, order[3]);
        driver.Step();
        Assert.Equal(new[] { "before particles", "game", "late game" }, log);
        // every engine system is there from the start, each once
        Assert.Same(driver.World.events, Assert.Single(driver.World.SystemsOf(FramePhase.Input)));
        Assert.Same(driver.World.physics, Assert.Single(driver.World.SystemsOf(FramePhase.Physics)));
        Assert.Same(driver.World.tweens, Assert.Single(driver.World.SystemsOf(FramePhase.Tweens)));
    }

    [Fact]
    public void A_disposed_world_has_destroyed_its_objects_and_refuses_to_step()
    {
        using var driver = new HeadlessDriver();
        GameObject go;
        using (driver.Enter()) go = new GameObject("left behind");
        // Called by hand before the using disposes the driver again; World stays readable
        // afterwards for the checks below.
        driver.Dispose();
        Assert.True(go == null);
        Assert.NotSame(driver.World, EngineWorld.CurrentOrNull);
        Assert.Throws<ObjectDisposedException>(() => driver.World.Step(0.1f, 0.1f));
        driver.Dispose(); // twice is harmless
    }
}
