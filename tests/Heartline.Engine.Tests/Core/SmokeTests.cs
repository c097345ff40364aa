/*
 * Covers a few basics: script lifecycle with destruction at the end of the frame, Euler angle
 * conventions, and copying a template. The two Euler tests need no world; the others enter a
 * driver's world first. Linker records, from inside Awake, what a copied script can already see.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void Lifecycle_and_deferred_destroy()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        // Drops lines that earlier tests left in the shared journal.
        Journal.Take();
        var go = new GameObject("a");
        var r = go.AddComponent<Rec>();
        driver.Step();
        EngineObject.Destroy(go);
        Assert.True(go != null);
        driver.Step();
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null, and its components with it.
        Assert.True(go == null);
        Assert.True(r == null);
        // Asked between frames: the next frame gives it no Update, only its disable and destroy at the end.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Journal.Take());
    }

    /// <summary>
    /// Angles are degrees in x, y, z order: a yaw of 90 turns +Z to +X, and a pitch of 90 turns it
    /// to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, Quat.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4); Assert.Equal(fy, f.Y, 4); Assert.Equal(fz, f.Z, 4);
    }

    /// <summary>
    /// Inputs lie in 0 to 360, and that is the form expected back: 350 must not return as -10.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.Equal(x, e.X, 2); Assert.Equal(y, e.Y, 2); Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Parent_child_world_pose_and_clone_remap()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var root = GameObject.CreateTemplate("root");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(root.Transform, false);
        // One unit ahead of the root. The copy's yaw of 90 degrees turns this offset to +X, so the
        // copied child ends at x = 5 + 1 = 6.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var rec = root.AddComponent<Linker>();
        rec.target = child.Transform;
        var copy = EngineObject.Instantiate(root, new Vector3(5, 0, 0), Quat.Euler(0, 90, 0));
        var link = copy.GetComponent<Linker>()!;
        Assert.NotSame(child.Transform, link.target);
        Assert.Same(copy.Transform.GetChild(0), link.target);
        var p = link.target!.Position;
        Assert.Equal(6f, p.X, 4); Assert.Equal(0f, p.Z, 4);
        Assert.True(link.woke);
    }

    private sealed class Linker : ScriptBehaviour
    {
        public Transform? target;
        [NonSerialized] public bool woke;
        /// <summary>
        /// Shows that links and pose are in place before Awake. With the position but not the
        /// rotation applied, the child would be at x = 5, below the 5.5 limit.
        /// </summary>
        protected internal override void Awake() => woke = target != null && target.Position.X > 5.5f;
    }
}
