/*
 * Loads the game's audio content and judges it by its samples and lengths, so a missing, silent or
 * badly cut sound fails here. One test walks the sound table, the other measures the seam of the
 * music loop.
 */
using Heartline.Engine;

namespace Heartline.Game.Tests.framework;

public class SoundClipContentTests
{
    [Fact]
    public void Every_clip_the_sound_table_names_is_a_real_sound_under_Audio()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        foreach (var row in SoundTemplate.Lis())
        {
            // A row may name several clips separated by colons, so "a:b" checks two clips against
            // the same IsLoop rule.
            foreach (var name in row.Name.Split(':'))
            {
                var clip = Resources.Load<AudioClip>(TovSound2D.audioClipPathPrefix + name);
                Assert.True(clip != null, $"no clip Audio/{name} for {row.key}");
                Assert.True(clip!.Length > 0.03f, $"Audio/{name} is too short");
                if (row.IsLoop) Assert.True(clip.Length >= 20f, $"Audio/{name} loops after {clip.Length} s");
                else Assert.True(clip.Length <= 4f, $"Audio/{name} lasts {clip.Length} s");
                var data = clip.Data!;
                int peak = 0;
                // Widened to int first, because Math.Abs throws on the lowest value of a narrow
                // signed type, such as -32768 for a short.
                foreach (var v in data) peak = Math.Max(peak, Math.Abs((int)v));
                Assert.True(peak > 3000, $"Audio/{name} is nearly silent");
            }
        }
    }

    [Fact]
    public void The_music_loop_joins_its_end_to_its_start_without_a_jump()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var data = Resources.Load<AudioClip>("Audio/bg")!.Data!;
        int jump = Math.Abs(data[^1] - data[0]);
        var steps = new int[data.Length - 1];
        for (int i = 1; i < data.Length; i++) steps[i - 1] = Math.Abs(data[i] - data[i - 1]);
        Array.Sort(steps);
        // After sorting, this index is the upper quartile: with 1000 steps it is 750. The seam may
        // be no bigger than that ordinary step between neighbouring samples.
        Assert.True(jump <= steps[steps.Length / 2 + steps.Length / 4], $"jump {jump} at the loop point");
    }
}
