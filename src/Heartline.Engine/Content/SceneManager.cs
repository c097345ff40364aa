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

    public static void LoadScene(string path)
    {
        // A load asked for while a scene is being created (a script's Awake) waits for the end of the next frame.
        if (World.IsInFrame || loading) { pending = path; return; }
        LoadNow(path);
    }

    internal static void ProcessPendingLoad()
    {
        if (pending is null) return;
        var path = pending;
        pending = null;
        LoadNow(path);
    }

    private static void LoadNow(string path)
    {
        var scene = Resources.Load<SceneAsset>(path);
        if (scene is null)
        {
            Log.Error($"Scene '{path}' could not be loaded; staying in '{ActiveScenePath}'");
            return;
        }
        World.DestroySceneObjects();
        ActiveScenePath = path;
        loading = true;
        try { Cloner.InstantiateAll(scene.Roots); }
        finally { loading = false; }
        SceneLoaded?.Invoke(path);
    }

    internal static void Reset()
    {
        pending = null;
        loading = false;
        ActiveScenePath = null;
        SceneLoaded = null;
    }
}
