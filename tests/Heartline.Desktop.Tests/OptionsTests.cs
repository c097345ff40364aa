/*
 * Pins down what the command line accepts and how it fails. HostOptions.Parse turns the arguments
 * into options or throws an ArgumentException whose message names the problem; two tests follow a
 * refusal through the program's start to exit code 2 and a single line on the error stream. The
 * last test covers SceneStart, which turns a scene argument into a resource path relative to
 * Resources.Root. Some tests change state shared by the whole process, such as Console.Error, or
 * write to the temporary folder, and clean up in a finally block.
 */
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
        // With no arguments the window is 540 by 960.
        Assert.Equal((540, 960), (HostOptions.Parse(Array.Empty<string>()).Width, HostOptions.Parse(Array.Empty<string>()).Height));
    }

    [Fact]
    public void Screenshots_at_chosen_frames_are_named_by_frame_and_the_last_frame_keeps_the_plain_name()
    {
        var o = HostOptions.Parse(new[] { "--frames", "300", "--screenshot", "out/a.png", "--screenshot-at", "10, 299" });
        // The space after the comma in "10, 299" is accepted.
        Assert.Equal(new[] { 10, 299 }, o.ScreenshotFrames);
        // The frame number goes between name and extension, padded to five digits. A frame that
        // was not asked for gives null, meaning no picture.
        Assert.Equal("out/a-00010.png", o.ScreenshotFor(10, last: false));
        Assert.Null(o.ScreenshotFor(11, last: false));
        Assert.Equal("out/a-00299.png", o.ScreenshotFor(299, last: true)); // asked for by number: its own name
        Assert.Equal("out/a.png", HostOptions.Parse(new[] { "--screenshot", "out/a.png" }).ScreenshotFor(5, last: true));
        // Frame numbers alone are refused, since the names are built from the --screenshot path.
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--screenshot-at", "10" }));
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--screenshot", "a.png", "--screenshot-at", "10,x" }));
    }

    [Fact]
    public void Options_take_their_value_after_an_equals_sign_too()
    {
        // Only the first equals sign separates name from value, so "out/a=b.png" keeps its own.
        // Both forms may be mixed in one command line.
        var o = HostOptions.Parse(new[] { "--frames=120", "--screenshot=out/a=b.png", "--data-dir=d", "--size=720x1280", "--fixed-step",
            "--pointer=down 1 0.5 0.5; up 2", "--scene", "Demo/DemoScene" });
        Assert.Equal((120, "out/a=b.png", "d", 720, 1280, true), (o.Frames, o.ScreenshotPath, o.DataDir, o.Width, o.Height, o.FixedStep));
        Assert.Equal(("down 1 0.5 0.5; up 2", "Demo/DemoScene"), (o.Pointer, o.Scene));
        // DataFolder.Resolve takes the raw arguments, not the parsed options, so it has to
        // understand the equals form as well.
        Assert.EndsWith(Path.DirectorySeparatorChar + "d", DataFolder.Resolve(new[] { "--data-dir=d" }));
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_stops_before_the_run_with_exit_code_2()
    {
        // The random folder name makes sure the folder does not exist, and the last assertion
        // checks that the program did not create it.
        var missing = Path.Combine(Path.GetTempPath(), "hl-no-such-" + Guid.NewGuid().ToString("N"), "shot.png");
        var error = new StringWriter();
        var saved = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // if Main throws.
        Console.SetError(error);
        int code;
        try { code = Program.Main(new[] { "--screenshot", missing, "--frames", "1" }); }
        finally { Console.SetError(saved); }
        Assert.Equal(2, code);
        Assert.Equal($"error: --screenshot {missing}: the folder {Path.GetDirectoryName(missing)} does not exist", error.ToString().Trim());
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_in_one_line_instead_of_crashing()
    {
        // The display variables removed below matter only on Linux; elsewhere the test returns
        // early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // A child process is used so that the variables can be removed from its environment
        // without touching this one's.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--frames", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "hl-nodisplay-" + Guid.NewGuid().ToString("N")) })
            start.ArgumentList.Add(a);
        // Both variables have to go: with either one left, a display could still be found.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting; a child blocked on a full error pipe would never exit.
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.Equal("error: " + Platform.DisplayCheck.NoWindow, stderr.Trim());
    }

    [Theory]
    [InlineData("--frames=", "needs a value")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--frames", "unknown option")]
    [InlineData("--frames|0", "at least 1")]
    [InlineData("--frames|-5", "at least 1")]
    [InlineData("--frames|ten", "whole number")]
    [InlineData("--screenshot|--frames|3", "needs a value")]
    [InlineData("--size|540", "WIDTHxHEIGHT")]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--headless|--screenshot|a.png", "needs a window")]
    [InlineData("--data-dir|", "--data-dir needs a folder name, not an empty one")]
    [InlineData("--data-dir|caf\uFFFD", "--data-dir: the folder name is not valid UTF-8 text")]
    public void Bad_options_name_the_problem(string args, string expected)
    {
        // A bar separates the arguments, so "--data-dir|" yields an empty second argument, and
        // "--screenshot|--frames|3" checks that an option is not taken as the value of the one
        // before it.
        var list = args.Split('|');
        // The row holding only "--frames" is swapped for the misspelt "--frame", which is why it
        // expects "unknown option" rather than a missing value.
        if (list.Length == 1 && list[0] == "--frames") list = new[] { "--frame" };
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(list));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Scene_argument_accepts_resource_paths_and_files_under_the_content_folder()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var root = Path.Combine(Path.GetTempPath(), "hl-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Demo"));
        File.WriteAllText(Path.Combine(root, "Demo", "X.json"), "{}");
        var outside = Path.Combine(Path.GetTempPath(), "hl-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{}");
        try
        {
            // ToResourcePath judges paths against this root, so it is set before the calls below.
            Resources.Root = root;
            Assert.Equal("Demo/X", SceneStart.ToResourcePath("Demo/X"));
            // A file path loses the root and its extension, giving the same "Demo/X" as the
            // resource path above.
            Assert.Equal("Demo/X", SceneStart.ToResourcePath(Path.Combine(root, "Demo", "X.json")));
            var e = Assert.Throws<StartException>(() => SceneStart.ToResourcePath(outside));
            Assert.Contains("not under the content folder", e.Message);
            var missing = Assert.Throws<StartException>(() => SceneStart.Load("Game/Scenes/Nowhere"));
            Assert.Contains("scene 'Game/Scenes/Nowhere' not found", missing.Message);
        }
        finally
        {
            Directory.Delete(root, true);
            File.Delete(outside);
        }
    }
}
