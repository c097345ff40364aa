/*
 * Checks the log's two sinks and the named facts gathered by CrashFacts. With Log.Enabled false,
 * FileSink still receives the lines, while Sink gets only what was sent through Log.Alert. The
 * sinks are set after a driver is entered, and facts belong to the world that is current when they
 * are provided.
 */
namespace Heartline.Engine.Tests.Core;

public class DiagnosticsHookTests
{
    [Fact]
    public void The_file_sink_gets_every_line_while_the_log_is_off_and_the_console_sink_gets_none()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var file = new List<string>();
        var console = new List<string>();
        Log.FileSink = (level, message) => file.Add($"{level}: {message}");
        Log.Sink = (level, message) => console.Add(message);
        Log.Enabled = false; // as the game does at start-up
        Log.Info("started");
        Log.Warning("a clip is missing");
        Log.Alert("progress could not be saved");
        Assert.Equal(new[] { "Info: started", "Warning: a clip is missing", "Warning: progress could not be saved" }, file);
        Assert.Equal(new[] { "progress could not be saved" }, console);
    }

    private sealed class Thrower : ScriptBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_script_failing_every_frame_reaches_the_file_once_with_its_stack_while_the_log_is_off()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var file = new List<string>();
        Log.FileSink = (level, message) => file.Add(message);
        Log.Sink = null;
        Log.Enabled = false;
        new GameObject("hero").AddComponent<Thrower>();
        // Update throws on all five steps, yet the file must hold one line, so a repeated failure
        // cannot flood it.
        for (int i = 0; i < 5; i++) driver.Step();
        var line = Assert.Single(file);
        Assert.StartsWith("Thrower.Update on 'hero': InvalidOperationException: boom", line);
        Assert.Contains("\n   at ", line);
    }

    [Fact]
    public void Crash_facts_keep_their_first_order_replace_by_name_and_survive_a_failing_provider()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        CrashFacts.Provide("level", () => "1");
        CrashFacts.Provide("recording", () => throw new InvalidOperationException("no file"));
        CrashFacts.Provide("nothing", () => null);
        CrashFacts.Provide("level", () => "2");
        // The second "level" provider replaces the value but keeps the first place, the throwing
        // one becomes a text naming its exception, and the one returning null leaves no entry.
        Assert.Equal(
            new[] { ("level", "2"), ("recording", "(unknown: InvalidOperationException: no file)") },
            CrashFacts.Collect());

        // each world has its own
        using var other = new HeadlessDriver();
        using (other.Enter()) Assert.Empty(CrashFacts.Collect());
    }
}
