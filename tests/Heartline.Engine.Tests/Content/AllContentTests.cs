/*
 * Loads the content under Resources.Root through ContentCheck.LoadAll and fails with the errors,
 * one message to a line. Files without a loader are only written to the test output, so they do
 * not fail the test.
 */
using Xunit.Abstractions;

namespace Heartline.Engine.Tests.Content;

/// <summary>Every file under assets/Resources loads through its loader, so broken content fails the build.</summary>
public sealed class AllContentTests
{
    private readonly ITestOutputHelper output;

    public AllContentTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Every_resource_file_loads()
    {
        _ = new HeadlessDriver();
        var report = ContentCheck.LoadAll();
        foreach (var skipped in report.Skipped) output.WriteLine($"skipped (no loader): {skipped}");
        output.WriteLine($"loaded {report.Loaded.Count} resources from {Resources.Root}");
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors.ConvertAll(e => e.Message)));
    }
}
