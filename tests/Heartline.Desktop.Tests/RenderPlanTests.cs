using System.Numerics;
using Heartline.Desktop.Rendering;

namespace Heartline.Desktop.Tests;

/// <summary>The renderer's per-frame decisions that need no window: detail by size, where a frame is flushed, what the fog hides.</summary>
public class RenderPlanTests
{
    [Theory]
    [InlineData(500f, MeshDetail.Full)]
    [InlineData(90f, MeshDetail.Full)]
    [InlineData(89.9f, MeshDetail.Medium)]
    [InlineData(28f, MeshDetail.Medium)]
    [InlineData(27.9f, MeshDetail.Coarse)]
    [InlineData(16f, MeshDetail.Coarse)]
    [InlineData(15.9f, MeshDetail.Tiny)]
    [InlineData(4f, MeshDetail.Tiny)]
    [InlineData(3.9f, MeshDetail.Micro)]
    [InlineData(0f, MeshDetail.Micro)]
    public void Detail_follows_the_radius_on_screen(float radiusPixels, MeshDetail expected) =>
        Assert.Equal(expected, GpuMeshes.DetailFor(radiusPixels));

    [Theory]
    [InlineData(new[] { 3000, 3000, 2000 }, 0)]                    // light frame: one piece
    [InlineData(new[] { 10000, 10000, 10000, 10000, 10000, 10000 }, 2)]
    [InlineData(new[] { 40000, 100, 100, 100 }, 1)]               // one heavy batch first: flushed once after it
    [InlineData(new[] { 200, 200, 200, 30000, 200, 200 }, 1)]
    public void A_heavy_frame_goes_out_in_at_most_three_parts_and_never_before_its_first_draw(int[] batches, int expectedFlushes)
    {
        int total = 0;
        foreach (var b in batches) total += b;
        var schedule = new GlFlush.Schedule(total);
        int flushes = 0, sinceFlush = 0;
        for (int i = 0; i < batches.Length; i++)
        {
            if (schedule.FlushBefore(batches[i]))
            {
                Assert.True(i > 0, "a flush before anything was sent");
                Assert.True(sinceFlush >= total / GlFlush.Schedule.Parts, "a part smaller than its share");
                flushes++;
                sinceFlush = 0;
            }
            sinceFlush += batches[i];
        }
        Assert.Equal(expectedFlushes, flushes);
        Assert.True(flushes < GlFlush.Schedule.Parts);
    }

    [Theory]
    [InlineData(99.5f, 1f, true)]   // its near side is inside the fog's end
    [InlineData(100.9f, 1f, true)]
    [InlineData(101.1f, 1f, false)] // wholly past it: it would be all fog colour
    [InlineData(130f, 5f, false)]
    public void Shapes_wholly_past_the_fog_end_are_culled(float distance, float radius, bool drawn)
    {
        const float fogEnd = 100f;
        var frustum = ViewFrustum.From(Vector3.Zero, Quaternion.Identity, 60f, 9f / 16f, 0.3f, fogEnd);
        Assert.Equal(drawn, frustum.Intersects(new Vector3(0f, 0f, distance), radius));
    }
}
