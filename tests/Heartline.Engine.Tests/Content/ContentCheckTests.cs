/*
 * Checks that broken content ends a run with one error line, wherever the load was started: a
 * script's Start, a button click, a tween callback or a scene load. ContentCheck.Run turns a
 * ContentException into an exit code and a line of text, and lets other exceptions through. For
 * that the engine has to let a ContentException out of the frame, though it logs an ordinary fault
 * of a listener and goes on. LoadAll, by contrast, gathers the errors of several files into a
 * report.
 */
using System.Numerics;
using Heartline.Engine.Tests.UI;

namespace Heartline.Engine.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The scene file names this type, so it must be one that ContentTypes knows from the
    /// registered test assembly. Its load throws in Start.
    /// </summary>
    public sealed class CtLoadsInStart : ScriptBehaviour
    {
        protected internal override void Start() => Resources.Load<GameObject>("Prefab/Broken");
    }

    [Fact]
    public void A_broken_prefab_loaded_by_a_script_stops_the_run_with_one_line()
    {
        content.Json("Prefab/Broken", "{ 'kind': 'prefab', 'root': { 'children': [ { 'name': 'Heart', 'components': [ { 'type': 'CtMarker', 'fields': { 'value': 5 } } ] } ] } }");
        content.Json("Main", "{ 'kind': 'scene', 'objects': [ { 'name': 'App', 'components': [ { 'type': 'CtLoadsInStart' } ] } ] }");
        var err = new StringWriter();
        // Declared outside the lambda so that the count can be read afterwards; 0 shows that the
        // first Step threw.
        int frames = 0;
        int code = ContentCheck.Run(() =>
        {
            content.Driver.LoadScene("Main");
            for (; frames < 10; frames++) content.Driver.Step();
            return 0;
        }, err);
        Assert.Equal(ContentCheck.ExitCode, code);
        Assert.Equal(0, frames);
        Assert.Equal("error: Prefab/Broken: root/children[0](Heart)/components[0](CtMarker).fields.value: unknown field 'value' on CtMarker (fields: id, next, enabled)",
            err.ToString().TrimEnd());
        // The exception must not leave the world marked as inside a frame.
        Assert.False(World.IsInFrame);
    }

    private const string BrokenPrefab = "{ 'kind': 'prefab', 'root': { 'nme': 'x' } }";

    [Fact]
    public void A_broken_prefab_loaded_from_a_button_click_escapes_the_frame_while_other_listener_faults_are_logged()
    {
        content.Json("Prefab/Broken", BrokenPrefab);
        var centre = new Vector2(540, 960);
        var button = UiFixture.ButtonAt("load", UiFixture.NewCanvas(), centre, new Vector2(200, 100));
        int after = 0;
        // The faulty listener comes first, so after reaches 1 only if the button goes on to the
        // next one.
        button.onClick.AddListener(() => throw new InvalidOperationException("a script fault"));
        button.onClick.AddListener(() => after++);
        var logged = new List<string>();
        void Grab(LogLevel _, string text) => logged.Add(text);
        Log.Offered += Grab;
        try { content.Driver.Tap(centre); }
        finally { Log.Offered -= Grab; }
        Assert.Equal(1, after); // an ordinary fault is logged and the next listener still runs
        Assert.Contains(logged, l => l.Contains("a script fault"));

        button.onClick.AddListener(() => Resources.Load<GameObject>("Prefab/Broken"));
        // The tap is spelt out here because only the Step after PointerUp, which fires the click,
        // may throw.
        content.Driver.Input.PointerDown(centre);
        content.Driver.Step();
        content.Driver.Input.PointerUp();
        var e = Assert.Throws<ContentException>(() => content.Driver.Step());
        Assert.Equal("Prefab/Broken", e.File);
        Assert.False(World.IsInFrame);
    }

    [Fact]
    public void A_broken_prefab_loaded_from_a_tween_callback_escapes_the_frame()
    {
        content.Json("Prefab/Broken", BrokenPrefab);
        var go = new GameObject("Mover");
        // The tween lasts 0.05 seconds and must finish within the ten steps below, or nothing
        // throws.
        Tween.Move(go.Transform, Vector3.One, 0.05f).OnComplete(() => Resources.Load<GameObject>("Prefab/Broken"));
        var e = Assert.Throws<ContentException>(() => content.Driver.Step(10));
        Assert.Equal("Prefab/Broken", e.File);
    }

    [Fact]
    public void A_broken_scene_stops_the_run_and_other_failures_pass_through()
    {
        content.Json("Main", "{ 'kind': 'scene', 'objects': [ { 'name': 'App', 'active': 'yes' } ] }");
        var err = new StringWriter();
        // The literal 2 pins the number that ContentCheck.ExitCode stands for.
        Assert.Equal(2, ContentCheck.Run(() => { content.Driver.LoadScene("Main"); return 0; }, err));
        Assert.StartsWith("error: Main: objects[0](App).active: expected true or false", err.ToString());
        Assert.Throws<InvalidOperationException>(() => ContentCheck.Run(() => throw new InvalidOperationException()));
        Assert.Equal(0, ContentCheck.Run(() => 0));
    }

    [Fact]
    public void LoadAll_reports_each_broken_file_and_skips_files_no_loader_reads()
    {
        content.Json("Prefab/Good", "{ 'kind': 'prefab', 'root': {} }");
        content.Json("Prefab/Bad", "{ 'kind': 'prefab', 'root': { 'nme': 'x' } }");
        content.Json("Other/Clip", "{ 'kind': 'nobody-reads-this' }");
        File.WriteAllText(Path.Combine(content.Root, "LICENSE.txt"), "text");
        var report = ContentCheck.LoadAll();
        // Loaded resources and errors go by resource path, skipped files by file path with
        // extension, since no loader claims them.
        Assert.Equal(new[] { "Prefab/Good" }, report.Loaded.ConvertAll(l => l.path));
        Assert.Equal("Prefab/Bad", Assert.Single(report.Errors).File);
        Assert.Equal(new[] { "LICENSE.txt", "Other/Clip.json" }, report.Skipped);
    }
}
