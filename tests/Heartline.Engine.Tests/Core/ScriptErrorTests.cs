/*
 * Drives scripts that throw from three places, an Update, a resumed routine and a UI listener, and
 * counts what reaches the log. The tests attach collecting delegates to Log before the first
 * failure, run frames or click, and compare the collected lines. With the log off a report is a
 * single line; with it on, the stack follows. The last test calls Log.Exception directly to reach
 * the limit on distinct reports.
 */
using System.Collections;

namespace Heartline.Engine.Tests.Core;

/// <summary>
/// A script's exception is caught so the frame goes on, and shown even with the log off (a bug report needs it):
/// once per distinct place and exception, naming the script and its object, to the sink and every attached one.
/// </summary>
public sealed class ScriptErrorTests
{
    public sealed class EveryFrame : ScriptBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("no track");
    }

    public sealed class LateRoutine : ScriptBehaviour
    {
        protected internal override void Start() => StartCoroutine(Fail());

        private IEnumerator Fail()
        {
            // Puts the throw in a later resumption instead of inside the StartCoroutine call, so
            // the report names the routine and not Start.
            yield return null;
            throw new ArgumentException("bad lane");
        }
    }

    public sealed class Clicker : ScriptBehaviour
    {
        public readonly UIEvent Clicked = new();
        protected internal override void Awake() => Clicked.AddListener(OnClick);
        private void OnClick() => throw new NullReferenceException("no button");
    }

    [Fact]
    public void Each_distinct_script_exception_is_shown_once_with_the_log_off_naming_script_and_object()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var shown = new List<string>();
        var attached = new List<string>();
        Log.Sink = (level, message) => { if (level == LogLevel.Error) shown.Add(message); };
        // Takes messages of any level, unlike the sink above, hence the filter on "warning" before
        // the two lists are compared.
        void Attached(LogLevel level, string message) => attached.Add(message);
        Log.AddSink(Attached);
        Log.Enabled = false; // as the game does at start-up
        new GameObject("Hero").AddComponent<EveryFrame>();
        new GameObject("Lane").AddComponent<LateRoutine>();
        var clicker = new GameObject("Start").AddComponent<Clicker>();
        driver.Step(10);
        // A listener's exception stays inside Invoke; otherwise these direct calls would fail the
        // test.
        clicker.Clicked.Invoke();
        clicker.Clicked.Invoke();
        driver.Step(2);
        Log.RemoveSink(Attached);
        clicker.Clicked.Invoke(); // the same again, and a detached sink hears nothing of it anyway

        // Twelve frames of a throwing Update, one routine and three clicks come to three lines,
        // because repeats of the same failure at the same place are dropped.
        Assert.Equal(3, shown.Count);
        Assert.Contains(shown, l => l.StartsWith("EveryFrame.Update on 'Hero': InvalidOperationException: no track", StringComparison.Ordinal));
        Assert.Contains(shown, l => l.StartsWith("LateRoutine routine on 'Lane': ArgumentException: bad lane (in LateRoutine.Fail)", StringComparison.Ordinal));
        Assert.Contains(shown, l => l.StartsWith("UI event listener of Clicker on 'Start': NullReferenceException: no button (in Clicker.OnClick)", StringComparison.Ordinal));
        // one line each while the log is off: no stack
        Assert.All(shown, l => Assert.DoesNotContain('\n', l));
        Assert.Equal(shown, attached.Where(l => !l.StartsWith("warning", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_log_on_the_one_report_carries_the_stack()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var shown = new List<string>();
        Log.Sink = (level, message) => { if (level == LogLevel.Error) shown.Add(message); };
        Log.ForceEnabled = true;
        new GameObject("Hero").AddComponent<EveryFrame>();
        // Update throws in each of these frames, yet a single report is expected.
        driver.Step(5);
        var line = Assert.Single(shown);
        Assert.StartsWith("EveryFrame.Update on 'Hero': InvalidOperationException: no track\n", line);
        Assert.Contains("at ", line);
    }

    [Fact]
    public void Past_the_bound_of_distinct_exceptions_one_line_says_the_rest_are_not_shown()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var shown = new List<string>();
        Log.Sink = (level, message) => shown.Add(message);
        Log.Enabled = false;
        // Place and type are the same each time; the changing message alone makes each exception
        // distinct. The first MaxDistinctExceptions are shown, the next one brings the closing
        // notice, and the other 49 add nothing.
        for (int i = 0; i < LogState.MaxDistinctExceptions + 50; i++)
            Log.Exception(new InvalidOperationException($"case {i}"), "Test.Update on 'X'");
        Assert.Equal(LogState.MaxDistinctExceptions + 1, shown.Count);
        Assert.Contains("the rest are not shown", shown[^1]);
    }
}
