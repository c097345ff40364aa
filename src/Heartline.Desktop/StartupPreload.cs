using Heartline.Desktop.Rendering;
using Heartline.Desktop.Text;
using System.Reflection;
using System.Runtime.CompilerServices;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// Work that needs no window, done on other threads while the window opens: the font's glyphs, the
/// primitive meshes and the first scene's content. The content is read into a world of the preload's own,
/// so the host's world is never touched from another thread; joining hands the loaded assets over to the
/// host's world, and errors (bad content) surface on the main thread there.
/// </summary>
public sealed class StartupPreload
{
    private readonly Task<UiFont.Glyphs> glyphs;
    private readonly Task<MeshData[]> meshes;
    private readonly Task<EngineWorld> scene;

    /// <param name="checkScene">Run on the loaded scene in the preload's world; what it throws surfaces on joining.</param>
    public StartupPreload(string scenePath, Action? checkScene = null)
    {
        Task.Run(WarmUp);
        glyphs = Task.Run(() => UiFont.Rasterise());
        meshes = Task.Run(GpuMeshes.BuildAll);
        var root = Resources.Root;
        scene = Task.Run(() =>
        {
            var own = new EngineWorld();
            using var _ = own.Enter();
            Resources.Root = root;
            // a missing scene is reported by SceneStart on the main thread with the other start errors
            var file = Path.Combine(root, scenePath.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (File.Exists(file))
            {
                Resources.Load<SceneAsset>(scenePath);
                checkScene?.Invoke();
            }
            return own;
        });
    }

    // Compiles the per-frame code ahead so the first frame does not wait for the JIT.
    private static void WarmUp()
    {
        Prepare(typeof(StartupPreload).Assembly.GetTypes());
        Prepare(new[] { typeof(World), typeof(EngineWorld), typeof(Canvas), typeof(Transform), typeof(RenderRegistry), typeof(Input), typeof(Time), typeof(Engine.Camera) });
    }

    private static void Prepare(Type[] types)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(all))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { }
            }
        }
    }

    public UiFont.Glyphs Glyphs => glyphs.GetAwaiter().GetResult();
    public MeshData[] Meshes => meshes.GetAwaiter().GetResult();

    /// <summary>Waits for the scene content and gives it to the host's world; rethrows its content error as it was thrown.</summary>
    public void JoinScene(EngineWorld host)
    {
        var own = scene.GetAwaiter().GetResult();
        host.AdoptContent(own);
        own.Dispose();
    }
}
