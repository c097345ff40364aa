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

    public static void LoadScene(string path)
    {
        var w = EngineWorld.Current;
        // A load asked for while a scene is being created (a script's Awake) waits for the end of the next frame.
        if (w.IsInFrame || w.scenes.loading) { w.scenes.pending = path; return; }
        w.scenes.LoadNow(path);
    }
}

/// <summary>One world's scene loading state.</summary>
internal sealed class SceneState
{
    internal string? pending;
    internal bool loading;
    public string? ActiveScenePath;
    public Action<string>? SceneLoaded;

    internal void ProcessPendingLoad()
    {
        if (pending is null) return;
        var path = pending;
        pending = null;
        LoadNow(path);
    }

    internal void LoadNow(string path)
    {
        var scene = Resources.Load<SceneAsset>(path);
        if (scene is null)
        {
            Log.Error($"Scene '{path}' could not be loaded; staying in '{ActiveScenePath}'");
            return;
        }
        EngineWorld.Current.DestroySceneObjects();
        ActiveScenePath = path;
        loading = true;
        try { Cloner.InstantiateAll(scene.Roots); }
        finally { loading = false; }
        SceneLoaded?.Invoke(path);
    }
}
