using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>Turns the --scene argument into a resource path and loads it, or explains in one line why not.</summary>
public static class SceneStart
{
    /// <summary>Accepts a resource path ("Demo/DemoScene") or a file under the content folder.</summary>
    public static string ToResourcePath(string scene)
    {
        var s = scene.Replace('\\', '/');
        if (s.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || File.Exists(scene))
        {
            var full = Path.GetFullPath(scene);
            var root = Path.GetFullPath(Resources.Root);
            var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (rel.StartsWith("../", StringComparison.Ordinal) || rel == ".." || Path.IsPathRooted(rel))
                throw new StartException($"scene file '{scene}' is not under the content folder {root}");
            s = rel;
            int dot = s.LastIndexOf('.');
            if (dot > 0) s = s[..dot];
        }
        return s.Trim('/');
    }

    /// <summary>Fails with one line when the scene file is not there (checked before any window opens).</summary>
    public static void CheckExists(string resourcePath)
    {
        var file = Path.Combine(Resources.Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".json");
        if (!File.Exists(file))
            throw new StartException($"scene '{resourcePath}' not found (no {resourcePath}.json under {Resources.Root})");
    }

    /// <summary>
    /// Loads the scene now (outside a frame), and the scene it hands over to while waking, if any, so the first
    /// frame shows that one (the game's start scene loads the game scene at once: no frame of empty sky).
    /// Missing scenes are a StartException; bad content a ContentException.
    /// </summary>
    public static void Load(string resourcePath)
    {
        CheckExists(resourcePath);
        SceneManager.LoadScene(resourcePath);
        if (SceneManager.ActiveScenePath != resourcePath)
            throw new StartException($"scene '{resourcePath}' could not be loaded");
        EngineWorld.Current.LoadPendingScene();
    }
}
