/*
 * Runs the built game in child processes and compares exit code, output and error text. RecordOne
 * makes a recording through Run, and the replay tests play it back whole, with changed content, or
 * cut in half. The remaining tests stay in this process: they check option conflicts, the rounding
 * of frame times by RunSession, and the trimming of old runs by RecentRuns. Files go under one
 * temporary folder, made by the constructor and removed by Dispose.
 */
using System.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

/// <summary>
/// --record and --replay as a tester uses them, in processes of their own: a replay plays to the recorded
/// closing line; one made with other content says so in one line and plays on; a damaged recording is one line
/// naming the file and the place; the window's recent runs stay few.
/// </summary>
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each gets a folder of its
    /// own.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "hl-runs-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(work);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so the folder may be
        // left behind.
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts the game with the given arguments and returns its exit code and both streams. A null
    /// content leaves the content variable as inherited; otherwise the child reads its content from
    /// that folder.
    /// </summary>
    private (int code, string stdout, string stderr) Run(string? content, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Added to each run so that the child keeps its data inside the test's own folder.
        start.ArgumentList.Add("--data-dir=" + Path.Combine(work, "data"));
        if (content is not null) start.Environment[Resources.ContentVariable] = content;
        using var p = Process.Start(start)!;
        // Standard output is read in the background while the error stream is read here. Reading
        // one to its end first could hang both processes once the child fills the other pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, stdout.Result, stderr);
    }

    private string RecordOne()
    {
        var file = Path.Combine(work, "a.run");
        // start, a drag right that is let go, a drag left still held at the end
        var (code, stdout, stderr) = Run(null, "--headless", "--frames", "900", "--record", file,
            "--pointer", "down 60 0.5 0.6; up 62; drag 100 300 0.5 0.6 0.78 0.6; up 301; drag 400 900 0.7 0.6 0.3 0.6");
        Assert.True(code == 0, stderr);
        // The anchors allow nothing but the closing line. Level and frame count are fixed, while
        // ending, love and money are left open because only their agreement with the replay
        // matters.
        Assert.Matches(@"^run: level 1001, ending \w+, love \d+, money \d+, 900 frames$", stdout.TrimEnd());
        return file;
    }

    [Fact]
    public void A_replay_plays_to_the_recorded_line_and_other_content_is_one_warning_before_it_plays_on()
    {
        var file = RecordOne();
        // The recording's last line is the closing line the game printed, so the replay's output
        // can be compared with it directly.
        var recorded = File.ReadAllLines(file)[^1];
        var (code, stdout, stderr) = Run(null, "--headless", "--replay", file);
        Assert.Equal((0, recorded, ""), (code, stdout.TrimEnd(), stderr));

        using var content = new ContentCopy(Path.Combine(work, "content"));
        // A trailing newline changes the file but not what its JSON means, so the content no
        // longer matches the recording while the run still ends the same.
        File.AppendAllText(content.File("SettingAsset.json"), "\n");
        (code, stdout, stderr) = Run(content.Root, "--headless", "--replay", file);
        Assert.Equal(0, code);
        Assert.Equal(recorded, stdout.TrimEnd());
        var warning = Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.StartsWith($"warning: {file}: recorded with content ", warning, StringComparison.Ordinal);
        Assert.EndsWith("; playing on", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_truncated_recording_is_one_line_naming_the_file_and_the_place()
    {
        var file = RecordOne();
        var lines = File.ReadAllLines(file);
        // Keeping the first half of the lines drops the end line, as when a run is broken off.
        File.WriteAllLines(file, lines[..(lines.Length / 2)]);
        var (code, stdout, stderr) = Run(null, "--headless", "--replay", file);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The path is escaped because it may hold characters with a meaning in a pattern.
        Assert.Matches($@"^error: {System.Text.RegularExpressions.Regex.Escape(file)}: line \d+: the recording stops after frame \d+ without its end line \(truncated\)$", stderr.TrimEnd());
    }

    [Theory]
    [InlineData("--record a.run --replay b.run", "--record and --replay cannot be used together")]
    [InlineData("--replay b.run --pointer down_1_0.5_0.5", "--replay plays its recorded input; it cannot be used with --pointer")]
    [InlineData("--replay b.run --scene Demo/DemoScene", "--replay starts the recorded run's own scene; it cannot be used with --scene")]
    [InlineData("--replay b.run --watch", "--watch changes what a replay plays; it cannot be used with --replay")]
    [InlineData("--record", "option --record needs a value")]
    public void Options_that_cannot_go_together_are_refused_in_one_line(string args, string error)
    {
        // Arguments are split at spaces first and underscores become spaces afterwards, so
        // "down_1_0.5_0.5" arrives as one argument.
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args.Split(' ').Select(a => a.Replace('_', ' ')).ToArray()));
        Assert.Equal(error, e.Message);
    }

    [Theory]
    [InlineData("--fixed-step", DesktopHost.FixedStep, DesktopHost.FixedStep)]
    [InlineData("--headless", DesktopHost.FixedStep, DesktopHost.FixedStep)]
    [InlineData("", 0.0167f, 0.0212f)] // the window's paced frames: tenths of a millisecond
    public void Recording_keeps_a_fixed_step_exact_and_rounds_only_paced_frames(string mode, float step, float real)
    {
        // a run recorded at 16.7 ms for a fixed 16.67 walked further than the same run unrecorded
        var args = new List<string> { "--record", Path.Combine(work, "a.run") };
        if (mode.Length > 0) args.Add(mode);
        using var session = RunSession.For(HostOptions.Parse(args.ToArray()), Heartline.Game.GameInfo.FirstScene)!;
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        session.Prepare();
        // A paced frame of 16.712 ms becomes 16.7 and a clock of 21.23 ms becomes 21.2, while a
        // fixed step must pass through unchanged, even when that is not a whole tenth.
        Assert.True(session.Step(driver.World, mode.Length > 0 ? DesktopHost.FixedStep : 0.016712f, mode.Length > 0 ? DesktopHost.FixedStep : 0.02123f));
        // Compared exactly, with no tolerance: the recorded run itself has to play on the times a
        // replay will be given.
        Assert.Equal((step, real), (Time.UnscaledDeltaTime, Time.RealtimeSinceStartup));
    }

    [Fact]
    public void The_recent_runs_keep_the_newest_few()
    {
        var folder = Path.Combine(work, "runs");
        Directory.CreateDirectory(folder);
        for (int i = 0; i < RecentRuns.Kept + 3; i++) File.WriteAllText(Path.Combine(folder, $"run-20260101-0000{i:00}.run"), "");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "kept: not a run");
        // NewPath makes room before the new file exists: of the Kept + 3 old runs it leaves Kept -
        // 1, so numbers 0 to 3 go and the new run brings the total to Kept.
        var fresh = RecentRuns.NewPath(folder)!;
        File.WriteAllText(fresh, "");
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(RecentRuns.Kept + 1, left.Count); // the runs kept and the unrelated file
        Assert.Contains("notes.txt", left);
        Assert.Contains(Path.GetFileName(fresh), left);
        Assert.DoesNotContain("run-20260101-000003.run", left); // the oldest went first
        Assert.Contains("run-20260101-000007.run", left);
    }
}
