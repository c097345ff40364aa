/*
 * Loads the real content inside a headless world: one test fails with the errors
 * ContentCheck.LoadAll collects, the other loads the audio clips one by one and checks each.
 */
using Heartline.Engine;
using Xunit.Abstractions;

namespace Heartline.Game.Tests;

/// <summary>Every file under assets/Resources loads through its loader, so broken content fails the build.</summary>
public sealed class ShippedContentTests
{
    private readonly ITestOutputHelper output;

    public ShippedContentTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Every_resource_file_loads()
    {
        using var driver = new HeadlessDriver();
        // Declared after the driver, so it is disposed first and the world is left before its
        // driver goes away.
        using var current = driver.Enter();
        var report = ContentCheck.LoadAll();
        // Files without a loader are only reported in the test output; they do not fail the test.
        foreach (var skipped in report.Skipped) output.WriteLine($"skipped (no loader): {skipped}");
        output.WriteLine($"loaded {report.Loaded.Count} resources from {Resources.Root}");
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors.ConvertAll(e => e.Message)));
    }

    [Fact]
    public void Every_shipped_clip_loads_and_is_decoded()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var paths = Resources.ListPaths("Audio").ToList();
        // An empty listing would otherwise pass, as the loop would check nothing.
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var clip = Resources.Load<AudioClip>(path);
            Assert.True(clip != null, path);
            Assert.True(clip!.Length > 0f && clip.IsDecoded, path);
        }
    }
}
