/*
 * Records the order in which scripts get Update and LateUpdate, as "U:name" and "L:name" lines in
 * a list shared by the scripts of one test. Stepper does the recording, and its subclasses differ
 * only in their declared order. Each test steps once to get past the start, then clears the list
 * before the frames it compares.
 */
namespace Heartline.Engine.Tests.Core;

/// <summary>Scripts declare where their Update and LateUpdate run; the join order decides only among equals.</summary>
public class ScriptOrderTests
{
    public class Stepper : ScriptBehaviour
    {
        [NonSerialized] public List<string>? log;
        /// <summary>
        /// Runs inside the Update pass, which lets a test switch scripts on and off while the pass
        /// is under way.
        /// </summary>
        [NonSerialized] public Action? onUpdate;
        protected internal override void Update()
        {
            log!.Add("U:" + GameObject.Name);
            onUpdate?.Invoke();
        }
        protected internal override void LateUpdate() => log!.Add("L:" + GameObject.Name);
    }

    /// <summary>
    /// A positive order runs after scripts that declare none, and a negative one before them.
    /// </summary>
    [FrameOrder(100)] public sealed class Late : Stepper { }
    [FrameOrder(-5)] public sealed class Early : Stepper { }
    public sealed class Plain : Stepper { }

    private static T Make<T>(string name, List<string> log) where T : Stepper, new()
    {
        var s = new GameObject(name).AddComponent<T>();
        // Has to be set before the next step, because Update and LateUpdate use the list without a
        // null check.
        s.log = log;
        return s;
    }

    [Fact]
    public void Declared_orders_run_first_to_last_and_equals_in_the_order_they_joined()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var log = new List<string>();
        Make<Late>("late", log);
        Make<Plain>("plain1", log);
        Make<Early>("early", log);
        Make<Plain>("plain2", log);
        driver.Step(); // the start step: their frames begin here
        log.Clear();
        driver.Step();
        Assert.Equal(new[] { "U:early", "U:plain1", "U:plain2", "U:late", "L:early", "L:plain1", "L:plain2", "L:late" }, log);
    }

    [Fact]
    public void One_switched_on_during_a_pass_runs_from_the_next_frame_in_its_place_and_rejoins_at_the_end_of_its_order()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var log = new List<string>();
        var plain = Make<Plain>("plain", log);
        var early = Make<Early>("early", log);
        var other = Make<Plain>("other", log);
        var late = Make<Late>("late", log);
        driver.Step();
        early.Enabled = false;
        // "early" joins while the Update pass is running and so misses it, although its order
        // would place it first. LateUpdate is a separate pass that starts afterwards, so "L:early"
        // is already there in the same frame.
        plain.onUpdate = () => { if (!early.Enabled) early.Enabled = true; };
        log.Clear();
        driver.Step();
        Assert.Equal(new[] { "U:plain", "U:other", "U:late", "L:early", "L:plain", "L:other", "L:late" }, log);
        log.Clear();
        driver.Step();
        Assert.Equal("U:early", log[0]);

        // off and on again between frames: back after the others of its order, still before the later ones
        plain.onUpdate = null;
        plain.Enabled = false;
        plain.Enabled = true;
        // switched on and off again within one pass: it does not come back
        other.onUpdate = () => { late.Enabled = false; late.Enabled = true; late.Enabled = false; };
        log.Clear();
        driver.Step();
        // "plain" has moved behind "other". "late" has neither line: it was switched off before
        // its turn came and was off again when the pass ended.
        Assert.Equal(new[] { "U:early", "U:other", "U:plain", "L:early", "L:other", "L:plain" }, log);
        log.Clear();
        driver.Step();
        Assert.DoesNotContain("U:late", log);
    }
}
