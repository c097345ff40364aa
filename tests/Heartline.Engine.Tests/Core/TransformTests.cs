/*
 * Checks transform arithmetic and hierarchy: reparenting with the world or the local pose kept,
 * conversion between local and world space, and lookup and order of children. Each test builds a
 * small tree in its own entered world and never steps it, so results have to be right as soon as a
 * property is set. The two Near helpers absorb rounding error and print both values on failure.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations, not by components, since a quaternion and its
    /// negation stand for the same rotation.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Quat.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_one_as_asked()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = new GameObject("T").Transform;
        t.Position = new Vector3(10, 0, 4);
        t.Rotation = Quat.Euler(0, 45, 0);

        // The world pose stays by default, so the local values are recomputed: the parent's scale
        // of 2 gives a local scale of 0.5, and the offset of 4 is halved as well.
        t.SetParent(parent);
        Near(new Vector3(10, 0, 4), t.Position);
        Near(Quat.Euler(0, 45, 0), t.Rotation);
        Near(Vector3.One, t.LossyScale);
        Near(new Vector3(-2, 0, 0), t.LocalPosition); // 4 forward in the world is 2 units along the parent's -x
        Near(new Vector3(0.5f, 0.5f, 0.5f), t.LocalScale);

        var u = new GameObject("U").Transform;
        u.LocalPosition = new Vector3(0, 0, 1);
        // Here the local pose stays and the object jumps: one unit of local z, doubled by the
        // scale and turned to +X by the yaw, puts it at x = 10 + 2 = 12.
        u.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), u.LocalPosition);
        Near(new Vector3(12, 0, 0), u.Position);

        // moving the parent moves the children; the version tells systems that it happened
        uint before = t.Version;
        parent.Position += new Vector3(0, 5, 0);
        Near(new Vector3(10, 5, 4), t.Position);
        // Checked for inequality alone: what counts is that the version changed, not by how much.
        Assert.NotEqual(before, t.Version);

        t.SetParent(null);
        Near(new Vector3(10, 5, 4), t.Position);
        Near(Quat.Euler(0, 45, 0), t.Rotation);
        // u is a child of parent, so this would close a loop in the tree; it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(u));
    }

    [Fact]
    public void Points_and_directions_round_trip_and_axes_follow_rotation()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var t = new GameObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = Quat.Euler(30, 60, 10);
        // Unequal scale makes the round trip demanding: the inverse has to undo scale axis by
        // axis, and after undoing the rotation.
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.3f, -4, 7);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        Near(t.TransformDirection(Vector3.UnitZ), t.Forward);
        Near(t.TransformDirection(Vector3.UnitX), t.Right);
        Near(t.TransformDirection(Vector3.UnitY), t.Up);

        // The target differs from the position in z alone, so the object turns to face -Z. The
        // earlier 10 degrees of roll must be gone, as Up is world up again.
        t.LookAt(new Vector3(1, 2, -10));
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Find_and_sibling_order()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var root = new GameObject("Root").Transform;
        var a = new GameObject("A").Transform; a.SetParent(root);
        var b = new GameObject("B").Transform; b.SetParent(root);
        var c = new GameObject("C").Transform; c.SetParent(b);
        Assert.Same(c, root.Find("B/C"));
        Assert.Null(root.Find("B/X"));
        Assert.Null(root.Find("C")); // direct children only, unless a path is given
        b.SetAsFirstSibling();
        // b was added second, so its place in front comes from SetAsFirstSibling.
        Assert.Equal(new[] { b, a }, root.Children);
        Assert.Equal(0, b.GetSiblingIndex());
        // c is a grandchild of root, so this looks further up than the direct parent.
        Assert.True(c.IsChildOf(root));
        Assert.Same(root, c.Root);
    }
}
