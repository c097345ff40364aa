/*
 * Checks CharacterController.Move and the static physics queries against shapes placed so that the
 * answers can be worked out by hand. Player builds a controller of radius 0.5 and height 2 without
 * skin, and Box a solid or trigger box with an optional turn; both create objects in the current
 * world, so each test enters its driver first. The tests then move or query and check the result
 * at once. No frame is stepped here, so moved, disabled or re-layered colliders must be seen
 * straight from their present state.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Physics;

public class ControllerAndRaycastTests
{
    /// <summary>
    /// The position is the middle of the capsule: standing on a floor at height 0 gives y = 1. The
    /// sizes are set explicitly because the expected distances depend on them.
    /// </summary>
    private static CharacterController Player(Vector3 at)
    {
        var go = new GameObject("Boy");
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.5f; cc.height = 2f; cc.skinWidth = 0f;
        return cc;
    }

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, float yaw = 0f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = Quat.Euler(0, yaw, 0);
        var b = go.AddComponent<BoxCollider>();
        b.size = size; b.isTrigger = trigger;
        return b;
    }

    [Fact]
    public void Stops_at_a_box_in_its_way()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var cc = Player(Vector3.Zero);
        Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 2, 1));
        var flags = cc.Move(new Vector3(0, 0, 10));
        // An exact match: a flag for touching above or below as well would fail.
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(4f, cc.Transform.Position.Z, 2); // wall face at 4.5, radius 0.5
        Assert.Equal(0f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Slides_along_a_wall_it_meets_at_an_angle()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var cc = Player(Vector3.Zero);
        // a long wall on the right, along z; the move pushes forward and into it
        Box("Wall", new Vector3(1.5f, 0, 0), new Vector3(1, 2, 40));
        // Twenty moves ask for 10 m forward and 6 m sideways. The wall reaches z = 20, so the
        // player is still beside it at the end and cannot slip round its edge.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.3f, 0, 0.5f));
        var p = cc.Transform.Position;
        Assert.Equal(10f, p.Z, 2);      // the forward part is kept in full
        Assert.Equal(0.5f, p.X, 2);     // stopped against the wall face at x = 1
    }

    [Fact]
    public void Slides_along_a_yaw_rotated_wall()
    {
        using var host = new HeadlessDriver();
        using var current = host.Enter();
        var cc = Player(Vector3.Zero);
        // a wall turned 45 degrees, its face the line x + z = 3 (normal toward the player)
        Box("Wall", new Vector3(2f, 0, 2f), new Vector3(20, 2, 1.4142f), yaw: 45);
        // The player runs freely to z = 3 - 0.5 * sqrt(2), about 2.29, and then meets the face.
        // After that, half of each forward push becomes z and half negative x, so x ends near
        // -3.9, well past the -1 asked for below.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, 0, 0.25f));
        var p = cc.Transform.Position;
        // kept on the face line, half a metre off it, and slid to negative x
        Assert.Equal(3f - 0.5f * MathF.Sqrt(2f), p.X + p.Z, 1);
        Assert.True(p.X < -1f, $"slid along the wall: {p}");
    }

    [Fact]
    public void Triggers_and_own_children_do_not_block_and_switched_off_does_not_move()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var cc = Player(Vector3.Zero);
        Box("Gate", new Vector3(0, 0, 3), new Vector3(4, 2, 1), trigger: true);
        var girl = Box("Girl", new Vector3(0, 0, 1), new Vector3(1, 1, 1));
        // Keeping the world position leaves the child directly in front of the player, where it
        // would block the move if children counted as obstacles.
        girl.Transform.SetParent(cc.Transform, true);
        cc.Move(new Vector3(0, 0, 6));
        Assert.Equal(6f, cc.Transform.Position.Z, 3);
        cc.Enabled = false;
        // A disabled controller answers None and stays put; it does not throw.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0, 0, 6)));
        Assert.Equal(6f, cc.Transform.Position.Z, 3);
    }

    [Fact]
    public void Starting_inside_a_solid_does_not_trap_it()
    {
        // after a ride the player can stand inside the carrier's solid box
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var cc = Player(Vector3.Zero);
        Box("Carrier", Vector3.Zero, new Vector3(3, 2, 3));
        // The box reaches 1.5 m each way from the player, and its inner faces must not cut the 5 m
        // short.
        cc.Move(new Vector3(0, 0, 5));
        Assert.Equal(5f, cc.Transform.Position.Z, 3);
    }

    [Fact]
    public void Grounded_when_pushed_up_by_the_floor()
    {
        using var host = new HeadlessDriver();
        using var current = host.Enter();
        var cc = Player(new Vector3(0, 1.05f, 0));
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The capsule's foot is 0.05 above the floor, so the drop ends after 0.05 at y = 1 while
        // the sideways 0.5 is kept whole.
        cc.Move(new Vector3(0.5f, -1f, 0));
        Assert.True(cc.IsGrounded);
        Assert.Equal(1f, cc.Transform.Position.Y, 2);
        Assert.Equal(0.5f, cc.Transform.Position.X, 2);
        // IsGrounded speaks of the latest Move: one without a downward part does not press on the
        // floor and clears it, even though the player still rests there.
        cc.Move(new Vector3(0.5f, 0, 0));
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Raycast_hits_the_nearest_and_respects_layers_and_triggers()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var far = Box("Far", new Vector3(0, 0, 10), Vector3.One);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 0, 15);
        ball.AddComponent<SphereCollider>().radius = 1f;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Without a trigger argument the cast does hit triggers, so the nearer gate wins.
        Assert.True(Heartline.Engine.Physics.Raycast(ray, out var hit));
        Assert.True(hit.Collider == near);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.Z, 4);

        Assert.True(Heartline.Engine.Physics.Raycast(ray, out hit, 100f, Heartline.Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.True(hit.Collider == far);

        // DefaultRaycastLayers leaves this layer out, while the AllLayers cast further down still
        // finds the box.
        far.GameObject.Layer = 2; // ignore-raycast layer
        Assert.True(Heartline.Engine.Physics.Raycast(ray, out hit, 100f, Heartline.Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.True(hit.Collider == ball.GetComponent<SphereCollider>());
        Assert.Equal(14f, hit.Distance, 3);
        // The ball's surface is at 15 - 1 = 14, just beyond the limit of 13.9.
        Assert.False(Heartline.Engine.Physics.Raycast(ray, out _, 13.9f, Heartline.Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

        var all = Heartline.Engine.Physics.RaycastAll(ray, 100f, Heartline.Engine.Physics.AllLayers);
        // The comparison minds the order, so RaycastAll must return its hits from near to far.
        Assert.Equal(new[] { "Near", "Far", "Ball" }, all.Select(h => h.Collider!.GameObject.Name));

        // switched off or moved away: no longer hit
        near.Enabled = false;
        far.Transform.Position = new Vector3(5, 0, 10);
        all = Heartline.Engine.Physics.RaycastAll(ray, 100f, Heartline.Engine.Physics.AllLayers);
        Assert.Equal(new[] { "Ball" }, all.Select(h => h.Collider!.GameObject.Name));
    }

    [Fact]
    public void Bounded_queries_look_near_them_and_still_see_moving_bodies()
    {
        // a short ray and a small sphere only look at the grid cells they cross; bodies are not in the grid
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // A row at z = 200 with x from -175 to 168 in steps of 7, far outside the reach of the
        // short queries.
        for (int i = 0; i < 50; i++) Box($"Far{i}", new Vector3(i * 7f - 175f, 0, 200), Vector3.One);
        var wall = Box("Wall", new Vector3(0, 0, 8), Vector3.One);
        var cart = Box("Cart", new Vector3(0, 0, 30), Vector3.One);
        cart.GameObject.AddComponent<Rigidbody>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Heartline.Engine.Physics.Raycast(ray, out var hit, 10f));
        Assert.True(hit.Collider == wall);
        wall.Enabled = false;
        Assert.False(Heartline.Engine.Physics.Raycast(ray, out _, 10f));
        // Moved without a step, and into the ray's 10 m: its face is now at 4.5.
        cart.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(Heartline.Engine.Physics.Raycast(ray, out hit, 10f));
        Assert.True(hit.Collider == cart);
        Assert.Equal(new[] { "Cart" }, Heartline.Engine.Physics.RaycastAll(ray, 10f).Select(h => h.Collider!.GameObject.Name));
        // The sphere's centre is 0.3 from the box's side at x = 0.5, within its radius of 0.5.
        Assert.Equal(new[] { cart }, Heartline.Engine.Physics.OverlapSphere(new Vector3(0.8f, 0, 5), 0.5f));
        // The boxes at x = -7, 0 and 7 have faces at most 6.5 m away; the next pair begins at
        // 13.5, beyond the radius of 8.
        Assert.Equal(3, Heartline.Engine.Physics.OverlapSphere(new Vector3(0, 0, 200), 8f).Length);
    }

    /// <summary>
    /// The ray starts at z = -startZ. In the last row it passes 0.8 above the core's end, where a
    /// cap of radius 1 is sqrt(1 - 0.64) = 0.6 deep, so the distance is 3 - 0.6 = 2.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, true, 2f)]     // capsule side
    [InlineData(0f, 5f, 3f, false, 0f)]    // passes over the top
    [InlineData(0f, 1.8f, 3f, true, 2.4f)] // meets the upper cap at z = -0.6
    public void Raycast_against_a_capsule(float x, float y, float startZ, bool hits, float distance)
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var go = new GameObject("Cap");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 1f; cap.height = 4f; // core from y -1 to 1
        var ray = new Ray(new Vector3(x, y, -startZ), Vector3.UnitZ);
        bool hit = Heartline.Engine.Physics.Raycast(ray, out var h, 100f);
        Assert.Equal(hits, hit);
        // A miss has no distance to compare, so the last value of the missing row is not read.
        if (hits) Assert.Equal(distance, h.Distance, 1);
    }

    [Fact]
    public void Overlap_and_closest_point_follow_rotation()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var box = Box("Turned", Vector3.Zero, new Vector3(2, 2, 2), yaw: 45);
        // a point on the x axis: the turned box's corner lies at x = 1.414
        var p = box.ClosestPoint(new Vector3(5, 0, 0));
        // Half the diagonal of a 2 m square; a box that ignored its rotation would answer 1.
        Assert.Equal(MathF.Sqrt(2f), p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(new Vector3(0.5f, 0, 0), box.ClosestPoint(new Vector3(0.5f, 0, 0))); // inside: the point itself
        // The sphere reaches in to x = 1.4, just past the corner at 1.414; an unturned face at x =
        // 1 would be missed.
        Assert.Single(Heartline.Engine.Physics.OverlapSphere(new Vector3(1.9f, 0, 0), 0.5f));
        // Along this diagonal the turned face is 1 m from the centre and the sphere's centre about
        // 1.7, a gap of 0.7 against a radius of 0.3. The axis-aligned bounds reach 1.414 both
        // ways, so a test on bounds alone would report a hit.
        Assert.Empty(Heartline.Engine.Physics.OverlapSphere(new Vector3(1.2f, 0, 1.2f), 0.3f)); // in the bounds' corner only
    }
}
