using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// A content folder whose resources are objects built in code: each path gets a placeholder file that a
/// test loader turns into the registered object. Restores the real content folder when disposed.
/// </summary>
internal sealed class CodeContent : IDisposable
{
    private const string Extension = ".codeasset";
    private static readonly Dictionary<string, Func<object>> makers = new();
    private readonly string previousRoot;

    public string Root { get; }

    public CodeContent()
    {
        _ = Resources.Loaders; // the built-in loaders first, so ours is an addition
        Resources.RegisterLoader(new Loader());
        previousRoot = Resources.Root;
        Root = Path.Combine(Path.GetTempPath(), "heartline-code-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        makers.Clear();
        Resources.Root = Root;
    }

    /// <summary>Serves an object at a resource path; the maker runs once, on first load.</summary>
    public CodeContent Add(string path, Func<object> maker)
    {
        makers[path] = maker;
        var file = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar)) + Extension;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "");
        return this;
    }

    /// <summary>A prefab template built by a function.</summary>
    public CodeContent AddPrefab(string path, Action<GameObject> build)
    {
        return Add(path, () =>
        {
            var root = GameObject.CreateTemplate(Path.GetFileName(path));
            build(root);
            return root;
        });
    }

    /// <summary>The game scene's "Canvas": the object the HUD and the result screen go under.</summary>
    public static GameObject CanvasTemplate()
    {
        var canvas = GameObject.CreateTemplate("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A scene whose root objects are templates built by a function.</summary>
    public CodeContent AddScene(string path, Action<SceneAsset> build)
    {
        return Add(path, () =>
        {
            var scene = new SceneAsset();
            build(scene);
            return scene;
        });
    }

    public void Dispose()
    {
        makers.Clear();
        Resources.Root = previousRoot;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private sealed class Loader : IAssetLoader
    {
        public Type AssetType => typeof(EngineObject);
        public IReadOnlyList<string> Extensions { get; } = new[] { Extension };
        public bool CanLoad(string fullPath, Type requested) => fullPath.EndsWith(Extension, StringComparison.Ordinal);

        public object Load(string fullPath, string resourcePath, Type requested)
        {
            if (!makers.TryGetValue(resourcePath, out var make))
                throw new ContentException(fullPath, "", "no code-built object registered");
            return make();
        }
    }
}
