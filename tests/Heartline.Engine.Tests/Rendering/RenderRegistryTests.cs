/*
 * Checks that the lists in RenderRegistry, with its sun and the main camera, hold just what is
 * enabled and active in the current world. The tests add components, switch or destroy them and
 * read the static registry back. Enabling and SetActive are expected to show at once, while a
 * destroyed object is checked only after a Step.
 */
using Heartline.Engine;

namespace Heartline.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_follow_enable_deactivate_and_destroy()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, RenderRegistry.Renderers.Count);

        a.Enabled = false;                 // removing the first moves the last into its slot
        // Sorted by name on both sides, because a removal changes the order of the slots and only
        // membership matters here.
        Assert.Equal(new[] { c, b }.OrderBy(x => x.Name), RenderRegistry.Renderers.OrderBy(x => x.Name));
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { c }, RenderRegistry.Renderers);
        a.Enabled = true;
        b.GameObject.SetActive(true);
        Assert.Equal(3, RenderRegistry.Renderers.Count);

        EngineObject.Destroy(c.GameObject);
        driver.Step();
        Assert.DoesNotContain(RenderRegistry.Renderers, r => r.Name == "c");
        Assert.Equal(2, RenderRegistry.Renderers.Count);
        // a disabled-then-destroyed renderer must not be removed twice (it would evict someone else)
        a.Enabled = false;
        EngineObject.Destroy(a);
        driver.Step();
        // The renderer a was already out of the list when it was destroyed, so b must still be
        // there.
        Assert.Equal(new[] { b }, RenderRegistry.Renderers);
    }

    [Fact]
    public void Children_of_inactive_parents_and_templates_are_not_drawn()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<MeshRenderer>();
        child.AddComponent<WorldText>();
        parent.SetActive(false);
        Assert.Empty(RenderRegistry.Renderers);
        Assert.Empty(RenderRegistry.Texts);

        // A template's renderer stays out of the list even though the template is not switched
        // off; only the instantiated copy is registered.
        var template = GameObject.CreateTemplate("tpl");
        template.AddComponent<MeshRenderer>();
        Assert.Empty(RenderRegistry.Renderers);
        var copy = EngineObject.Instantiate(template);
        Assert.Single(RenderRegistry.Renderers);
        Assert.Same(copy.GetComponent<MeshRenderer>(), RenderRegistry.Renderers[0]);

        parent.SetActive(true);
        // The child's renderer returns with its parent and joins the copy's, which makes two.
        Assert.Equal(2, RenderRegistry.Renderers.Count);
    }

    [Fact]
    public void Main_camera_and_sun_are_the_first_enabled_in_order()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var first = new GameObject("cam1").AddComponent<Camera>();
        var second = new GameObject("cam2").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        Assert.Same(second, Camera.Main); // re-enabled cameras queue behind the one now in charge

        var ambient = new GameObject("amb").AddComponent<Light>();
        ambient.kind = LightKind.Ambient;
        // An ambient light does not count as the sun, even when it is the only light. A light left
        // at its default kind does.
        Assert.Null(RenderRegistry.Sun);
        var sun = new GameObject("sun").AddComponent<Light>();
        Assert.Same(sun, RenderRegistry.Sun);
    }

    /// <summary>
    /// Entering a second world is what gives an empty registry; no reset is called. The using
    /// declarations unwind in reverse, so the newer world is left before the older one.
    /// </summary>
    [Fact]
    public void Reset_empties_the_registry()
    {
        using var world = new HeadlessDriver();
        using var current = world.Enter();
        new GameObject("a").AddComponent<MeshRenderer>();
        new GameObject("cam").AddComponent<Camera>();
        using var host = new HeadlessDriver();
        using var currentNow = host.Enter(); // the newer world from here on
        Assert.Empty(RenderRegistry.Renderers);
        Assert.Null(Camera.Main);
        var again = new GameObject("b").AddComponent<MeshRenderer>();
        Assert.Same(again, Assert.Single(RenderRegistry.Renderers));
    }
}
