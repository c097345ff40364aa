namespace Heartline.Engine.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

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
        Assert.False(World.IsInFrame);
    }

    [Fact]
    public void A_broken_scene_stops_the_run_and_other_failures_pass_through()
    {
        content.Json("Main", "{ 'kind': 'scene', 'objects': [ { 'name': 'App', 'active': 'yes' } ] }");
        var err = new StringWriter();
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
        Assert.Equal(new[] { "Prefab/Good" }, report.Loaded.ConvertAll(l => l.path));
        Assert.Equal("Prefab/Bad", Assert.Single(report.Errors).File);
        Assert.Equal(new[] { "LICENSE.txt", "Other/Clip.json" }, report.Skipped);
    }
}
