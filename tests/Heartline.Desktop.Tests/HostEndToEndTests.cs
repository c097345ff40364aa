/*
 * Starts the built game as a separate process and judges it by its exit code, its output and the
 * files it leaves. Each test gets its own working folder with a copy of the content and a data
 * folder, so it can damage either freely. Run waits for a headless game to end, Start leaves it
 * running, and RunInWindow goes through a virtual display. Both the content and the data folder
 * are passed in explicitly, so the player's own are not used.
 */
using System.Diagnostics;
using Heartline.Engine;

namespace Heartline.Desktop.Tests;

/// <summary>The game as a player starts it, in a process of its own, on damaged copies of the shipped content.</summary>
public sealed class HostEndToEndTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "hl-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly ContentCopy content;
    private string Content => content.Root;

    /// <summary>
    /// The copy lies inside the work folder, so deleting that one folder in Dispose clears content,
    /// data and recordings together.
    /// </summary>
    public HostEndToEndTests() => content = new ContentCopy(Path.Combine(work, "content"));

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        using var p = Start(args);
        // One stream is read in the background while the other is read here. Reading them one
        // after the other could block for good once the game filled the pipe nobody was emptying.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, stdout.Result, stderr);
    }

    /// <summary>
    /// Starts the game's assembly through the dotnet host and returns at once; the caller disposes
    /// the process. Calls within one test share the data folder, which lets a second copy meet the
    /// first and lets a test read what a run left.
    /// </summary>
    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir=" + Path.Combine(work, "data"));
        start.Environment[Resources.ContentVariable] = Content;
        return Process.Start(start)!;
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_runs_without_saving_and_says_so()
    {
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // A fresh data folder starts at level 1001, so 1002 can be recognised at the end as the
        // progress stored here.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "format": 1, "values": { "LevelId": { "int": 1002 } } }""");
        using var first = Start("--headless"); // runs until stopped
        try
        {
            // the first copy claims the folder before its level starts and logs the start beside it
            var started = Path.Combine(data, "analytics-game-analytics.jsonl");
            // Polls instead of sleeping a fixed time, and gives up early if the first copy has
            // already ended.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(started))
            {
                Assert.True(DateTime.UtcNow < until && !first.HasExited, "the first copy never took the data folder");
                Thread.Sleep(50);
            }
            var (code, _, stderr) = Run("--headless", "--frames", "30");
            Assert.Equal(0, code);
            Assert.Equal($"warning: progress could not be saved: another copy of the game is using {data}; this one will not save", stderr.TrimEnd());
            // The stored level has survived the second copy's run.
            Assert.Contains("1002", File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            // The first copy has no frame limit and would run on after the test. Waiting for its
            // end lets go of its files before Dispose deletes the folder.
            first.Kill();
            first.WaitForExit();
        }
    }

    /// <summary>
    /// Octal 351 is the byte 0xE9, which cannot end a UTF-8 text. The name comes once through the
    /// option and once through the environment variable.
    /// </summary>
    [Theory]
    [InlineData("''", "error: --data-dir needs a folder name, not an empty one")]
    [InlineData("\"$(printf 'caf\\351')\"", "error: --data-dir: the folder name is not valid UTF-8 text; give a name in UTF-8")]
    [InlineData("x HEARTLINE_DATA_DIR=\"$(printf 'caf\\351')\"", "error: HEARTLINE_DATA_DIR: the folder name is not valid UTF-8 text; give a name in UTF-8")]
    public void A_data_folder_name_that_cannot_be_used_is_one_line_naming_the_option(string given, string line)
    {
        if (OperatingSystem.IsWindows()) return; // the shell passes the raw bytes
        // through the shell, which hands the program bytes as they are (a .NET string cannot hold them)
        var dll = typeof(Program).Assembly.Location;
        // The leading x is only a mark for the test: the rest of such a case is a variable
        // assignment put before the command, while other cases become the value of --data-dir.
        // With exec the game takes the shell's place, so the exit code read below is its own.
        var command = given.StartsWith("x ", StringComparison.Ordinal)
            ? $"{given[2..]} exec dotnet '{dll}' --headless --frames 1"
            : $"exec dotnet '{dll}' --headless --frames 1 --data-dir {given}";
        // Relative folder names resolve against the working directory, so a wrongly created folder
        // would turn up in work, where the last check looks.
        var start = new ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = work };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        start.Environment[Resources.ContentVariable] = Content;
        Directory.CreateDirectory(work);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        Assert.Equal(2, p.ExitCode);
        Assert.Equal(line, stderr.TrimEnd());
        // U+FFFD is the character .NET puts in place of bytes it cannot decode.
        Assert.DoesNotContain(Directory.GetDirectories(work), d => d.Contains('\uFFFD')); // nothing saved under another name
    }

    [Theory]
    [InlineData("invalid utf-8", "error: Prefab/Map/map1: line 1, column 2: byte 0xE9 is not UTF-8 text; save the file as UTF-8")]
    [InlineData("deleted", "error: Prefab/Map/map1: missing: the map of level 1001, and no level is loaded")]
    public void A_damaged_map_is_the_only_line_on_standard_error_and_exit_code_2(string damage, string line)
    {
        var map = Path.Combine(Content, "Prefab", "Map", "map1.json");
        if (damage == "deleted") File.Delete(map);
        else
        {
            var bytes = File.ReadAllBytes(map);
            // Index 1 is the second byte, reported as column 2 since columns count from one. In
            // UTF-8 0xE9 opens a three-byte sequence, and the bytes after it do not continue one.
            bytes[1] = 0xE9;
            File.WriteAllBytes(map, bytes);
        }
        var (code, _, stderr) = Run("--headless", "--frames", "30");
        Assert.Equal(2, code);
        Assert.Equal(line, stderr.TrimEnd());
    }

    [Fact]
    public void A_clean_run_says_nothing_on_standard_error_and_a_content_variable_naming_no_folder_is_refused()
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "30");
        // Compared untrimmed: even an empty line on standard error fails a clean run.
        Assert.Equal((0, ""), (code, stderr));
        Assert.StartsWith("headless: 30 frames", stdout);

        // The variable still names the folder after it is deleted, which is the case the second
        // run needs.
        Directory.Delete(Content, true);
        (code, _, stderr) = Run("--headless", "--frames", "30");
        Assert.Equal(2, code);
        Assert.Equal($"error: {Resources.ContentVariable} names {Content}, which is not a folder", stderr.TrimEnd());
    }

    /// <summary>
    /// A run in a window, under a virtual display when one can be started: the window is asked for first and
    /// the game starts beside it, on another thread. Null when there is no virtual display here.
    /// </summary>
    private (int code, string stdout, string[] errors)? RunInWindow(params string[] args) => RunInWindowOn(Path.Combine(work, "data"), args);

    /// <summary>
    /// Takes the data folder separately so that a test can pass one that cannot be created. Null
    /// means that no virtual display is available, which callers take as a reason to skip.
    /// </summary>
    private (int code, string stdout, string[] errors)? RunInWindowOn(string dataFolder, params string[] args)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run")) return null;
        var exitFile = Path.Combine(work, "exit-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The first argument after the script becomes $0, the file for the exit code, and the rest
        // become $@, the game's command line. The game's own code thus arrives through the file
        // and does not depend on what xvfb-run returns. The -a option picks a free display number,
        // so parallel runs do not collide.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1400x24", "sh", "-c", "\"$@\"; echo $? > \"$0\"", exitFile, "dotnet", typeof(Program).Assembly.Location })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir=" + dataFolder);
        start.Environment[Resources.ContentVariable] = Content;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        // the notice of a machine without sound is not the run's to judge
        var errors = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("sound:", StringComparison.Ordinal)).ToArray();
        // The shell writes the file after the game ends, so it can be read only once the process
        // has exited. Trim removes the newline from echo.
        return (int.Parse(File.ReadAllText(exitFile).Trim(), System.Globalization.CultureInfo.InvariantCulture), stdout.Result, errors);
    }

    [Fact]
    public void A_window_run_records_a_run_that_replays_on_its_content_and_its_start_errors_are_one_line()
    {
        var run = Path.Combine(work, "window.run");
        // A null here ends the test on machines without a virtual display; the later calls can
        // therefore assume a result.
        if (RunInWindow("--frames", "90", "--fixed-step", "--record", run) is not { } recorded) return;
        Assert.Equal((0, ""), (recorded.code, string.Join('\n', recorded.errors)));
        Assert.StartsWith("run: level 1001", recorded.stdout);
        // the content's digest in the header was worked out beside the start: the same content replays without a word
        var (code, stdout, stderr) = Run("--headless", "--replay", run);
        Assert.Equal((0, "", recorded.stdout), (code, stderr, stdout));

        // the window's own recording of the run needs a folder in the data folder: one that cannot be made
        // costs the recording, not the run
        var file = Path.Combine(work, "a-file");
        // A folder cannot be created beneath a plain file, so the data folder a-file/data fails on
        // purpose.
        File.WriteAllText(file, "");
        var unrecorded = RunInWindowOn(Path.Combine(file, "data"), "--frames", "30")!.Value;
        Assert.Equal(0, unrecorded.code);
        Assert.StartsWith("warning: the run is not recorded: ", Assert.Single(unrecorded.errors));

        File.WriteAllText(Path.Combine(Content, "Prefab", "Map", "map1.json"), "x");
        var damaged = RunInWindow("--frames", "30")!.Value;
        Assert.Equal(2, damaged.code);
        Assert.Equal("error: Prefab/Map/map1: line 1, column 1: malformed JSON: 'x' is an invalid start of a value.", Assert.Single(damaged.errors));
        // a scene that is not there is refused before any window shows
        Assert.Equal("error: scene 'Nope' not found (no Nope.json under " + Content + ")", Assert.Single(RunInWindow("--scene", "Nope", "--frames", "5")!.Value.errors));
    }

    [Fact]
    public void A_crash_leaves_a_report_and_the_log_in_the_data_folder_and_one_line_saying_where()
    {
        var data = Path.Combine(work, "data");
        // The deliberate error comes in frame 30, so the limit of 120 frames leaves ample room to
        // reach it.
        var (code, _, stderr) = Run("--headless", "--frames", "120", "--crash-test");
        Assert.Equal(Program.CrashExitCode, code);
        // Exactly one report is expected. Its full path is then looked for both on standard error
        // and in the log.
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Equal($"Heartline stopped on an unexpected error; the report is in {report}", stderr.TrimEnd());
        var text = File.ReadAllText(report);
        Assert.Contains("CrashTestException: --crash-test: a deliberate error in frame 30", text);
        Assert.Contains("level: 1 (id 1001)", text);
        Assert.Contains("GameManger: level 1001 loaded", text); // from the log's last lines
        var log = File.ReadAllText(Path.Combine(data, "heartline.log"));
        Assert.Contains($"crash: CrashTestException: --crash-test: a deliberate error in frame 30; report: {report}", log);

        // the same version everywhere: the option, the log, the report
        var (versionCode, version, _) = Run("--version");
        Assert.Equal(0, versionCode);
        Assert.StartsWith("Heartline 1.", version);
        Assert.Contains(version.Trim() + " starting", log);
        // The report gives the version without the product name: from a printed Heartline 1.0.0
        // the slice keeps 1.0.0.
        Assert.Contains("version: " + version.Trim()["Heartline ".Length..], text);
    }
}
