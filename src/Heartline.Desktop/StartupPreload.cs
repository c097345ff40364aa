using System.Reflection;
using System.Runtime.CompilerServices;
using Heartline.Desktop.Rendering;
using Heartline.Desktop.Text;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// Work that needs no window, done on other threads while the window opens: the font's glyphs, the
/// primitive meshes, the sprite images with their mip chains, and the content of the first scene and of
/// what it loads next (the game's level). Nothing else touches the engine until the content part is
/// joined, and its errors (bad content) surface on the main thread when it is.
/// </summary>
public sealed class StartupPreload
{
    private readonly Task<UiFont.Glyphs> glyphs;
    private readonly Task<MeshData[]> meshes;
    private readonly Task scene;

    public StartupPreload(string scenePath)
    {
        Task.Run(WarmUp);
        glyphs = Task.Run(() => UiFont.Rasterise());
        meshes = Task.Run(GpuMeshes.BuildAll);
        SpriteImages = Ui.TextureCache.DecodeAhead(Directory.Exists(Resources.Root)
            ? Directory.GetFiles(Resources.Root, "*.png", SearchOption.AllDirectories)
            : Array.Empty<string>());
        scene = Task.Run(() =>
        {
            // a missing scene is reported by SceneStart on the main thread with the other start errors
            var file = Path.Combine(Resources.Root, scenePath.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (!File.Exists(file)) return;
            Resources.Load<SceneAsset>(scenePath);
            if (scenePath == Heartline.Game.GameInfo.FirstScene) Heartline.Game.GameInfo.LoadAhead();
        });
    }

    /// <summary>Image files the UI may draw, being decoded with their mip chains, by full path.</summary>
    public Dictionary<string, Task<Raylib_cs.Image>> SpriteImages { get; }

    // Compiles the per-frame code ahead so the first frame does not wait for the JIT.
    private static void WarmUp()
    {
        Prepare(typeof(StartupPreload).Assembly.GetTypes());
        Prepare(new[] { typeof(World), typeof(Canvas), typeof(Transform), typeof(RenderRegistry), typeof(Input), typeof(Time), typeof(Engine.Camera) });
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

    /// <summary>Waits for the scene content; rethrows its content error as it was thrown.</summary>
    public void JoinScene() => scene.GetAwaiter().GetResult();
}
