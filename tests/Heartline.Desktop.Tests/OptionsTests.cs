using Heartline.Engine;

namespace Heartline.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void All_options_parse()
    {
        var o = HostOptions.Parse(new[] { "--frames", "120", "--screenshot", "out/a.png", "--data-dir", "d", "--fixed-step",
            "--verbose", "--scene", "Demo/DemoScene", "--size", "720x1280" });
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.FixedStep);
        Assert.True(o.Verbose);
        Assert.Equal("Demo/DemoScene", o.Scene);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Equal((540, 960), (HostOptions.Parse(Array.Empty<string>()).Width, HostOptions.Parse(Array.Empty<string>()).Height));
    }

    [Theory]
    [InlineData("--frames", "unknown option")]
    [InlineData("--frames|0", "at least 1")]
    [InlineData("--frames|-5", "at least 1")]
    [InlineData("--frames|ten", "whole number")]
    [InlineData("--screenshot|--frames|3", "needs a value")]
    [InlineData("--size|540", "WIDTHxHEIGHT")]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--headless|--screenshot|a.png", "needs a window")]
    public void Bad_options_name_the_problem(string args, string expected)
    {
        var list = args.Split('|');
        if (list.Length == 1 && list[0] == "--frames") list = new[] { "--frame" };
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(list));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Scene_argument_accepts_resource_paths_and_files_under_the_content_folder()
    {
        _ = new HeadlessDriver();
        var root = Path.Combine(Path.GetTempPath(), "hl-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Demo"));
        File.WriteAllText(Path.Combine(root, "Demo", "X.json"), "{}");
        var outside = Path.Combine(Path.GetTempPath(), "hl-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{}");
        var saved = Resources.Root;
        try
        {
            Resources.Root = root;
            Assert.Equal("Demo/X", SceneStart.ToResourcePath("Demo/X"));
            Assert.Equal("Demo/X", SceneStart.ToResourcePath(Path.Combine(root, "Demo", "X.json")));
            var e = Assert.Throws<StartException>(() => SceneStart.ToResourcePath(outside));
            Assert.Contains("not under the content folder", e.Message);
            var missing = Assert.Throws<StartException>(() => SceneStart.Load("Game/Scenes/Nowhere"));
            Assert.Contains("scene 'Game/Scenes/Nowhere' not found", missing.Message);
        }
        finally
        {
            Resources.Root = saved;
            Directory.Delete(root, true);
            File.Delete(outside);
        }
    }
}
