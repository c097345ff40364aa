using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

/// <summary>
/// Blob shadows keep each shape's ground between frames: these check that a kept ground is never a stale one
/// (the shape moved, the ground moved, changed colour or went away, another world) and that still shapes are
/// not searched again.
/// </summary>
public class ShadowBlobTests
{
    // a camera above and behind the origin, looking down the track (+Z)
    private static readonly ViewFrustum View = ViewFrustum.From(new Vector3(0f, 6f, -10f),
        Quaternion.CreateFromYawPitchRoll(0f, 25f * MathF.PI / 180f, 0f), 60f, 9f / 16f, 0.1f, 200f);
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0f, -1f, 0f));

    private static ShadowBlobs NewBlobs() =>
        new(kind => kind == PrimitiveMesh.Plane ? new Vector3(5f, 0f, 5f) : new Vector3(0.5f, kind is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? 1f : 0.5f, 0.5f));

    private static MeshRenderer Shape(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color32? color = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        if (color is { } c) r.color = c;
        return r;
    }

    private static List<ShadowBlob> Frame(ShadowBlobs blobs)
    {
        var list = new List<ShadowBlob>();
        blobs.Find(View, Light, list);
        return list;
    }

    [Fact]
    public void Still_shapes_keep_their_ground_and_moved_ones_find_the_new_one()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var green = new Color32(90, 200, 90);
        Shape("ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(4f, 1f, 4f), green);
        var slab = Shape("slab", PrimitiveMesh.Cube, new Vector3(3f, 0.5f, 5f), new Vector3(2f, 0.2f, 2f), new Color32(250, 120, 160));
        var ball = Shape("ball", PrimitiveMesh.Sphere, new Vector3(0f, 0.6f, 5f), Vector3.One);
        Shape("tree", PrimitiveMesh.Cylinder, new Vector3(-3f, 1f, 8f), Vector3.One);
        var blobs = NewBlobs();

        var first = Frame(blobs);
        Assert.Equal(2, first.Count);
        Assert.Equal(2, blobs.SearchesLastFrame);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(first, Frame(blobs));
            Assert.Equal(0, blobs.SearchesLastFrame); // nothing moved: no search
        }

        // the ball rolls onto the slab: only it searches, and its blob lies on the slab, in the slab's colour
        ball.Transform.Position = new Vector3(3f, 1.2f, 5f);
        var moved = Frame(blobs);
        Assert.Equal(1, blobs.SearchesLastFrame);
        var onSlab = Assert.Single(moved, b => MathF.Abs(b.Center.X - 3f) < 0.01f);
        Assert.Equal(0.6f + 0.02f, onSlab.Center.Y, 3);
        Assert.Equal(slab.color, onSlab.Ground);
        Assert.Equal(first.Single(b => b.Center.X < -2f), moved.Single(b => b.Center.X < -2f));
    }

    [Fact]
    public void A_kept_ground_follows_the_ground_when_it_moves_fades_or_goes()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var green = new Color32(90, 200, 90);
        Shape("ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(4f, 1f, 4f), green);
        var slab = Shape("slab", PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 5f), new Vector3(2f, 0.2f, 2f), new Color32(250, 120, 160));
        Shape("ball", PrimitiveMesh.Sphere, new Vector3(0f, 1.5f, 5f), Vector3.One);
        var blobs = NewBlobs();
        Assert.Equal(0.62f, Assert.Single(Frame(blobs)).Center.Y, 3);

        // the slab rises: the still ball's blob rises with it
        slab.Transform.Position = new Vector3(0f, 0.8f, 5f);
        Assert.Equal(0.92f, Assert.Single(Frame(blobs)).Center.Y, 3);

        // the slab takes another colour: the blob is tinted by it
        slab.color = new Color32(120, 120, 250);
        Assert.Equal(slab.color, Assert.Single(Frame(blobs)).Ground);

        // see-through ground takes no shadow: the blob falls to the plane below
        slab.color = new Color32(120, 120, 250, 100);
        var through = Assert.Single(Frame(blobs));
        Assert.Equal(0.02f, through.Center.Y, 3);
        Assert.Equal(green, through.Ground);

        // solid again, then gone: on the slab, then back on the plane
        slab.color = new Color32(120, 120, 250);
        Assert.Equal(0.92f, Assert.Single(Frame(blobs)).Center.Y, 3);
        slab.GameObject.SetActive(false);
        Assert.Equal(0.02f, Assert.Single(Frame(blobs)).Center.Y, 3);
        for (int i = 0; i < 3; i++) Assert.Equal(green, Assert.Single(Frame(blobs)).Ground);
    }

    [Fact]
    public void Shapes_that_turn_flat_become_ground_and_another_world_starts_afresh()
    {
        var blobs = NewBlobs();
        using (var driver = new HeadlessDriver())
        using (driver.Enter())
        {
            Shape("ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(4f, 1f, 4f));
            var board = Shape("board", PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 5f), new Vector3(0.2f, 2f, 2f));
            Shape("ball", PrimitiveMesh.Sphere, new Vector3(0f, 2f, 5f), Vector3.One);
            Assert.Equal(2, Frame(blobs).Count); // the upright board casts, the ball casts onto the plane
            // the board is laid down: now it is ground, and the ball's blob lies on it
            board.Transform.LocalScale = new Vector3(2f, 0.2f, 2f);
            Assert.Equal(0.62f, Assert.Single(Frame(blobs)).Center.Y, 3);
        }
        using (var next = new HeadlessDriver())
        using (next.Enter())
        {
            // the same number of renderers in a new world: nothing of the old one is kept
            Shape("ground", PrimitiveMesh.Plane, new Vector3(0f, -1f, 0f), new Vector3(4f, 1f, 4f));
            Shape("board", PrimitiveMesh.Cube, new Vector3(5f, 0.5f, 15f), Vector3.One);
            Shape("ball", PrimitiveMesh.Sphere, new Vector3(1f, 0f, 6f), Vector3.One);
            for (int i = 0; i < 3; i++)
            {
                var frame = Frame(blobs);
                Assert.Equal(2, frame.Count);
                Assert.All(frame, b => Assert.Equal(-0.98f, b.Center.Y, 3));
            }
        }
    }
}
