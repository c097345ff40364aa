/*
 * Checks what still reaches scripts once the unload of their tree or scene has been asked for, up
 * to its real end later in the frame. Busy and TriggerProbe log callbacks with the object's name,
 * so a test clears the logs, asks for the unload, steps, and looks for names from the old level.
 * OnInput lets the request come from inside a frame, in the input phase. StartsOutside covers
 * tweens that a level starts on objects outside it. The logs are static, so each test first clears
 * those it reads.
 */
using System.Collections;
using System.Numerics;
using Heartline.Engine.Tests.Physics;

namespace Heartline.Engine.Tests.Core;

/// <summary>An object tree or scene whose unload is asked is inert at once, though it goes only at the end of the frame.</summary>
public class UnloadTests
{
    /// <summary>Counts everything that may reach a script after its level was asked to go.</summary>
    private sealed class Busy : ScriptBehaviour
    {
        // per test thread: tests run in parallel, each on its own thread and world
        [ThreadStatic] private static List<string>? callsPerThread;
        /// <summary>
        /// Made on first use: an initializer on a thread-static field runs for one thread alone,
        /// which would leave the list null on the others.
        /// </summary>
        public static List<string> Calls => callsPerThread ??= new();
        protected internal override void Start()
        {
            // Start opens four separate routes into the script: a routine, a repeating call, a
            // tween owned by the script and a tween on its transform. The 100 s tweens outlast the
            // tests, so when they fall silent it is not because they finished.
            StartCoroutine(Loop());
            InvokeRepeating(() => Calls.Add(Name + ":invoke"), 0f, 0.01f);
            Tween.Float(this, null, _ => Calls.Add(Name + ":tween"), 0f, 1f, 100f);
            Tween.MoveX(Transform, 100f, 100f).OnUpdate(() => Calls.Add(Name + ":move"));
        }

        private IEnumerator Loop()
        {
            while (true) { Calls.Add(Name + ":routine"); yield return null; }
        }

        protected internal override void Update() => Calls.Add(Name + ":Update");
        protected internal override void LateUpdate() => Calls.Add(Name + ":LateUpdate");
        protected internal override void OnDestroy() => Calls.Add(Name + ":OnDestroy");
    }

    /// <summary>Runs an action once in the input phase, as a UI click does.</summary>
    private sealed class OnInput : IFrameSystem
    {
        public Action? next;
        public void Step()
        {
            // Cleared before the call, so the action runs once even if it throws, and it may set a
            // follow-up for the next step without losing it.
            var a = next;
            next = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// No position is set, so bodies made here lie on top of each other at the origin, and a
    /// trigger and a solid one overlap from the start. The solid one carries the Rigidbody.
    /// </summary>
    private static GameObject Body(string name, Transform parent, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        if (!trigger) go.AddComponent<Rigidbody>();
        go.AddComponent<TriggerProbe>();
        go.AddComponent<Busy>();
        return go;
    }

    /// <summary>
    /// Matches the name anywhere in the line, so trigger lines are caught whether the object is the
    /// one told or the one met.
    /// </summary>
    private static IEnumerable<string> About(IEnumerable<string> calls, string who) => calls.Where(c => c.Contains(who, StringComparison.Ordinal));

    [Fact]
    public void A_level_replaced_in_the_input_phase_meets_nothing_of_the_next_and_gets_no_callbacks()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        TriggerProbe.Calls.Clear();
        Busy.Calls.Clear();
        var input = new OnInput();
        World.AddSystem(FramePhase.Input, input);
        var old = new GameObject("Old");
        var oldHero = Body("OldHero", old.Transform, trigger: false);
        Body("OldGate", old.Transform, trigger: true);
        driver.Step(2);
        // Shows that the old level was live and in contact; without this, the empty results below
        // could come from scripts that never ran.
        Assert.Contains("OldGate:enter:OldHero", TriggerProbe.Calls);
        Assert.Contains("OldHero:Update", Busy.Calls);
        TriggerProbe.Calls.Clear();
        Busy.Calls.Clear();

        // The next level is made where the old one stands, in the same call that asks the old one to go.
        GameObject? next = null;
        input.next = () =>
        {
            // The order matters: the old bodies are asked to go but still exist while the new ones
            // appear in the same place.
            EngineObject.Destroy(old);
            next = new GameObject("New");
            Body("NewGate", next.Transform, trigger: true);
            Body("NewHero", next.Transform, trigger: false);
        };
        driver.Step();
        Assert.True(old == null && oldHero == null);
        // Neither an exit between the old pair nor a contact between old and new is reported.
        Assert.Empty(About(TriggerProbe.Calls, "Old"));
        // OnDestroy is the single callback left, in the order the two were added to the level.
        Assert.Equal(new[] { "OldHero:OnDestroy", "OldGate:OnDestroy" }, About(Busy.Calls, "Old"));
        Assert.Contains("NewGate:enter:NewHero", TriggerProbe.Calls);

        Busy.Calls.Clear();
        TriggerProbe.Calls.Clear();
        driver.Step(30);
        Assert.Empty(About(Busy.Calls, "Old"));
        Assert.Contains("NewHero:routine", Busy.Calls);
        Assert.Contains("NewHero:tween", Busy.Calls);
        // The new pair goes on overlapping for thirty frames, but its enter is not told again, and
        // no late exit from the old level turns up.
        Assert.Empty(TriggerProbe.Calls);
        Assert.Equal(new[] { "New" }, World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_live_body_in_a_trigger_being_unloaded_hears_the_exit_and_the_trigger_hears_nothing()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        TriggerProbe.Calls.Clear();
        var stays = new GameObject("Stays");
        Body("Walker", stays.Transform, trigger: false);
        var zone = new GameObject("Zone");
        Body("ZoneBox", zone.Transform, trigger: true);
        driver.Step();
        TriggerProbe.Calls.Clear();
        EngineObject.Destroy(zone);
        // Queried before the next step, so the collider has to be out of overlap queries as soon
        // as the unload is asked. The name is written in full because plain Physics would mean the
        // test namespace here.
        Assert.DoesNotContain(Heartline.Engine.Physics.OverlapSphere(Vector3.Zero, 5f), c => c.GameObject.Name == "ZoneBox");
        driver.Step();
        // The whole list is compared, so it also shows that ZoneBox was told of no exit.
        Assert.Equal(new[] { "Walker:exit:ZoneBox" }, TriggerProbe.Calls);
    }

    [Fact]
    public void A_scene_unload_asked_mid_frame_makes_its_objects_inert_and_spares_survivors()
    {
        using var content = new Content.ContentFolder();
        content.Json("Next", "{ 'kind': 'scene', 'objects': [ { 'name': 'N' } ] }");
        Busy.Calls.Clear();
        var input = new OnInput();
        World.AddSystem(FramePhase.Input, input);
        var keep = new GameObject("Keep");
        keep.AddComponent<Busy>();
        EngineObject.DontDestroyOnLoad(keep);
        var old = new GameObject("Old");
        old.AddComponent<Busy>();
        var late = new GameObject("Rescued");
        late.AddComponent<Busy>();
        GameObject? madeAfter = null;
        content.Driver.Step();
        Busy.Calls.Clear();

        input.next = () =>
        {
            SceneManager.LoadScene("Next");
            // The marks are set by the time LoadScene returns, although the objects still exist;
            // the one told to survive loads is not marked.
            Assert.True(old.IsUnloading && late.IsUnloading && !keep.IsUnloading);
            madeAfter = new GameObject("MadeAfter"); // belongs to the scene being unloaded
            madeAfter.AddComponent<Busy>();
            EngineObject.DontDestroyOnLoad(late);   // told to survive after the ask: it is live again
        };
        content.Driver.Step();
        Assert.True(old == null && madeAfter == null);
        Assert.True(keep != null && late != null);
        Assert.Equal(new[] { "Old:OnDestroy" }, About(Busy.Calls, "Old:"));
        // Made in a scene already on its way out, it is destroyed without ever getting a Start or
        // an Update.
        Assert.Equal(new[] { "MadeAfter:OnDestroy" }, About(Busy.Calls, "MadeAfter:"));
        Assert.Contains("Keep:Update", Busy.Calls);
        Assert.Contains("Rescued:Update", Busy.Calls);
        // The survivors come ahead of the new scene's object, which is already there at the end of
        // this same step.
        Assert.Equal(new[] { "Keep", "Rescued", "N" }, World.Roots.Select(r => r.Name));

        // A scene that cannot load leaves everything as it was, live.
        Busy.Calls.Clear();
        // A successful load marks the scene's objects at once; a failing one must leave no such
        // marks behind.
        input.next = () => SceneManager.LoadScene("Missing");
        content.Driver.Step(2);
        Assert.Contains("Keep:Update", Busy.Calls);
        Assert.DoesNotContain(World.Roots, r => r.IsUnloading);
    }

    [Fact]
    public void Moving_out_of_a_tree_being_unloaded_saves_an_object_and_moving_in_dooms_it()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        Busy.Calls.Clear();
        var doomed = new GameObject("Doomed");
        var saved = new GameObject("Saved");
        saved.AddComponent<Busy>();
        saved.Transform.SetParent(doomed.Transform);
        var joiner = new GameObject("Joiner");
        joiner.AddComponent<Busy>();
        driver.Step();
        EngineObject.Destroy(doomed);
        // Whether an object is doomed follows the tree it is in now, not the one it was in when
        // the unload was asked, so both moves take effect at once.
        saved.Transform.SetParent(null);
        joiner.Transform.SetParent(doomed.Transform);
        Assert.False(saved.IsUnloading);
        Assert.True(joiner.IsUnloading);
        // Cleared after the moves, so the lines found below come from frames that ran after the
        // request.
        Busy.Calls.Clear();
        driver.Step(3);
        Assert.True(saved != null && joiner == null);
        Assert.Contains("Saved:Update", Busy.Calls);
        Assert.Contains("Saved:routine", Busy.Calls);
        Assert.Empty(About(Busy.Calls, "Joiner:Update"));
    }

    /// <summary>Starts one tween on an object outside its level, from the place its site names.</summary>
    private sealed class StartsOutside : ScriptBehaviour
    {
        [ThreadStatic] private static List<string>? callsPerThread;
        public static List<string> Calls => callsPerThread ??= new();
        public Transform outside = null!;
        /// <summary>
        /// Chooses where the tween is begun and is also the label it logs. It has to be set,
        /// together with outside, before the first step, because Start reads it.
        /// </summary>
        public string site = "";
        private bool begun;

        private void Begin()
        {
            // The "Update" site calls this each frame; without the guard each call would start
            // another tween.
            if (begun) return;
            begun = true;
            var h = Tween.MoveX(outside, 100f, 100f).OnUpdate(() => Calls.Add(site)).OnComplete(() => Calls.Add(site + ":complete"));
            // Hands the tween from the script that started it to the object it moves, so it no
            // longer ends with the level.
            if (site == "named owner") h.SetOwner(outside);
        }

        private IEnumerator Later()
        {
            yield return null;
            Begin();
        }

        protected internal override void Start()
        {
            switch (site)
            {
                case "Start": case "named owner": Begin(); break;
                case "delayed call": Invoke(Begin, 0.01f); break;
                case "routine": StartCoroutine(Later()); break;
                case "tween callback": Tween.Float(this, null, _ => { }, 0f, 1f, 0.01f).OnComplete(Begin); break;
            }
        }

        protected internal override void Update()
        {
            // The "Update" site matches no case in Start and begins here instead.
            if (site == "Update") Begin();
        }
    }

    [Fact]
    public void Tweens_a_level_starts_on_objects_outside_it_end_with_the_level_unless_given_to_another_owner()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        StartsOutside.Calls.Clear();
        var input = new OnInput();
        World.AddSystem(FramePhase.Input, input);
        var level = new GameObject("Level");
        string[] sites = { "Start", "Update", "delayed call", "routine", "tween callback", "named owner" };
        foreach (var site in sites)
        {
            var outside = new GameObject("Outside " + site).Transform; // a camera, a HUD: lives on after the level
            var starter = new GameObject(site);
            starter.Transform.SetParent(level.Transform);
            var s = starter.AddComponent<StartsOutside>();
            s.outside = outside;
            s.site = site;
        }
        // a trigger the level's hero walks into starts the last one
        var gate = Body("Gate", level.Transform, trigger: true);
        Body("Hero", level.Transform, trigger: false);
        var triggered = new GameObject("Outside trigger").Transform;
        // Begun from a callback of the level's gate, so it counts as the level's tween, although
        // the lambda itself is written in the test.
        gate.GetComponent<TriggerProbe>()!.onEnter = _ =>
            Tween.MoveX(triggered, 100f, 100f).OnUpdate(() => StartsOutside.Calls.Add("trigger")).OnComplete(() => StartsOutside.Calls.Add("trigger:complete"));
        // started by no script at all: it belongs to nothing but the object it moves
        var free = new GameObject("Free").Transform;
        Tween.MoveX(free, 1f, 1f).OnComplete(() => StartsOutside.Calls.Add("free:complete"));

        driver.Step(5);
        // Each tween must be seen running first; otherwise the later silence would prove nothing.
        foreach (var site in sites.Append("trigger")) Assert.Contains(site, StartsOutside.Calls);

        input.next = () => EngineObject.Destroy(level);
        driver.Step();
        StartsOutside.Calls.Clear();
        // Two seconds let the free tween reach its 1 s end but not the 100 s ones. A ":complete"
        // from one of those would mean that being stopped had counted as completing.
        driver.RunSeconds(2f);
        // the level's own tweens on outside objects heard nothing more, nor completed; the others ran on
        Assert.Equal(new[] { "named owner", "free:complete" }, StartsOutside.Calls.Distinct());
    }
}

