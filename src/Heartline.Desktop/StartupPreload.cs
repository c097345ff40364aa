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
        // even finding the files is left to a worker: the window is asked for as soon as this returns
        spriteImages = Task.Run(() => Ui.TextureCache.DecodeAhead(Directory.Exists(root)
            ? Directory.GetFiles(root, "*.png", SearchOption.AllDirectories)
            : Array.Empty<string>()));
    }

    private readonly Task<Dictionary<string, Task<Raylib_cs.Image>>> spriteImages;

    /// <summary>Image files the UI may draw, being decoded with their mip chains, by full path.</summary>
    public Dictionary<string, Task<Raylib_cs.Image>> SpriteImages => spriteImages.GetAwaiter().GetResult();

    // Compiles the per-frame code ahead so the first frame does not wait for the JIT.
    private static void WarmUp()
    {
        // the engine's own code is compiled by the boot
        JitWarmUp.Prepare(typeof(StartupPreload).Assembly.GetTypes());
    }

    public UiFont.Glyphs Glyphs => glyphs.GetAwaiter().GetResult();
    public MeshData[] Meshes => meshes.GetAwaiter().GetResult();

}
