/*
 * Checks which callbacks scripts get, and when, as objects are activated, reparented, copied,
 * paused and destroyed. Most tests change something and compare Journal.Take with the exact lines
 * expected, so an empty journal proves as much as a full one. Activation changes call Awake,
 * OnEnable and OnDisable at once, inside the call that causes them, while Start, the frame
 * callbacks and destruction wait for driver.Step. Tests get their driver from Fresh and enter it
 * before making objects.
 */
namespace Heartline.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Also empties the journal, which is kept per thread and may still hold lines from an earlier
    /// test on the same thread. The caller owns the driver and has to enter and dispose it.
    /// </summary>
    private static HeadlessDriver Fresh()
    {
        var d = new HeadlessDriver();
        Journal.Lines.Clear();
        return d;
    }

    [Fact]
    public void Wake_enable_and_start_follow_activation_and_the_enabled_flag()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var parent = new GameObject("P");
        parent.SetActive(false);
        var go = new GameObject("X");
        // Parented before the script is added, so X is already inactive in the hierarchy; on an
        // active object AddComponent would wake the script at once.
        go.Transform.SetParent(parent.Transform);
        var r = go.AddComponent<Rec>();
        Assert.Empty(Journal.Take()); // an inactive object does not wake its scripts
        Assert.True(go.ActiveSelf);
        Assert.False(go.ActiveInHierarchy);

        // Switched off before the parent comes on, to separate the two conditions: Awake needs
        // only an active object, OnEnable also needs the enabled flag.
        r.Enabled = false;
        parent.SetActive(true);
        Assert.Equal(new[] { "X:Awake" }, Journal.Take()); // wakes even when switched off, but is not enabled
        driver.Step();
        Assert.Empty(Journal.Take());

        r.Enabled = true;
        Assert.Equal(new[] { "X:OnEnable" }, Journal.Take());
        driver.Step();
        Assert.Equal(new[] { "X:Start", "X:Update", "X:LateUpdate" }, Journal.Take());

        r.Enabled = false;
        r.Enabled = true;
        driver.Step();
        Assert.Equal(new[] { "X:OnDisable", "X:OnEnable", "X:Update", "X:LateUpdate" }, Journal.Take()); // Start once only

        parent.SetActive(false);
        Assert.Equal(new[] { "X:OnDisable" }, Journal.Take());
        r.Enabled = false; // no callbacks while the object is off
        r.Enabled = true;
        // Changes only X's own flag. With the parent still off, X stays inactive in the hierarchy,
        // so nothing is called.
        go.SetActive(false);
        go.SetActive(true);
        driver.Step();
        Assert.Empty(Journal.Take());
        Assert.False(r.IsActiveAndEnabled);

        parent.SetActive(true);
        driver.Step();
        Assert.Equal(new[] { "X:OnEnable", "X:Update", "X:LateUpdate" }, Journal.Take());
    }

    [Fact]
    public void A_script_switched_off_before_its_first_frame_starts_when_it_comes_back()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var go = new GameObject("X");
        go.AddComponent<Rec>();
        go.SetActive(false);
        // A frame passes while the object is off, which shows that the pending Start is kept, not
        // used up or dropped.
        driver.Step();
        go.SetActive(true);
        driver.Step();
        Assert.Equal(new[] { "X:Awake", "X:OnEnable", "X:OnDisable", "X:OnEnable", "X:Start", "X:Update", "X:LateUpdate" }, Journal.Take());
    }

    [Fact]
    public void Callbacks_run_per_component_in_order_and_down_the_tree()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var root = GameObject.CreateTemplate("R");
        var r1 = root.AddComponent<Rec>(); r1.label = "R1";
        var r2 = root.AddComponent<Rec>(); r2.label = "R2";
        var child = GameObject.CreateTemplate("C");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<QuietRec>();
        Assert.Empty(Journal.Take()); // templates never receive callbacks
        EngineObject.Instantiate(root);
        // Components wake one by one: R1 gets its OnEnable before R2 gets its Awake, so an
        // OnEnable cannot count on a later component having woken. Start, by contrast, reaches all
        // three scripts before the first Update.
        Assert.Equal(new[] { "R1:Awake", "R1:OnEnable", "R2:Awake", "R2:OnEnable", "C:Awake", "C:OnEnable" }, Journal.Take());
        driver.Step();
        Assert.Equal(new[] { "R1:Start", "R2:Start", "C:Start", "R1:Update", "R2:Update", "R1:LateUpdate", "R2:LateUpdate" }, Journal.Take());
    }

    public sealed class SwitchesItselfOff : ScriptBehaviour
    {
        protected internal override void Awake() => GameObject.SetActive(false);
    }

    [Fact]
    public void An_object_that_switches_itself_off_while_waking_keeps_its_children_asleep()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var root = GameObject.CreateTemplate("R");
        root.AddComponent<SwitchesItselfOff>();
        // Placed after the script that switches the object off, so its turn to wake comes when the
        // object is already inactive and it is passed over.
        root.AddComponent<QuietRec>();
        var child = GameObject.CreateTemplate("C");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<QuietRec>();
        var copy = EngineObject.Instantiate(root);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.Empty(Journal.Take());
        // The switching script has had its Awake and does not get it again, so the object stays on
        // this time; the scripts passed over before now wake, parent before child.
        copy.SetActive(true);
        Assert.Equal(new[] { "R:Awake", "R:OnEnable", "C:Awake", "C:OnEnable" }, Journal.Take());
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_switches_the_subtree_off()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var off = new GameObject("Off");
        off.SetActive(false);
        var go = new GameObject("X");
        go.AddComponent<QuietRec>();
        var child = new GameObject("Y");
        child.AddComponent<QuietRec>();
        child.Transform.SetParent(go.Transform);
        Journal.Lines.Clear();
        // SetParent itself brings the change in activity: OnDisable reaches X and then Y before
        // the call returns, though neither object's own flag was touched.
        go.Transform.SetParent(off.Transform);
        Assert.Equal(new[] { "X:OnDisable", "Y:OnDisable" }, Journal.Take());
        Assert.False(child.ActiveInHierarchy);
        go.Transform.SetParent(null);
        Assert.Equal(new[] { "X:OnEnable", "Y:OnEnable" }, Journal.Take());
        Assert.Contains(go, World.Roots);
        Assert.DoesNotContain(child, World.Roots);
    }

    [Fact]
    public void Destruction_is_deferred_and_destroyed_objects_equal_null()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var go = new GameObject("X");
        var r = go.AddComponent<Rec>();
        var child = new GameObject("Y");
        var cr = child.AddComponent<Rec>();
        child.Transform.SetParent(go.Transform);
        var sleeper = new GameObject("Z");
        sleeper.SetActive(false);
        // Added while Z is inactive, so it never wakes; a script without an Awake gets no
        // OnDestroy either, which is why Z is missing from the lines below.
        sleeper.AddComponent<Rec>(); // never woke: no OnDestroy
        sleeper.Transform.SetParent(go.Transform);
        driver.Step();
        Journal.Lines.Clear();

        EngineObject.Destroy(go);
        EngineObject.Destroy(go); // twice is harmless
        // Still there until the end of the frame, but inert from now: not found, no frame callbacks.
        Assert.True(go != null);
        Assert.True(go);
        // Destroying X marks its whole subtree, so Y counts as unloading without a Destroy call of
        // its own.
        Assert.True(go.IsUnloading && child.IsUnloading);
        Assert.False(go.ActiveInHierarchy);
        Assert.Null(GameObject.Find("X"));
        Assert.Null(EngineObject.FindObjectOfType<Rec>());
        driver.Step();
        // OnDisable goes through the whole subtree before the first OnDestroy, so a script being
        // disabled can still reach its parent and children. No Update lines appear, although the
        // step ran a full frame.
        Assert.Equal(new[] { "X:OnDisable", "Y:OnDisable", "X:OnDestroy", "Y:OnDestroy" }, Journal.Take());
        Assert.True(go == null);
        // The C# references are still set; it is the engine's equality that reports destroyed
        // objects as null. That is why go can still be asked for its Transform, which has gone
        // null too.
        Assert.True(r == null && cr == null && child == null && sleeper == null && go!.Transform == null);
        Assert.False(go);
        Assert.True(go.Equals(null));
        Assert.False(go!.IsAlive);
        Assert.Null(GameObject.Find("X"));
        Assert.Null(EngineObject.FindObjectOfType<Rec>());
        Assert.Empty(World.Roots);
        EngineObject.Destroy(go); // destroying a destroyed object does nothing
        driver.Step();
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_delayed_destroy_waits_game_time()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var go = new GameObject("X");
        var r = go.AddComponent<Rec>();
        var q = go.AddComponent<QuietRec>();
        EngineObject.Destroy(r);
        // A component waiting to be destroyed is still returned by GetComponent until the frame
        // ends, whereas GameObject.Find above no longer returned a waiting object.
        Assert.Same(r, go.GetComponent<Rec>());
        driver.Step();
        Assert.Null(go.GetComponent<Rec>());
        Assert.True(r == null);
        Assert.True(go != null && q != null);

        // The delay runs on the time the driver simulates: after 0.4 seconds the object is still
        // there, and 0.2 more makes 0.6, past the 0.5 asked for.
        EngineObject.Destroy(go, 0.5f);
        driver.RunSeconds(0.4f);
        Assert.True(go != null);
        driver.RunSeconds(0.2f);
        Assert.True(go == null);
    }

    public sealed class DestroysOnDestroy : ScriptBehaviour
    {
        public GameObject? other;
        protected internal override void OnDestroy()
        {
            Journal.Add(GameObject.Name + ":OnDestroy");
            // Asks for another destruction while one is being carried out, so the engine has to
            // take on new requests during that work.
            EngineObject.Destroy(other);
        }
    }

    [Fact]
    public void Destruction_asked_for_while_destroying_happens_in_the_same_frame()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var a = new GameObject("A").AddComponent<DestroysOnDestroy>();
        var b = new GameObject("B").AddComponent<DestroysOnDestroy>();
        var c = new GameObject("C").AddComponent<DestroysOnDestroy>();
        a.other = b.GameObject;
        b.other = c.GameObject;
        c.other = a.GameObject; // back to one already gone
        // One request sets off the chain A, B, C within a single step. C then asks for A, which is
        // already destroyed, and that ends the loop instead of starting it over.
        EngineObject.Destroy(a.GameObject);
        driver.Step();
        Assert.Equal(new[] { "A:OnDestroy", "B:OnDestroy", "C:OnDestroy" }, Journal.Take());
        Assert.Empty(World.Roots);
    }

    public sealed class AddsInAwake : ScriptBehaviour
    {
        protected internal override void Awake()
        {
            Journal.Add("adder:Awake");
            GameObject.AddComponent<QuietRec>();
        }
    }

    [Fact]
    public void A_component_added_to_an_active_object_wakes_at_once()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var go = new GameObject("X");
        go.AddComponent<AddsInAwake>();
        // The X lines come from the QuietRec added inside Awake: it is woken and enabled before
        // the inner AddComponent returns, in the middle of the outer script's waking.
        Assert.Equal(new[] { "adder:Awake", "X:Awake", "X:OnEnable" }, Journal.Take());
        driver.Step();
        Assert.Equal(new[] { "X:Start" }, Journal.Take());
        Assert.Equal(2, go.GetComponents<ScriptBehaviour>().Length);
    }

    public sealed class Pauser : ScriptBehaviour
    {
        protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{GameObject.Name}:pause:{paused}");
    }

    [Fact]
    public void Pause_reaches_active_enabled_scripts_only()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        new GameObject("A").AddComponent<Pauser>();
        var off = new GameObject("B");
        off.AddComponent<Pauser>();
        off.SetActive(false);
        // The three objects cover the cases: A is active and enabled, B has its object switched
        // off, and C only its component. The calls below reach scripts directly, without a step.
        new GameObject("C").AddComponent<Pauser>().Enabled = false;
        World.NotifyApplicationPause(true);
        World.NotifyApplicationPause(false);
        Assert.Equal(new[] { "A:pause:True", "A:pause:False" }, Journal.Take());
    }

    public sealed class Thrower : ScriptBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_script_is_logged_and_the_frame_goes_on()
    {
        using var driver = Fresh();
        using var current = driver.Enter();
        var errors = new List<string>();
        void Collect(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Removed again in the finally block, so the handler does not stay attached if the step
        // throws.
        Log.Offered += Collect;
        try
        {
            // Made before A, so its Update throws first; "A:Update" in the journal then proves
            // that the loop went on to the next script after the exception.
            new GameObject("T").AddComponent<Thrower>();
            new GameObject("A").AddComponent<Rec>();
            driver.Step();
        }
        finally { Log.Offered -= Collect; }
        Assert.Contains("A:Update", Journal.Lines);
        Assert.Contains(errors, e => e.Contains("Thrower.Update on 'T'") && e.Contains("boom"));
    }
}
