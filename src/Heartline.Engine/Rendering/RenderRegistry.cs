namespace Heartline.Engine;

/// <summary>
/// The drawable components that are currently enabled in active objects of the current world, kept up to date
/// as they are enabled and disabled so a host can draw a frame without walking the scene tree.
/// </summary>
public static class RenderRegistry
{
    private static RenderState W => EngineWorld.Current.render;

    public static IReadOnlyList<MeshRenderer> Renderers => W.renderers.Items;
    public static IReadOnlyList<Camera> Cameras => W.cameras.Items;
    public static IReadOnlyList<Light> Lights => W.lights.Items;
    public static IReadOnlyList<WorldText> Texts => W.texts.Items;

    /// <summary>Bumped whenever a renderer joins or leaves, so hosts can rebuild per-renderer caches lazily.</summary>
    public static int RendererSetVersion => W.RendererSetVersion;

    /// <summary>The camera the scene is drawn from: the first enabled one.</summary>
    public static Camera? MainCamera => W.MainCamera;

    /// <summary>The scene's sun: the first enabled directional light.</summary>
    public static Light? Sun
    {
        get
        {
            var list = W.lights.Items;
            for (int i = 0; i < list.Count; i++) if (list[i].kind == LightKind.Directional) return list[i];
            return null;
        }
    }
}

/// <summary>One world's enabled drawables.</summary>
internal sealed class RenderState
{
    internal readonly ActiveSet<MeshRenderer> renderers = new();
    internal readonly ActiveSet<Camera> cameras = new();
    internal readonly ActiveSet<Light> lights = new();
    internal readonly ActiveSet<WorldText> texts = new();

    internal int RendererSetVersion;

    internal Camera? MainCamera => cameras.Items.Count > 0 ? cameras.Items[0] : null;

    internal void Add(MeshRenderer r) { renderers.Add(r, ref r.registryIndex); RendererSetVersion++; }
    internal void Remove(MeshRenderer r) { renderers.Remove(ref r.registryIndex); RendererSetVersion++; }
    internal void Add(Camera c) => cameras.AddOrdered(c, ref c.registryIndex);
    internal void Remove(Camera c) => cameras.RemoveOrdered(ref c.registryIndex);
    internal void Add(Light l) => lights.AddOrdered(l, ref l.registryIndex);
    internal void Remove(Light l) => lights.RemoveOrdered(ref l.registryIndex);
    internal void Add(WorldText t) => texts.Add(t, ref t.registryIndex);
    internal void Remove(WorldText t) => texts.Remove(ref t.registryIndex);

    /// <summary>A list with O(1) removal; each member remembers its slot.</summary>
    internal sealed class ActiveSet<T> where T : Component, IRegistrySlot
    {
        public readonly List<T> Items = new();

        public void Add(T item, ref int slot)
        {
            if (slot >= 0) return;
            slot = Items.Count;
            Items.Add(item);
        }

        public void Remove(ref int slot)
        {
            int i = slot;
            if (i < 0 || i >= Items.Count) { slot = -1; return; }
            int last = Items.Count - 1;
            if (i != last)
            {
                var moved = Items[last];
                Items[i] = moved;
                moved.RegistrySlot = i;
            }
            Items.RemoveAt(last);
            slot = -1;
        }

        // Cameras and lights keep enabling order, so "the first one" stays stable.
        public void AddOrdered(T item, ref int slot) => Add(item, ref slot);

        public void RemoveOrdered(ref int slot)
        {
            int i = slot;
            if (i < 0 || i >= Items.Count) { slot = -1; return; }
            Items.RemoveAt(i);
            for (int k = i; k < Items.Count; k++) Items[k].RegistrySlot = k;
            slot = -1;
        }

        public void Clear()
        {
            foreach (var item in Items) item.RegistrySlot = -1;
            Items.Clear();
        }
    }
}

/// <summary>A component that remembers its slot in a registry list.</summary>
internal interface IRegistrySlot
{
    int RegistrySlot { get; set; }
}
