using Heartline.Desktop.Rendering;
using Heartline.Desktop.Text;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// Work that needs no window, done on other threads while the window opens: the font's glyphs, the
/// primitive meshes and the first scene's content. Nothing else touches the engine until the scene part
/// is joined, and its errors (bad content) surface on the main thread when it is.
/// </summary>
public sealed class StartupPreload
{
    private readonly Task<UiFont.Glyphs> glyphs;
    private readonly Task<MeshData[]> meshes;
    private readonly Task scene;

    public StartupPreload(string scenePath)
    {
        glyphs = Task.Run(() => UiFont.Rasterise());
        meshes = Task.Run(GpuMeshes.BuildAll);
        scene = Task.Run(() =>
        {
            // a missing scene is reported by SceneStart on the main thread with the other start errors
            var file = Path.Combine(Resources.Root, scenePath.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (File.Exists(file)) Resources.Load<SceneAsset>(scenePath);
        });
    }

    public UiFont.Glyphs Glyphs => glyphs.GetAwaiter().GetResult();
    public MeshData[] Meshes => meshes.GetAwaiter().GetResult();

    /// <summary>Waits for the scene content; rethrows its content error as it was thrown.</summary>
    public void JoinScene() => scene.GetAwaiter().GetResult();
}
