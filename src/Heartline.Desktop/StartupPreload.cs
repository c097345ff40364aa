using System.Reflection;
using System.Runtime.CompilerServices;
using Heartline.Desktop.Rendering;
using Heartline.Desktop.Text;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// Work that needs no window, done on other threads while the window opens: the font's glyphs, the
/// primitive meshes, the sprite images with their mip chains, the content of the first scene and of
/// what it loads next (the game's level), and the background music, read and uploaded to the sound device
/// when one is given. The content is read into a world of the preload's own, so the
/// host's world is never touched from another thread; joining hands the loaded assets over to the host's
/// world, and errors (bad content) surface on the main thread there.
/// </summary>
public sealed class StartupPreload
{
    private readonly Task<UiFont.Glyphs> glyphs;
    private readonly Task<MeshData[]> meshes;
    private readonly Task<EngineWorld> scene;
    private readonly Task<EngineWorld?> musicUpload;

    /// <param name="levelMap">The map the stored progress loads first (read in the host's world), loaded ahead with the game scene.</param>
    /// <param name="musicDevice">
    /// The opened sound device, when the game's music is on: the music is uploaded to it on a worker, and
    /// nothing else may use the device until <see cref="JoinScene"/> returns.
    /// </param>
    public StartupPreload(string scenePath, string? levelMap = null, Platform.RaylibAudioDevice? musicDevice = null)
    {
        Task.Run(WarmUp);
        glyphs = Task.Run(() => UiFont.Rasterise());
        meshes = Task.Run(GpuMeshes.BuildAll);
        var root = Resources.Root;
        SpriteImages = Ui.TextureCache.DecodeAhead(Directory.Exists(root)
            ? Directory.GetFiles(root, "*.png", SearchOption.AllDirectories)
            : Array.Empty<string>());
        scene = Task.Run(() =>
        {
            var own = new EngineWorld();
            using var _ = own.Enter();
            Resources.Root = root;
            // a missing scene is reported by SceneStart on the main thread with the other start errors
            var file = Path.Combine(root, scenePath.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (!File.Exists(file)) return own;
            Resources.Load<SceneAsset>(scenePath);
            if (scenePath == Heartline.Game.GameInfo.FirstScene) Heartline.Game.GameInfo.LoadAhead(levelMap);
            return own;
        });
        // the music in a world of its own, beside the scene: reading and converting it take as long as the level
        musicUpload = musicDevice is null || scenePath != Heartline.Game.GameInfo.FirstScene
            ? Task.FromResult<EngineWorld?>(null)
            : Task.Run<EngineWorld?>(() =>
            {
                var own = new EngineWorld();
                using var _ = own.Enter();
                Resources.Root = root;
                // a clip that cannot be read uploads nothing; its error surfaces when the preload is joined
                foreach (var clip in Heartline.Game.Common.BackgroundClipsAhead()) musicDevice.Prepare(clip);
                return own;
            });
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

    /// <summary>The music's upload to the sound device given at construction (done at once without one).</summary>
    public Task MusicUpload => musicUpload;

    public UiFont.Glyphs Glyphs => glyphs.GetAwaiter().GetResult();
    public MeshData[] Meshes => meshes.GetAwaiter().GetResult();

    /// <summary>
    /// Waits for the scene content (and the music's upload) and gives it to the host's world; rethrows its
    /// content error as it was thrown.
    /// </summary>
    public void JoinScene(EngineWorld host)
    {
        var own = scene.GetAwaiter().GetResult();
        host.AdoptContent(own);
        own.Dispose();
        if (musicUpload.GetAwaiter().GetResult() is { } music)
        {
            host.AdoptContent(music);
            music.Dispose();
        }
    }
}
