/*
 * Makes one change at a time to a collider and checks that it shows in the trigger messages of the
 * next step, and in ray casts, overlaps and controller moves without any step. Volume builds a
 * trigger box and Walker a character controller, both carrying a TriggerProbe that logs contacts
 * as "Gate:enter:Boy". Those messages gather in a static list, so tests start with Fresh, which
 * empties it, and then enter the driver before creating objects. Most tests step the scene first,
 * so that the later edit is the sole reason for a new result.
 */
using System.Numerics;
using PhysicsApi = Heartline.Engine.Physics;

namespace Heartline.Engine.Tests.Physics;

/// <summary>
/// The physics scene only brings changed colliders up to date; these check that every kind of change is
/// heard by the next step or query: a still collider moved or edited by a script, a parent moved, a body
/// appearing or going above a collider.
/// </summary>
public class ChangeTests
{
    private static HeadlessDriver Fresh()
    {
        var d = new HeadlessDriver();
        TriggerProbe.Calls.Clear();
        return d;
    }

    private static GameObject Volume(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        go.AddComponent<TriggerProbe>();
        return go;
    }

    /// <summary>
    /// With no skin, stopping distances are plain sums of face position and radius.
    /// </summary>
    private static GameObject Walker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<CharacterController>().skinWidth = 0f;
        go.AddComponent<TriggerProbe>();
        return go;
    }

    /// <summary>
    /// Seven routes to the same end: the gate, first spanning z 3.5 to 4.5, comes to cover the
    /// player at z = 0.
    /// </summary>
    public enum Edit { MoveIt, MoveParent, Reparent, Size, Center, Scale, Rotate }

    [Theory]
    [InlineData(Edit.MoveIt)]
    [InlineData(Edit.MoveParent)]
    [InlineData(Edit.Reparent)]
    [InlineData(Edit.Size)]
    [InlineData(Edit.Center)]
    [InlineData(Edit.Scale)]
    [InlineData(Edit.Rotate)]
    public void A_still_volume_changed_by_a_script_meets_a_body_standing_still(Edit edit)
    {
        // the player stands at z = 0; a gate 4 m ahead has been still for a while before a script changes it
        using var driver = Fresh();
        using var current = driver.Enter();
        // The holder shares the gate's position, so once attached the gate has local position zero
        // and later follows the holder exactly to the origin.
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(0, 0, 4);
        var gate = Volume("Gate", new Vector3(0, 0, 4), new Vector3(1, 2, 1));
        gate.Transform.SetParent(holder.Transform);
        var box = gate.GetComponent<BoxCollider>()!;
        var elsewhere = new GameObject("Elsewhere");
        Walker("Boy", Vector3.Zero);
        driver.Step(30);
        Assert.Empty(TriggerProbe.Calls);
        // 4 minus half the depth of 1. It also proves that SetParent kept the world position;
        // otherwise the gate would sit at z = 8.
        Assert.Equal(3.5f, box.Bounds.Min.Z, 4);

        switch (edit)
        {
            case Edit.MoveIt: gate.Transform.Position = Vector3.Zero; break;
            case Edit.MoveParent: holder.Transform.Position = Vector3.Zero; break;
            case Edit.Reparent:
                // The new parent stands at -4 and the gate keeps its local position of zero, which
                // puts it at -4; the local 4 set next brings it to -4 + 4 = 0.
                elsewhere.Transform.Position = new Vector3(0, 0, -4);
                gate.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
                gate.Transform.LocalPosition = new Vector3(0, 0, 4);
                break;
            // Nine metres deep around z = 4 reaches from -0.5 to 8.5. The Scale case covers the
            // same span with the size left at 1.
            case Edit.Size: box.size = new Vector3(1, 2, 9); break;
            // The transform stays at 4; the box alone shifts to 4 - 4 = 0.
            case Edit.Center: box.center = new Vector3(0, 0, -4); break;
            case Edit.Scale: gate.Transform.LocalScale = new Vector3(1, 1, 9); break;
            case Edit.Rotate:
                box.size = new Vector3(1, 2, 1); // a long thin gate across, turned to lie along the track
                gate.Transform.LocalScale = new Vector3(9, 1, 1);
                // Takes in the scaling first, so that the rotation is the one pending change. The
                // gate now spans x -4.5 to 4.5 but still z 3.5 to 4.5; the quarter turn swaps
                // these extents and gives z -0.5 to 8.5.
                driver.Step();
                Assert.Empty(TriggerProbe.Calls);
                gate.Transform.Rotation = Quat.Euler(0, 90, 0);
                break;
        }
        // a query in the same frame already sees it
        Assert.Contains(box, PhysicsApi.OverlapSphere(Vector3.Zero, 0.5f));
        driver.Step();
        Assert.Equal(new[] { "Gate:enter:Boy", "Boy:enter:Gate" }, TriggerProbe.Calls);
        // A lasting contact must not report enter again, so the count stays at one message per
        // side.
        driver.Step(30);
        Assert.Equal(2, TriggerProbe.Calls.Count);
    }

    [Fact]
    public void Edits_of_each_shape_kind_reach_ray_casts_at_once()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        var sphere = new GameObject("Sphere").AddComponent<SphereCollider>();
        var capsule = new GameObject("Capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(0, 0, 20);
        driver.Step();
        Assert.True(PhysicsApi.Raycast(ray, out var hit));
        // From z = -10 to the front of a sphere of default radius 0.5: 10 - 0.5. No step is taken
        // after this point, so each cast must pick up the edit just before it.
        Assert.Equal(9.5f, hit.Distance, 3);

        sphere.radius = 2f;
        Assert.True(PhysicsApi.Raycast(ray, out hit));
        Assert.Equal(8f, hit.Distance, 3);

        // Turned into a trigger, the sphere is skipped by casts that ignore triggers, and the
        // capsule behind it answers: 30 - 0.5 = 29.5.
        sphere.isTrigger = true;
        Assert.True(PhysicsApi.Raycast(ray, out hit, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.True(hit.Collider == capsule);
        Assert.Equal(29.5f, hit.Distance, 3);

        capsule.direction = CapsuleDirection.ZAxis; // its 2 m length now lies along the ray
        Assert.True(PhysicsApi.Raycast(ray, out hit, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(29f, hit.Distance, 3);
        // Half of 6 m lies in front of the centre: 30 - 3 = 27.
        capsule.height = 6f;
        Assert.True(PhysicsApi.Raycast(ray, out hit, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(27f, hit.Distance, 3);
        // The straight core grows to 2.9 m each way while the cap shrinks to 0.1, so the tip stays
        // 3 m from the centre and the distance does not change.
        capsule.radius = 0.1f; // the ray runs down the axis: the tip comes forward to the core's end
        Assert.True(PhysicsApi.Raycast(ray, out hit, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(27f, hit.Distance, 3);
        capsule.center = new Vector3(5, 0, 0);
        Assert.False(PhysicsApi.Raycast(ray, out _, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void A_controller_is_stopped_by_a_wall_a_script_moved_into_its_way_this_frame()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var cc = Walker("Boy", Vector3.Zero).GetComponent<CharacterController>()!;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(10, 0, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 2, 1);
        driver.Step(10);
        // No step separates this move from cc.Move, which must find the wall's new place by
        // itself: face at 4.5, less the radius of 0.5, gives 4.
        wall.Transform.Position = new Vector3(0, 0, 5);
        cc.Move(new Vector3(0, 0, 10));
        Assert.Equal(4f, cc.Transform.Position.Z, 2);
        // The wall now spans z 3.5 to 4.5 around the controller at 4. A solid it already overlaps
        // does not hold it, so it gets the full 10 m and ends at 14.
        wall.GetComponent<BoxCollider>()!.center = new Vector3(0, 0, -1); // now overlapping it: it walks out
        cc.Move(new Vector3(0, 0, 10));
        Assert.Equal(14f, cc.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_body_appearing_above_a_still_collider_makes_it_meet_volumes_and_going_makes_it_still_again()
    {
        // a prop resting inside a zone: no contact until its parent becomes a rigid body, none after it stops being one
        using var driver = Fresh();
        using var current = driver.Enter();
        Volume("Zone", Vector3.Zero, new Vector3(4, 2, 4));
        var cart = new GameObject("Cart");
        var prop = new GameObject("Prop");
        prop.Transform.SetParent(cart.Transform, false);
        var box = prop.AddComponent<BoxCollider>();
        prop.AddComponent<TriggerProbe>();
        // Two overlapping colliders with no body or controller between them report nothing.
        driver.Step(5);
        Assert.Empty(TriggerProbe.Calls);
        Assert.Null(box.Body);

        var body = cart.AddComponent<Rigidbody>();
        // Body names the GameObject that carries the Rigidbody, here the parent, and is right
        // before any step has run.
        Assert.True(box.Body == cart);
        driver.Step();
        Assert.Equal(new[] { "Zone:enter:Prop", "Prop:enter:Zone" }, TriggerProbe.Calls);

        TriggerProbe.Calls.Clear();
        EngineObject.Destroy(body);
        // Destruction takes effect during a frame, so Body is checked after stepping. Three steps
        // also show that the exit is reported once.
        driver.Step(3);
        Assert.Null(box.Body);
        Assert.Equal(new[] { "Zone:exit:Prop", "Prop:exit:Zone" }, TriggerProbe.Calls);
    }

    [Fact]
    public void A_moving_body_still_enters_and_leaves_many_still_volumes()
    {
        // a row of pickups nobody touches, walked through by the player: each fires once on entry and once on exit
        using var driver = Fresh();
        using var current = driver.Enter();
        // Centres run from z = 5 to 62, 3 m apart. Box and walker touch over 2 m of travel, about
        // ten frames at 0.2 m, so no pickup is jumped over and one is left before the next is met.
        for (int i = 0; i < 20; i++) Volume($"P{i}", new Vector3(0, 0, 5 + i * 3), Vector3.One);
        var boy = Walker("Boy", Vector3.Zero).GetComponent<CharacterController>()!;
        for (int f = 0; f < 600; f++)
        {
            boy.Move(new Vector3(0, 0, 0.2f));
            driver.Step();
        }
        for (int i = 0; i < 20; i++)
        {
            Assert.Single(TriggerProbe.Calls, c => c == $"P{i}:enter:Boy");
            Assert.Single(TriggerProbe.Calls, c => c == $"P{i}:exit:Boy");
        }
        // 20 volumes, an enter and an exit for each, logged by both sides: 20 * 2 * 2.
        Assert.Equal(80, TriggerProbe.Calls.Count);
    }

    [Fact]
    public void A_collider_switched_off_while_changed_comes_back_where_it_is_now()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var gate = Volume("Gate", new Vector3(0, 0, 10), Vector3.One);
        var box = gate.GetComponent<BoxCollider>()!;
        Walker("Boy", Vector3.Zero);
        driver.Step();
        // Left unprocessed when the collider goes off in the next line. The later move and resize
        // happen while it is off, so a remembered z = 20 would show up as wrong bounds below.
        gate.Transform.Position = new Vector3(0, 0, 20);
        box.Enabled = false;
        gate.Transform.Position = Vector3.Zero;
        box.size = new Vector3(2, 2, 2);
        driver.Step();
        Assert.Empty(TriggerProbe.Calls);
        // Bounds must be right before the next step: centre 0 less half of the new size 2 gives
        // -1.
        box.Enabled = true;
        Assert.Equal(-1f, box.Bounds.Min.Z, 4);
        driver.Step();
        Assert.Equal(new[] { "Gate:enter:Boy", "Boy:enter:Gate" }, TriggerProbe.Calls);
    }
}
