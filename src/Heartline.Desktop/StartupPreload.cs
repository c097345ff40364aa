using System.Reflection;
using System.Runtime.CompilerServices;
using Heartline.Desktop.Rendering;
using Heartline.Desktop.Text;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// Work for the window that needs none itself, done on other threads while it opens: the font's glyphs, the
/// primitive meshes, and the sprite images with their mip chains (the game's own start runs beside it, see
/// <see cref="StartupBoot"/>).
/// </summary>
public sealed class StartupPreload
{
    private readonly Task<UiFont.Glyphs> glyphs;
    private readonly Task<MeshData[]> meshes;

    public StartupPreload()
    {
        Task.Run(WarmUp);
        glyphs = Task.Run(() => UiFont.Rasterise());
        meshes = Task.Run(GpuMeshes.BuildAll);
        var root = Resources.Root;
        SpriteImages = Ui.TextureCache.DecodeAhead(Directory.Exists(root)
            ? Directory.GetFiles(root, "*.png", SearchOption.AllDirectories)
            : Array.Empty<string>());
    }

    /// <summary>Image files the UI may draw, being decoded with their mip chains, by full path.</summary>
    public Dictionary<string, Task<Raylib_cs.Image>> SpriteImages { get; }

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

}
