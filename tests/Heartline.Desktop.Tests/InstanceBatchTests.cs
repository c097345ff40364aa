/*
 * Checks how InstanceBatches sorts added shapes into groups that can be drawn together, and how
 * those groups live on from frame to frame. Add either appends a matrix to a matching group or
 * opens a new one, and Clear starts the next frame.
 */
using System.Numerics;
using Heartline.Desktop.Rendering;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public class InstanceBatchTests
{
    [Fact]
    public void Shapes_group_by_everything_that_changes_the_draw()
    {
        var b = new InstanceBatches();
        var pink = new Color32(255, 90, 130);
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink, 0.5f, false, Matrix4x4.Identity);
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink, 0.5f, false, Matrix4x4.CreateTranslation(1, 0, 0));
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Coarse, pink, 0.5f, false, Matrix4x4.Identity);           // coarse mesh
        b.Add(PrimitiveMesh.Cube, MeshDetail.Full, pink, 0.5f, false, Matrix4x4.Identity);            // other mesh
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink with { A = 128 }, 0.5f, false, Matrix4x4.Identity); // alpha
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink, 0.9f, false, Matrix4x4.Identity);          // gloss
        b.Add(PrimitiveMesh.Sphere, MeshDetail.Full, pink, 0.5f, true, Matrix4x4.Identity);           // unlit
        // Seven shapes make six groups: the first two differ only in their matrix, which is not
        // part of the key.
        Assert.Equal(6, b.All.Count);
        var first = b.All[0];
        Assert.Equal(2, first.Count);
        // M41 holds the x translation, so this also shows that matrices keep the order in which
        // they were added.
        Assert.Equal(1f, first.Transforms[1].M41);
    }

    [Fact]
    public void Groups_are_reused_across_frames_and_grow_without_losing_matrices()
    {
        var b = new InstanceBatches();
        for (int i = 0; i < 100; i++) b.Add(PrimitiveMesh.Cube, MeshDetail.Full, Color32.White, 0.2f, false, Matrix4x4.CreateTranslation(i, 0, 0));
        var batch = Assert.Single(b.All);
        Assert.Equal(100, batch.Count);
        for (int i = 0; i < 100; i++) Assert.Equal(i, batch.Transforms[i].M41);
        b.Clear();
        // Clear empties the group but keeps the object, which the next matching Add fills again.
        Assert.Equal(0, batch.Count);
        b.Add(PrimitiveMesh.Cube, MeshDetail.Full, Color32.White, 0.2f, false, Matrix4x4.Identity);
        Assert.Same(batch, Assert.Single(b.All));
    }

    [Fact]
    public void Colour_animations_do_not_pile_up_groups()
    {
        var b = new InstanceBatches();
        for (int frame = 0; frame < 3000; frame++)
        {
            b.Clear();
            // The two bytes spell out the frame number, so 3000 frames give 3000 different
            // colours: frame 700 becomes (188, 2, 0), as 700 = 2 * 256 + 188. Without some
            // eviction, 3000 groups would remain.
            b.Add(PrimitiveMesh.Heart, MeshDetail.Full, new Color32((byte)(frame % 256), (byte)(frame / 256), 0), 0.5f, false, Matrix4x4.Identity);
        }
        Assert.True(b.All.Count <= 1100, $"{b.All.Count} groups kept");
    }
}
