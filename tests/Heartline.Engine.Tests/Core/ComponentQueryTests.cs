/*
 * Asks the child, parent and scene-wide component queries about one small tree and compares the
 * marker ids they return. Id 1 sits on an inactive object, id 2 is a disabled component on an
 * active object, and id 3 is active and enabled, so each result shows which of the two switches a
 * query respects.
 */
namespace Heartline.Engine.Tests.Core;

public class ComponentQueryTests
{
    public sealed class Marker : ScriptBehaviour { public int id; }

    [Fact]
    public void Queries_look_at_active_objects_and_ignore_the_enabled_flag_except_the_scene_wide_ones()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var root = new GameObject("Root");
        var off = new GameObject("Off");
        off.Transform.SetParent(root.Transform);
        off.AddComponent<Marker>().id = 1;
        off.SetActive(false);
        var on = new GameObject("On");
        on.Transform.SetParent(root.Transform);
        var disabled = on.AddComponent<Marker>();
        disabled.id = 2;
        disabled.Enabled = false;
        var deep = new GameObject("Deep");
        deep.Transform.SetParent(on.Transform);
        deep.AddComponent<Marker>().id = 3;

        Assert.Equal(2, root.GetComponentInChildren<Marker>()!.id); // a switched-off component is still found
        // Off is Root's first child, so once inactive objects count, its marker is met before the
        // one on On.
        Assert.Equal(1, root.GetComponentInChildren<Marker>(includeInactive: true)!.id);
        Assert.Equal(new[] { 2, 3 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 1, 2, 3 }, root.GetComponentsInChildren<Marker>(true).Select(m => m.id));
        Assert.Empty(off.GetComponentsInChildren<Marker>());
        Assert.Null(off.GetComponentInChildren<Marker>());
        Assert.Equal(3, deep.GetComponentInParent<Marker>()!.id); // starts at the object itself
        Assert.Same(disabled, deep.Transform.Parent!.GameObject.GetComponentInParent<Marker>());

        Assert.Equal(3, EngineObject.FindObjectOfType<Marker>()!.id); // scene-wide: enabled ones on active objects
        Assert.Equal(new[] { 3 }, EngineObject.FindObjectsOfType<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 1, 2, 3 }, EngineObject.FindObjectsOfType<Marker>(true).Select(m => m.id));

        EngineObject.Destroy(deep);
        driver.Step();
        // With Deep gone only the disabled marker 2 is left on an active object: the scene-wide
        // search passes it over, while the search from Root still returns it.
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        Assert.Equal(new[] { 2 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
    }
}
