namespace Heartline.Engine;

/// <summary>
/// Loads scenes by resource path into the current world. A load asked for during a frame happens at the end
/// of that frame; every object not marked to survive is destroyed first.
/// </summary>
public static class SceneManager
{
    private static SceneState W => EngineWorld.Current.scenes;

    public static string? ActiveScenePath => W.ActiveScenePath;

    /// <summary>Raised after a scene's objects are created (and have woken).</summary>
    public static event Action<string>? SceneLoaded
    {
        add => W.SceneLoaded += value;
        remove => W.SceneLoaded -= value;
    }

    /// <summary>A load has been asked for the end of this frame: the current scene's objects are inert meanwhile.</summary>
    internal static bool UnloadPending => W.UnloadPending;

    public static void LoadScene(string path)
    {
        var w = EngineWorld.Current;
        var scenes = w.scenes;
        // A load asked for while a scene is being created (a script's Awake) waits for the end of the next frame.
        if (w.IsInFrame || scenes.loading)
        {
            // Looked up now: a scene that cannot load leaves the current one as it is, not half unloaded.
            if (scenes.Find(path) is null) return;
            scenes.pending = path;
            w.MarkSceneUnloading();
            return;
        }
        scenes.LoadNow(path);
    }
}

/// <summary>One world's scene loading state.</summary>
internal sealed class SceneState
{
    internal string? pending;
    internal bool loading;
    public string? ActiveScenePath;
    public Action<string>? SceneLoaded;

    internal bool UnloadPending => pending is not null;

    internal void ProcessPendingLoad()
    {
        if (pending is null) return;
        var path = pending;
        pending = null;
        if (!LoadNow(path)) EngineWorld.Current.ClearSceneUnloading();
    }

    internal SceneAsset? Find(string path)
    {
        var scene = Resources.Load<SceneAsset>(path);
        if (scene is null) Log.Error($"Scene '{path}' could not be loaded; staying in '{ActiveScenePath}'");
        return scene;
    }

    internal bool LoadNow(string path)
    {
        var scene = Find(path);
        if (scene is null) return false;
        EngineWorld.Current.DestroySceneObjects();
        ActiveScenePath = path;
        loading = true;
        try { Cloner.InstantiateAll(scene.Roots); }
        finally { loading = false; }
        SceneLoaded?.Invoke(path);
        return true;
    }
}
