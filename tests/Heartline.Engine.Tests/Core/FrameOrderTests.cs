/*
 * Pins down the order of work inside a frame by having scripts and systems write to Journal and
 * comparing the whole list after a driver.Step. The lists show Input and Physics, then Start,
 * Update, routines, tweens, LateUpdate, Animation, pending destruction or a scene load, and Render
 * last. PhaseProbe supplies the "sys:" lines, which show between which phases the script callbacks
 * fall. Journal.Take also empties the list, so a comparison covers only what happened since the
 * last one.
 */
namespace Heartline.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Starts a routine in Start, creates an object in its first Update and destroys another in its second.</summary>
    public sealed class Director : ScriptBehaviour
    {
        public GameObject? victim;
        [NonSerialized] public int updates;
        [NonSerialized] public bool victimAliveAfterDestroy;

        protected internal override void Start()
        {
            Journal.Add("B:Start");
            // The routine runs up to its first yield within this call, which is why "B:routine:0"
            // appears among the Start lines; later parts run in the Routines phase.
            StartCoroutine(RoutineHelpers.Frames("B:routine", 3));
        }

        protected internal override void Update()
        {
            updates++;
            Journal.Add("B:Update");
            if (updates == 1) new GameObject("C").AddComponent<Rec>();
            if (updates == 2)
            {
                EngineObject.Destroy(victim);
                // Read straight after Destroy, in the same callback: the engine's null comparison
                // turns true only when the object is really removed.
                victimAliveAfterDestroy = victim != null;
                new GameObject("D").AddComponent<Rec>();
            }
        }
    }

    [Fact]
    public void Callbacks_and_systems_run_in_frame_order_with_objects_created_and_destroyed_mid_frame()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        Journal.Lines.Clear();
        PhaseProbe.RegisterAll();
        var a = new GameObject("A");
        a.AddComponent<Rec>();
        var b = new GameObject("B").AddComponent<Director>();
        b.victim = a;
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, Journal.Take());

        driver.Step();
        Assert.Equal(new[]
        {
            "sys:Input", "sys:Physics",
            "A:Start", "B:Start", "B:routine:0",
            "A:Update", "B:Update", "C:Awake", "C:OnEnable",  // C wakes at once but waits for the next frame
            "sys:Routines", "sys:Tweens",
            "A:LateUpdate",
            "sys:Animation", "sys:Render",
        }, Journal.Take());

        driver.Step();
        Assert.True(b.victimAliveAfterDestroy); // destruction waits for the end of the frame...
        // A was added before B, so it still gets its Update before B destroys it, but LateUpdate
        // comes too late for it. C, made in the previous frame's Update, has its Start now.
        Assert.Equal(new[]
        {
            "sys:Input", "sys:Physics",
            "C:Start",
            "A:Update", "B:Update", "D:Awake", "D:OnEnable", "C:Update",
            "sys:Routines", "B:routine:1", "sys:Tweens",
            "C:LateUpdate", // ...but A, asked to go, gets no more frame callbacks

            "sys:Animation",
            "A:OnDisable", "A:OnDestroy",
            "sys:Render",
        }, Journal.Take());
        Assert.True(a == null);

        driver.Step();
        Assert.Equal(new[]
        {
            "sys:Input", "sys:Physics",
            "D:Start",
            "B:Update", "C:Update", "D:Update",
            "sys:Routines", "B:routine:2", "sys:Tweens",
            "C:LateUpdate", "D:LateUpdate",
            "sys:Animation", "sys:Render",
        }, Journal.Take());

        driver.Step();
        // The routine yields three times: 0 ran in Start, 1 and 2 in the next two steps, so the
        // fourth step resumes it past the loop and logs the end.
        Assert.Contains("B:routine:end", Journal.Take());
    }

    /// <summary>Objects made in Start start in the same step; Update-made ones on the next.</summary>
    public sealed class StartSpawner : ScriptBehaviour
    {
        protected internal override void Start()
        {
            Journal.Add("S:Start");
            // AddComponent runs Awake and OnEnable before it returns, and the Start pass already
            // under way then picks up the new script too.
            new GameObject("E").AddComponent<Rec>();
        }
    }

    [Fact]
    public void Objects_created_in_Start_start_before_the_same_frames_updates()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        Journal.Lines.Clear();
        new GameObject("S").AddComponent<StartSpawner>();
        driver.Step();
        Assert.Equal(new[] { "S:Start", "E:Awake", "E:OnEnable", "E:Start", "E:Update", "E:LateUpdate" }, Journal.Take());
    }

    public sealed class SceneSwitcher : ScriptBehaviour
    {
        protected internal override void Update()
        {
            Journal.Add("Old:Update");
            // Only files a request: this object lives on through the Animation phase and is
            // destroyed when the scene is swapped after it.
            SceneManager.LoadScene("Next");
        }

        protected internal override void OnDestroy() => Journal.Add("Old:OnDestroy");
    }

    [Fact]
    public void A_scene_load_asked_for_in_a_frame_happens_at_its_end_and_keeps_surviving_objects()
    {
        using var content = new Content.ContentFolder();
        content.Json("Next", "{ 'kind': 'scene', 'objects': [ { 'name': 'N', 'components': [ { 'type': 'QuietRec' } ] } ] }");
        Journal.Lines.Clear();
        var keep = new GameObject("Keep");
        EngineObject.DontDestroyOnLoad(keep);
        var kid = new GameObject("Kid");
        // Parented after DontDestroyOnLoad was called on Keep, so Kid survives through its parent
        // and not by a mark of its own.
        kid.Transform.SetParent(keep.Transform);
        var old = new GameObject("Old");
        old.AddComponent<SceneSwitcher>();
        World.AddSystem(FramePhase.Animation, new PhaseProbe("Animation"));
        World.AddSystem(FramePhase.Render, new PhaseProbe("Render"));
        content.Driver.Step();
        // The new scene's objects wake before Render in the frame that asked for the load, but
        // their Start waits for the next step.
        Assert.Equal(new[] { "Old:Update", "sys:Animation", "Old:OnDestroy", "N:Awake", "N:OnEnable", "sys:Render" }, Journal.Take());
        Assert.True(old == null);
        Assert.True(keep != null && kid != null);
        Assert.True(kid.SurvivesSceneLoad);
        Assert.Equal(new[] { "Keep", "N" }, World.Roots.Select(r => r.Name));
        Assert.Equal("Next", SceneManager.ActiveScenePath);
        content.Driver.Step();
        Assert.Equal(new[] { "N:Start", "sys:Animation", "sys:Render" }, Journal.Take());
    }
}
