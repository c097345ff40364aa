/*
 * Drives InstanceBatches through its frame cycle: Add for each shape, SortFrontToBack, read the
 * result, then Clear before the next frame. Shapes that can go out in one draw share a group, and
 * colour does not split a group. After the sort, Ordered lists the groups by their nearest shape,
 * Instances gives a group's matrices nearest first, and Colours holds the matching colours from
 * the group's Start on. Many tests put the depth or an index into a matrix's translation, so that
 * reading M41 back shows which shape landed where.
 */
using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public class InstanceBatchTests
{
    [Fact]
    public void Shapes_group_by_everything_that_changes_the_draw_and_keep_their_own_colours()
    {
        var b = new InstanceBatches();
        Color32 pink = new(255, 90, 130), green = new(40, 200, 90);
        // Depths 1.2 and 1.1 share a distance band, so this shape and the next can form one group.
        // The farther one is added first, so the sort has to swap them.
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink, 0.5f, false, Matrix4x4.CreateTranslation(2, 0, 0), depth: 1.2f);
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, green, 0.5f, false, Matrix4x4.CreateTranslation(1, 0, 0), depth: 1.1f); // colour: same draw
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Coarse, pink, 0.5f, false, Matrix4x4.Identity);           // coarse mesh
        b.Add(PrimitiveMesh.Cube, MeshDetail.Full, pink, 0.5f, false, Matrix4x4.Identity);            // other mesh
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink with { A = 128 }, 0.5f, false, Matrix4x4.Identity); // alpha
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink, 0.9f, false, Matrix4x4.Identity);          // gloss
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink, 0.5f, true, Matrix4x4.Identity);           // unlit
        // Seven shapes make six groups: the first two differ only in colour and position, while
        // each of the others changes something that needs a draw of its own.
        Assert.Equal(6, b.All.Count);
        var first = b.All[0];
        Assert.Equal(2, first.Count);
        b.SortFrontToBack();
        // nearest first, and each colour stays with its own matrix
        Assert.Equal(1f, b.Instances(first)[0].M41);
        // Start is the group's offset into the colour list shared by the groups, so Colours[Start
        // + i] belongs to Instances(group)[i]. Sorting the matrices without the colours would give
        // the green shape's place to pink.
        Assert.Equal(green, b.Colours[first.Start]);
        Assert.Equal(2f, b.Instances(first)[1].M41);
        Assert.Equal(pink, b.Colours[first.Start + 1]);
    }

    [Fact]
    public void Groups_are_reused_across_frames_and_grow_without_losing_matrices()
    {
        var b = new InstanceBatches();
        // one distance band (16 to 21 m): one group
        for (int i = 0; i < 100; i++) b.Add(PrimitiveMesh.Cube, MeshDetail.Full, Color32.White, 0.2f, false, Matrix4x4.CreateTranslation(i, 0, 0), depth: 16f + i * 0.05f);
        var batch = Assert.Single(b.All);
        Assert.Equal(100, batch.Count);
        b.SortFrontToBack();
        // Depth rises with i, from 16 to 20.95, so sorted order equals the order of adding and
        // matrix i must still carry x = i. A matrix lost or moved while the storage grew would
        // show here.
        for (int i = 0; i < 100; i++) Assert.Equal(i, b.Instances(batch)[i].M41);
        b.Clear();
        // Clear empties the group but keeps the object, so a reference held from the last frame
        // now reads a count of zero.
        Assert.Equal(0, batch.Count);
        b.Add(PrimitiveMesh.Cube, MeshDetail.Full, Color32.White, 0.2f, false, Matrix4x4.Identity, depth: 16f);
        // Same mesh, detail, gloss, alpha and band as before, so the emptied group is filled again
        // instead of a second one being made.
        Assert.Same(batch, Assert.Single(b.All));
    }

    [Fact]
    public void Far_shapes_of_a_near_kind_are_drawn_in_their_own_turn()
    {
        var b = new InstanceBatches();
        var white = Color32.White;
        // The two cubes differ only in position and depth. At 2 and 60 they fall in different
        // distance bands and form two groups, which lets the sphere at 10 be drawn between them.
        b.Add(PrimitiveMesh.Cube, MeshDetail.Full, white, 0.2f, false, Matrix4x4.CreateTranslation(2, 0, 0), depth: 2);
        b.Add(PrimitiveMesh.Cube, MeshDetail.Full, white, 0.2f, false, Matrix4x4.CreateTranslation(60, 0, 0), depth: 60);
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, white, 0.2f, false, Matrix4x4.CreateTranslation(10, 0, 0), depth: 10);
        b.SortFrontToBack();
        // near cube, then the sphere, then the far cube: not the far cube with the near one
        Assert.Equal(new[] { 2f, 10f, 60f }, b.Ordered.Select(g => b.Instances(g)[0].M41).ToArray());
    }

    [Fact]
    public void Colour_animations_do_not_pile_up_groups()
    {
        var b = new InstanceBatches();
        for (int frame = 0; frame < 3000; frame++)
        {
            b.Clear();
            // The two colour bytes encode the frame number, so no colour repeats in 3000 frames:
            // frame 700 gives (188, 2). If colour split the groups, there could be 3000 of them.
            b.Add(PrimitiveMesh.Heart, MeshDetail.Full, new Color32((byte)(frame % 256), (byte)(frame / 256), 0), 0.5f, false, Matrix4x4.Identity);
        }
        Assert.True(b.All.Count <= 1100, $"{b.All.Count} groups kept");
    }

    [Fact]
    public void Interleaved_groups_are_laid_out_apart_nearest_first_each()
    {
        var b = new InstanceBatches();
        var red = new Color32(255, 0, 0);
        // added alternately, far to near for the cubes, mixed for the spheres, all in one distance band
        float[] cubeDepths = { 11, 10.5f, 10 }, sphereDepths = { 9.5f, 10.8f, 9 };
        for (int i = 0; i < 3; i++)
        {
            // The y translation marks the kind, 0 for cubes and 1 for spheres, so a matrix that
            // strays into the other group's range can be recognised by M42.
            b.Add(PrimitiveMesh.Cube, MeshDetail.Full, red, 0f, false, Matrix4x4.CreateTranslation(cubeDepths[i], 0, 0), cubeDepths[i]);
            b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, red, 0f, false, Matrix4x4.CreateTranslation(sphereDepths[i], 1, 0), sphereDepths[i]);
        }
        b.SortFrontToBack();
        Assert.Equal(2, b.Ordered.Count);
        var sphere = b.Ordered[0]; // its nearest (9) is nearer than the cubes' (10)
        Assert.Equal(PrimitiveMesh.Sphere, sphere.Mesh);
        Assert.Equal(new[] { 9f, 9.5f, 10.8f }, ToX(b.Instances(sphere)));
        Assert.Equal(new[] { 10f, 10.5f, 11f }, ToX(b.Instances(b.Ordered[1])));
        Assert.True(b.Instances(b.Ordered[1]).ToArray().All(m => m.M42 == 0f), "a cube's matrix landed among the spheres'");

        static float[] ToX(ReadOnlySpan<Matrix4x4> span) => span.ToArray().Select(m => m.M41).ToArray();
    }

    [Fact]
    public void Frames_of_changing_views_and_colours_allocate_nothing_once_reserved_for_the_scene()
    {
        var b = new InstanceBatches();
        // Has to cover the fullest frame. That is frame 535, where 535 * 37 % 1800 = 1795 gives
        // 1995 shapes, and the four hearts make 1999.
        b.Reserve(2000);
        void Frame(int f)
        {
            b.Clear();
            // the view's crowd changes from frame to frame, a few shapes change colour every frame
            int shown = 200 + (f * 37) % 1800;
            for (int i = 0; i < shown; i++)
                b.Add(i % 3 == 0 ? PrimitiveMesh.Sphere : PrimitiveMesh.Cube, MeshDetail.Full, new Color32((byte)(i % 7), 0, 0), 0.3f, false, Matrix4x4.Identity, depth: i);
            for (int i = 0; i < 4; i++)
                b.Add(PrimitiveMesh.Heart, MeshDetail.Full, new Color32((byte)f, (byte)i, 200), 0.3f, false, Matrix4x4.Identity, depth: f);
            b.SortFrontToBack();
        }
        // Runs before the first reading so that one-time allocations are not counted. It reaches
        // only depth 199, so later frames still meet new distance bands and must get those groups
        // without allocating.
        Frame(0);
        // Counts this thread's allocations alone, so tests running in parallel cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f < 600; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
