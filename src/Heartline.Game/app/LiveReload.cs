using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Content edited while the game runs (a host's --watch): each changed file is first read in a world of its
/// own, so a broken edit is one error line and the running game keeps the content it had. A good edit is
/// taken in: a sound or a UI screen swaps in place (the screen built again over the same play), anything
/// else (a map, a prefab, a data table, an animation) restarts the level from its start with it.
/// </summary>
public static class LiveReload
{
    /// <summary>What a set of changed files asks of the running game.</summary>
    public enum Effect { None, SwapInPlace, RestartLevel }

    /// <summary>
    /// Applies the changed files (paths under the content folder, such as "Prefab/Map/map1.json") to the current
    /// world. Returns null when they were taken in, else "error: FILE: PLACE: MESSAGE" of the first broken one,
    /// with nothing changed.
    /// </summary>
    public static string? Apply(IReadOnlyCollection<string> files)
    {
        if (files.Count == 0) return null;
        var root = Resources.Root;
        foreach (var file in files)
            if (Check(root, file) is { } error) return error;

        var effect = Effect.None;
        foreach (var file in files) effect = (Effect)Math.Max((int)effect, (int)EffectOf(file));
        if (effect == Effect.None) return null; // no content of the game's (a note, an editor's file)
        var sounds = new List<(string path, AudioClip? old)>();
        foreach (var file in files)
            if (IsSound(file)) sounds.Add((PathOf(file), Resources.Load<AudioClip>(PathOf(file))));

        // a nested prefab lives on inside the maps read with it: every data file is read again
        Resources.EvictFiles(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".png", StringComparison.OrdinalIgnoreCase));
        foreach (var (path, _) in sounds) Resources.Evict(path);
        foreach (var (path, old) in sounds) SwapClip(old, Resources.Load<AudioClip>(path));

        if (effect == Effect.RestartLevel) RestartLevel();
        else if (files.Any(f => PathOf(f) == LevelUI.AssetPath) && LevelUI.Inst != null)
        {
            LevelUI.Close();
            LevelUI.Create();
            if (Boy.Inst is { } boy) LevelUI.UpdateValue(boy, celebrate: false);
        }
        if (effect != Effect.RestartLevel && files.Any(f => PathOf(f) == PauseMenu.AssetPath) && PauseMenu.Inst is { } menu)
        {
            EngineObject.Destroy(menu.GameObject);
            PauseMenu.Inst = null;
            PauseMenu.Create();
        }
        return null;
    }

    public static Effect EffectOf(string file)
    {
        if (IsSound(file)) return Effect.SwapInPlace;
        var ext = Path.GetExtension(file);
        if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".png", StringComparison.OrdinalIgnoreCase)) return Effect.None;
        return PathOf(file).StartsWith("UI/", StringComparison.Ordinal) ? Effect.SwapInPlace : Effect.RestartLevel;
    }

    private static bool IsSound(string file) => Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase);

    /// <summary>"Prefab/Map/map1.json" to the resource path "Prefab/Map/map1".</summary>
    private static string PathOf(string file)
    {
        var f = file.Replace('\\', '/');
        int dot = f.LastIndexOf('.');
        return dot > f.LastIndexOf('/') ? f[..dot] : f;
    }

    /// <summary>Reads the file as the game would, in a world of its own; its one-line error, or null.</summary>
    private static string? Check(string root, string file)
    {
        var full = Path.Combine(root, file.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(full)) return null; // deleted or renamed away: what still names it says so when loaded
        using var world = new EngineWorld();
        using var _ = world.Enter();
        Resources.Root = root;
        Resources.UseUnsharedStore(); // the file as it is now, not what the running game's store read before
        Log.Enabled = false;
        try
        {
            var path = PathOf(file);
            if (IsSound(file)) Resources.Load<AudioClip>(path);
            else if (EffectOf(file) != Effect.None) Resources.Load<object>(path);
            return null;
        }
        catch (ContentException e) { return $"error: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"error: {file}: file: {e.Message}"; }
    }

    /// <summary>Sources holding the old clip play the new one; one that was playing starts it again.</summary>
    private static void SwapClip(AudioClip? old, AudioClip? fresh)
    {
        if (old == null || fresh == null) return;
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(true))
        {
            if (!ReferenceEquals(source.clip, old)) continue;
            bool playing = source.IsPlaying;
            source.clip = fresh;
            if (playing) source.Play();
        }
    }

    /// <summary>The level from its start, as the pause menu's Restart does.</summary>
    private static void RestartLevel()
    {
        if (PauseMenu.Inst is { } menu) { menu.Restart(); return; }
        GameResult.Close();
        LevelUI.Close();
        GameManger.Replay();
    }
}
