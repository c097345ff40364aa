namespace Heartline.Engine;

/// <summary>
/// Loads scenes by resource path. A load asked for during a frame happens at the end of that frame;
/// every object not marked to survive is destroyed first.
/// </summary>
public static class SceneManager
{
    private static string? pending;
    private static bool loading;

    public static string? ActiveScenePath { get; private set; }

    /// <summary>Raised after a scene's objects are created (and have woken).</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>A load has been asked for the end of this frame: the current scene's objects are inert meanwhile.</summary>
    internal static bool UnloadPending => pending is not null;

    public static void LoadScene(string path)
    {
        // A load asked for while a scene is being created (a script's Awake) waits for the end of the next frame.
        if (World.IsInFrame || loading)
        {
            // Looked up now: a scene that cannot load leaves the current one as it is, not half unloaded.
            if (Find(path) is null) return;
            pending = path;
            World.MarkSceneUnloading();
            return;
        }
        LoadNow(path);
    }

    internal static void ProcessPendingLoad()
    {
        if (pending is null) return;
        var path = pending;
        pending = null;
        if (!LoadNow(path)) World.ClearSceneUnloading();
    }

    private static SceneAsset? Find(string path)
    {
        var scene = Resources.Load<SceneAsset>(path);
        if (scene is null) Log.Error($"Scene '{path}' could not be loaded; staying in '{ActiveScenePath}'");
        return scene;
    }

    private static bool LoadNow(string path)
    {
        var scene = Find(path);
        if (scene is null) return false;
        World.DestroySceneObjects();
        ActiveScenePath = path;
        loading = true;
        try { Cloner.InstantiateAll(scene.Roots); }
        finally { loading = false; }
        SceneLoaded?.Invoke(path);
        return true;
    }

    internal static void Reset()
    {
        pending = null;
        loading = false;
        ActiveScenePath = null;
        SceneLoaded = null;
    }
}
