/*
 * Checks which trigger callbacks a headless physics world raises, in what order, and when a
 * contact begins and ends. Each test opens a HeadlessDriver through Fresh, enters it, builds
 * objects with Make or by hand, then moves them or changes their components between calls to Step.
 * TriggerProbe components append one text line per callback to a list owned by the running thread,
 * and the tests compare that list with the lines they expect. Nothing is reported until a Step
 * runs, so every change is followed by one before the list is read.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Physics;

/// <summary>Records trigger callbacks as "object:enter:other" lines.</summary>
internal sealed class TriggerProbe : ScriptBehaviour
{
    // per test thread: tests run in parallel, each on its own thread and world
    [ThreadStatic] private static List<string>? callsPerThread;
    /// <summary>
    /// Created on first read because a ThreadStatic field's initializer would run for one thread
    /// only, leaving null on the others.
    /// </summary>
    public static List<string> Calls => callsPerThread ??= new();
    public Action<Collider>? onEnter;

    /// <summary>
    /// The line is recorded before onEnter runs, so a hook that throws or switches a collider off
    /// still leaves its own entry in the list.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other)
    {
        Calls.Add($"{GameObject.Name}:enter:{other.GameObject.Name}");
        onEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"{GameObject.Name}:exit:{other.GameObject.Name}");
}

public class TriggerTests
{
    /// <summary>
    /// The Rigid kinds carry a box and a Rigidbody, the Static kinds a box alone. Controller gets a
    /// CharacterController and no BoxCollider from Make, so tests that need a box component must
    /// pick another kind.
    /// </summary>
    public enum Kind { StaticTrigger, StaticSolid, RigidTrigger, RigidSolid, Controller }

    /// <summary>
    /// Puts the object in place before any component is added, then adds the probe last. Boxes keep
    /// their default size of one unit, so two unturned ones overlap while their centres are less
    /// than 1 apart on each axis.
    /// </summary>
    private static GameObject Make(string name, Kind kind, Vector3 pos)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        if (kind == Kind.Controller) go.AddComponent<CharacterController>();
        else
        {
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = kind is Kind.StaticTrigger or Kind.RigidTrigger;
            if (kind is Kind.RigidTrigger or Kind.RigidSolid) go.AddComponent<Rigidbody>();
        }
        go.AddComponent<TriggerProbe>();
        return go;
    }

    /// <summary>
    /// The list outlives a test when its thread is used again, so leftovers are dropped here. The
    /// caller owns the driver and has to dispose it.
    /// </summary>
    private static HeadlessDriver Fresh()
    {
        var d = new HeadlessDriver();
        TriggerProbe.Calls.Clear();
        return d;
    }

    /// <summary>
    /// The volume stays at the origin while the mover goes from z = -5 to 0.5 and on to 5. At 0.5 a
    /// mover box spans z 0 to 1 against the volume's -0.5 to 0.5, a clear overlap; at both other
    /// places they are well apart.
    /// </summary>
    [Theory]
    [InlineData(Kind.StaticTrigger, Kind.RigidSolid, true)]
    [InlineData(Kind.StaticTrigger, Kind.RigidTrigger, true)]
    [InlineData(Kind.StaticTrigger, Kind.Controller, true)]
    [InlineData(Kind.RigidTrigger, Kind.StaticSolid, true)]
    [InlineData(Kind.RigidTrigger, Kind.Controller, true)]
    [InlineData(Kind.StaticTrigger, Kind.StaticSolid, false)]   // no body on either side
    [InlineData(Kind.StaticTrigger, Kind.StaticTrigger, false)]
    [InlineData(Kind.RigidSolid, Kind.Controller, false)]       // two solids never trigger
    [InlineData(Kind.RigidSolid, Kind.StaticSolid, false)]
    public void Entry_needs_a_trigger_and_a_body(Kind volume, Kind mover, bool fires)
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        Make("V", volume, Vector3.Zero);
        var m = Make("M", mover, new Vector3(0, 0, -5));
        driver.Step();
        // Starting apart proves that the lines below come from the move and not from the objects
        // being created.
        Assert.Empty(TriggerProbe.Calls);
        m.Transform.Position = new Vector3(0, 0, 0.5f);
        driver.Step();
        if (fires) Assert.Equal(new[] { "V:enter:M", "M:enter:V" }, TriggerProbe.Calls);
        else Assert.Empty(TriggerProbe.Calls);
        // Leaves only what the departure adds, so the exit check needs no enter lines in front.
        TriggerProbe.Calls.Clear();
        m.Transform.Position = new Vector3(0, 0, 5);
        driver.Step();
        if (fires) Assert.Equal(new[] { "V:exit:M", "M:exit:V" }, TriggerProbe.Calls);
        else Assert.Empty(TriggerProbe.Calls);
    }

    [Fact]
    public void Entry_once_while_inside_and_again_after_leaving()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        Make("Gate", Kind.StaticTrigger, Vector3.Zero);
        var m = Make("Boy", Kind.Controller, new Vector3(0, 0, -0.4f));
        // The boy goes from z = -0.4 to 0.1 in steps of 0.05 and is inside the gate's -0.5 to 0.5
        // all the way. The first step reports the entry and the other nine must add nothing.
        for (int i = 0; i < 10; i++) { m.Transform.Position += new Vector3(0, 0, 0.05f); driver.Step(); }
        Assert.Equal(new[] { "Gate:enter:Boy", "Boy:enter:Gate" }, TriggerProbe.Calls);
        m.Transform.Position = new Vector3(0, 0, 10);
        driver.Step();
        m.Transform.Position = Vector3.Zero;
        driver.Step();
        // The list was not cleared, so its order also shows that the exit came before the second
        // entry.
        Assert.Equal(new[] { "Gate:enter:Boy", "Boy:enter:Gate", "Gate:exit:Boy", "Boy:exit:Gate", "Gate:enter:Boy", "Boy:enter:Gate" }, TriggerProbe.Calls);
    }

    /// <summary>
    /// The gate stands at x = 3 and the girl rides 3 to the side, so moving the boy to z = 10 puts
    /// her box on the gate while he stays 3 units away from it. The lines must name Girl, whose
    /// collider touched, and not Boy, whose body carried it.
    /// </summary>
    [Fact]
    public void Child_collider_of_a_body_fires_on_its_own_object_only()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var gate = Make("Gate", Kind.StaticTrigger, new Vector3(3, 0, 10));
        var boy = Make("Boy", Kind.Controller, Vector3.Zero);
        // the girlfriend rides on the player: a trigger box on a child object, to his right
        var girl = new GameObject("Girl");
        girl.Transform.SetParent(boy.Transform, false);
        girl.Transform.LocalPosition = new Vector3(3, 0, 0);
        girl.AddComponent<BoxCollider>().isTrigger = true;
        girl.AddComponent<TriggerProbe>();
        driver.Step();
        Assert.Empty(TriggerProbe.Calls); // the girl's box overlapping the player's own capsule is one body
        boy.Transform.Position = new Vector3(0, 0, 10);
        driver.Step();
        Assert.Equal(new[] { "Gate:enter:Girl", "Girl:enter:Gate" }, TriggerProbe.Calls);
        // The girl has no Rigidbody or controller of her own, so her collider's body is found on
        // the parent.
        Assert.True(girl.GetComponent<BoxCollider>()!.Body == boy);
        _ = gate;
    }

    /// <summary>
    /// Both boxes are centred on the carrier and arrive together. Neither Carrier nor Girl has a
    /// probe, so the list holds the gate's side only, and its order shows that the collider on the
    /// body's own object is reported before the child's, whatever the order of registration.
    /// </summary>
    [Fact]
    public void Same_frame_entries_let_the_body_own_collider_go_first()
    {
        // the girlfriend's box registers before the carrier's and both reach the gate in one frame
        using var driver = Fresh();
        using var current = driver.Enter();
        var gate = Make("Gate", Kind.StaticTrigger, new Vector3(0, 0, 10));
        var carrier = new GameObject("Carrier");
        var girl = new GameObject("Girl");
        girl.Transform.SetParent(carrier.Transform, false);
        girl.AddComponent<BoxCollider>().isTrigger = true;
        carrier.AddComponent<BoxCollider>().size = new Vector3(3, 1, 1);
        carrier.AddComponent<Rigidbody>();
        driver.Step();
        carrier.Transform.Position = new Vector3(0, 0, 10);
        driver.Step();
        Assert.Equal(new[] { "Gate:enter:Carrier", "Gate:enter:Girl" }, TriggerProbe.Calls);
        _ = gate;
    }

    /// <summary>
    /// Three levels: Carrier with a Rigidbody, Boy with a controller, Girl with a trigger box. Once
    /// the boy's controller is off he no longer counts as a body, so the search from the girl goes
    /// past him to the carrier. Boy has a probe too, and the expected list shows that he hears
    /// nothing.
    /// </summary>
    [Fact]
    public void Child_of_a_switched_off_controller_rides_on_the_next_body_up()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        Make("Zone", Kind.StaticTrigger, new Vector3(0, 0, 10));
        var carrier = new GameObject("Carrier");
        carrier.AddComponent<Rigidbody>();
        var boy = Make("Boy", Kind.Controller, Vector3.Zero);
        boy.Transform.SetParent(carrier.Transform, false);
        var girl = new GameObject("Girl");
        girl.Transform.SetParent(boy.Transform, false);
        girl.AddComponent<BoxCollider>().isTrigger = true;
        girl.AddComponent<TriggerProbe>();
        boy.GetComponent<CharacterController>()!.Enabled = false; // riding
        driver.Step();
        // Only the carrier is moved; the boy and the girl come along as its descendants.
        carrier.Transform.Position = new Vector3(0, 0, 10);
        driver.Step();
        Assert.Equal(new[] { "Zone:enter:Girl", "Girl:enter:Zone" }, TriggerProbe.Calls);
        Assert.True(girl.GetComponent<BoxCollider>()!.Body == carrier);
    }

    public enum Ending { DisableCollider, DeactivateMover, DeactivateVolume, DestroyMover, DestroyCollider, DisableController }

    /// <summary>
    /// The expected lines depend on which probe can still hear. Switching off or destroying a
    /// collider leaves both probes alive, so both get an exit. An object that is deactivated or
    /// destroyed as a whole hears nothing, and only the other side gets its line.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableCollider, "V:exit:M", "M:exit:V")]
    [InlineData(Ending.DisableController, "V:exit:M", "M:exit:V")]
    [InlineData(Ending.DeactivateMover, "V:exit:M")]
    [InlineData(Ending.DeactivateVolume, "M:exit:V")]
    [InlineData(Ending.DestroyMover, "V:exit:M")]
    [InlineData(Ending.DestroyCollider, "V:exit:M", "M:exit:V")]
    public void Switching_off_or_destroying_ends_the_contact_once(Ending how, params string[] expected)
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var v = Make("V", Kind.StaticTrigger, Vector3.Zero);
        // Only DisableController needs a controller to switch off; the other cases use a solid box
        // with a Rigidbody. Either way the mover starts on top of the volume.
        var m = Make("M", how == Ending.DisableController ? Kind.Controller : Kind.RigidSolid, Vector3.Zero);
        driver.Step();
        // Drops the two enter lines from the first step.
        TriggerProbe.Calls.Clear();
        switch (how)
        {
            case Ending.DisableCollider: m.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.DisableController: m.GetComponent<CharacterController>()!.Enabled = false; break;
            case Ending.DeactivateMover: m.SetActive(false); break;
            case Ending.DeactivateVolume: v.SetActive(false); break;
            case Ending.DestroyMover: EngineObject.Destroy(m); break;
            case Ending.DestroyCollider: EngineObject.Destroy(m.GetComponent<BoxCollider>()); break;
        }
        // Three steps instead of one, so an exit reported again in a later step would show up as
        // an extra line.
        driver.Step(3);
        Assert.Equal(expected, TriggerProbe.Calls);
    }

    /// <summary>
    /// The boy reaches two overlapping triggers in the same step, and the first entry turns the
    /// rival's collider off while callbacks are still being delivered. Rival and Gate overlap from
    /// the start, but neither has a body, so they make no contact with each other.
    /// </summary>
    [Fact]
    public void Switched_off_in_an_entry_callback_the_contact_still_ends_with_exit()
    {
        // a rival latches on first contact and switches her collider off at once
        using var driver = Fresh();
        using var current = driver.Enter();
        var rival = Make("Rival", Kind.StaticTrigger, Vector3.Zero);
        rival.GetComponent<TriggerProbe>()!.onEnter = _ => rival.GetComponent<BoxCollider>()!.Enabled = false;
        var boy = Make("Boy", Kind.Controller, new Vector3(0, 0, -5));
        var gate = Make("Gate", Kind.StaticTrigger, new Vector3(0.5f, 0, 0));
        driver.Step();
        boy.Transform.Position = Vector3.Zero;
        driver.Step(3);
        // Two contacts with two sides each make four enter lines, so the switch-off must not
        // swallow the boy's side of the rival's contact or either side of the gate's.
        Assert.Equal(4, TriggerProbe.Calls.Count(c => c.Contains("enter")));
        Assert.Contains("Rival:exit:Boy", TriggerProbe.Calls);
        Assert.Contains("Boy:exit:Rival", TriggerProbe.Calls);
        // The gate's collider is still on and the boy has not left it, so ending the rival's
        // contact must not end this one.
        Assert.DoesNotContain("Gate:exit:Boy", TriggerProbe.Calls);
        _ = gate;
    }

    /// <summary>
    /// Changes a collider's role and size while the world is running, without making a new
    /// component, and expects the next step to use the new values.
    /// </summary>
    [Fact]
    public void Volume_switched_to_solid_and_resized_at_run_time()
    {
        // a carrier waits as a trigger, is boarded, turns solid and wider, and its solid box enters the drop-off zone
        using var driver = Fresh();
        using var current = driver.Enter();
        var carrier = Make("Carrier", Kind.RigidTrigger, Vector3.Zero);
        var box = carrier.GetComponent<BoxCollider>()!;
        var boy = Make("Boy", Kind.Controller, new Vector3(0, 0, -3));
        var zone = Make("Zone", Kind.StaticTrigger, new Vector3(2.2f, 0, 20));
        driver.Step();
        boy.Transform.Position = Vector3.Zero;
        driver.Step();
        Assert.Equal(new[] { "Carrier:enter:Boy", "Boy:enter:Carrier" }, TriggerProbe.Calls);
        TriggerProbe.Calls.Clear();
        // The carrier has not moved, so the contact ends through the changed components alone.
        boy.GetComponent<CharacterController>()!.Enabled = false;
        box.isTrigger = false;
        // At width 4 the box reaches x = 2 and overlaps the zone, whose near side is at 2.2 - 0.5
        // = 1.7. At its former width of 1 it would end at 0.5 and miss.
        box.size = new Vector3(4, box.size.Y, box.size.Z);
        driver.Step();
        Assert.Equal(new[] { "Carrier:exit:Boy", "Boy:exit:Carrier" }, TriggerProbe.Calls);
        TriggerProbe.Calls.Clear();
        // the zone is 2.2 to the side: only the widened box reaches it
        carrier.Transform.Position = new Vector3(0, 0, 20);
        driver.Step();
        // Zone comes first although Carrier was made earlier: Zone is the trigger here, and the
        // carrier's box is now the solid one.
        Assert.Equal(new[] { "Zone:enter:Carrier", "Carrier:enter:Zone" }, TriggerProbe.Calls);
        _ = zone;
    }

    /// <summary>
    /// The boxes overlap from the start, z -0.5 to 0.5 against 0 to 1, and M has a body, so only
    /// the trigger flag is missing. Setting it must start the contact on the next step with nothing
    /// having moved.
    /// </summary>
    [Fact]
    public void Solid_box_touching_only_in_a_switch_to_trigger_fires_then()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var wall = Make("Wall", Kind.StaticSolid, Vector3.Zero);
        Make("M", Kind.RigidSolid, new Vector3(0, 0, 0.5f));
        driver.Step();
        Assert.Empty(TriggerProbe.Calls);
        wall.GetComponent<BoxCollider>()!.isTrigger = true;
        driver.Step();
        Assert.Equal(new[] { "Wall:enter:M", "M:enter:Wall" }, TriggerProbe.Calls);
    }

    /// <summary>
    /// With x and z not negative, the mover's near corner is its point with the smallest |x| + |z|,
    /// so that sum decides each row. For (0.40, 0.40) it is 0.80, more than 0.707, although each
    /// coordinate alone lies within the bounds; a test of bounds only would wrongly fire there.
    /// </summary>
    [Theory]
    // a unit box turned 45 degrees about y is the diamond |x| + |z| <= 0.707; its bounds are the square of that size
    [InlineData(0.60f, 0.00f, true)]
    [InlineData(0.75f, 0.00f, false)]
    [InlineData(0.40f, 0.40f, false)]  // inside the turned box's bounds, outside the box itself
    [InlineData(0.30f, 0.30f, true)]
    public void Yaw_rotated_boxes_overlap_exactly(float x, float z, bool fires)
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var v = Make("V", Kind.StaticTrigger, Vector3.Zero);
        v.Transform.Rotation = Quat.Euler(0, 45, 0);
        // the mover is an unturned unit box whose near corner sits at (x, z)
        Make("M", Kind.RigidSolid, new Vector3(x + 0.5f, 0, z + 0.5f));
        driver.Step();
        Assert.Equal(fires, TriggerProbe.Calls.Count > 0);
    }

    /// <summary>
    /// With the parent's scale of 4, V spans x from -2 to 2 and overlaps M, whose near side is at
    /// 2.2 - 0.5 = 1.7. Unscaled it would end at 0.5 and nothing would fire.
    /// </summary>
    [Fact]
    public void Scale_of_parents_scales_the_shape()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var parent = new GameObject("P");
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        var v = Make("V", Kind.StaticTrigger, Vector3.Zero);
        v.Transform.SetParent(parent.Transform, false);
        var m = Make("M", Kind.RigidSolid, new Vector3(2.2f, 0, 0));
        driver.Step();
        Assert.Equal(new[] { "V:enter:M", "M:enter:V" }, TriggerProbe.Calls);
        var b = v.GetComponent<BoxCollider>()!.Bounds;
        // The last argument is the number of decimal places compared, not a second size.
        Assert.Equal(4f, b.Size.X, 4);
        _ = m;
    }

    /// <summary>
    /// The boxes overlap from the start with their centres 0.3 apart, but neither has a body.
    /// Adding a Rigidbody is enough to begin the contact on the next step.
    /// </summary>
    [Fact]
    public void Rigid_body_added_at_run_time_makes_a_body()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        Make("V", Kind.StaticTrigger, Vector3.Zero);
        var m = Make("M", Kind.StaticSolid, new Vector3(0.3f, 0, 0));
        driver.Step();
        Assert.Empty(TriggerProbe.Calls);
        m.AddComponent<Rigidbody>();
        driver.Step();
        Assert.Equal(new[] { "V:enter:M", "M:enter:V" }, TriggerProbe.Calls);
    }

    /// <summary>
    /// The height of 4 counts the caps, so the tip lies 2 from the centre: at x = 0.6 when the
    /// capsule stands at 2.6, and at 0.4 when it stands at 2.4. The sphere's default radius has to
    /// fall between those two for both checks to hold.
    /// </summary>
    [Fact]
    public void Sphere_and_capsule_shapes()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var s = new GameObject("S");
        s.AddComponent<SphereCollider>().isTrigger = true;
        s.AddComponent<TriggerProbe>();
        var c = new GameObject("C");
        c.AddComponent<Rigidbody>();
        var cap = c.AddComponent<CapsuleCollider>();
        cap.direction = CapsuleDirection.XAxis;
        cap.radius = 0.25f; cap.height = 4f;
        c.AddComponent<TriggerProbe>();
        // the capsule lies along x; its end cap reaches x = 2
        c.Transform.Position = new Vector3(2.6f, 0, 0);
        driver.Step();
        Assert.Empty(TriggerProbe.Calls);
        c.Transform.Position = new Vector3(2.4f, 0, 0);
        driver.Step();
        Assert.Equal(new[] { "S:enter:C", "C:enter:S" }, TriggerProbe.Calls);
        TriggerProbe.Calls.Clear();
        // lying along z instead, 2.4 to the side is far away
        cap.direction = CapsuleDirection.ZAxis;
        // The capsule now spans only x 2.15 to 2.65, its radius to either side. Its position is
        // unchanged, so the new direction alone must end the contact.
        driver.Step();
        Assert.Equal(new[] { "S:exit:C", "C:exit:S" }, TriggerProbe.Calls);
    }

    /// <summary>
    /// V hears first and throws, so M's line in the list proves that the step went on to the other
    /// side.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_side_still_hears()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var v = Make("V", Kind.StaticTrigger, Vector3.Zero);
        v.GetComponent<TriggerProbe>()!.onEnter = _ => throw new InvalidOperationException("boom");
        var errors = new List<string>();
        void Grab(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The handler is removed in the finally block even if the step fails; left subscribed, it
        // would go on collecting messages after this test.
        Log.Offered += Grab;
        try
        {
            Make("M", Kind.RigidSolid, Vector3.Zero);
            driver.Step();
        }
        finally { Log.Offered -= Grab; }
        Assert.Contains("M:enter:V", TriggerProbe.Calls);
        // One and the same message must name the callback, the object in quotes and the
        // exception's text. Other errors in the list do not fail the check.
        Assert.Contains(errors, e => e.Contains("OnTriggerEnter") && e.Contains("'V'") && e.Contains("boom"));
    }
}
