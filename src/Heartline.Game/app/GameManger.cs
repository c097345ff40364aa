using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The level manager: picks the level from the stored progress, loads its map and swaps it for the next
/// level or a replay. A level that cannot be loaded (no row, no map) is logged and the current level stays.
/// </summary>
public static class GameManger
{
    public const int FirstLevelId = 1001;
    public const string MapPathPrefix = "Prefab/Map/map";

    public static int LevelId;
    public static int MaxLevelId;
    public static LevelTemplate? levelTmp;
    private static GameObject? level;
    private static int loadedLevelId;

    static GameManger() => World.OnReset(ResetState);

    /// <summary>The map object of the current level, or null before the first load.</summary>
    public static GameObject? Level => level;

    public static void Init()
    {
        int p = UserData.PassMaxLevelId.GetInt();
        (LevelId, MaxLevelId) = StoredLevel(out int? damaged);
        if (damaged is not null) Log.Warning($"GameManger: stored progress {damaged} is not a level id; starting at {FirstLevelId}");
        Log.Info($"GameManger: level {LevelId} of {FirstLevelId}..{MaxLevelId} (stored {p})");
        LoadLevel();
    }

    /// <summary>The level the stored progress starts at, and the last level id; reads and changes nothing else. A stored value below the first level comes back in <paramref name="damaged"/>.</summary>
    private static (int level, int max) StoredLevel(out int? damaged)
    {
        int max = 1000 + LevelTemplate.Lis().Count;
        int p = UserData.PassMaxLevelId.GetInt();
        int level = p < max ? (p == 0 ? FirstLevelId : p) : UserData.LevelId.GetInt();
        if (level > max) level = FirstLevelId;
        // No level id lies below the first one: a damaged stored value would otherwise leave the game with no level.
        damaged = level < FirstLevelId ? level : null;
        if (level < FirstLevelId) level = FirstLevelId;
        return (level, max);
    }

    /// <summary>The map the stored progress will load first, or null when its level has no row.</summary>
    public static string? StoredMapPath()
    {
        var row = LevelTemplate.Tem(StoredLevel(out _).level);
        return row is null ? null : MapPathPrefix + row.map.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Loads level LevelId in place of the current one. Returns false (and keeps the current level) when it cannot.</summary>
    public static bool LoadLevel()
    {
        var row = LevelTemplate.Tem(LevelId);
        if (row is null)
        {
            Fail($"level {LevelId} has no row in the level table");
            return false;
        }
        var path = MapPathPrefix + row.map.ToString(CultureInfo.InvariantCulture);
        // A broken map file is a content fault: it stops the program with one line naming file and place,
        // before anything of the current level is touched.
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Fail($"the map '{path}' of level {LevelId} was not found");
            return false;
        }

        GameAnalyticsHelper.LevelStart();
        levelTmp = row;
        CameraManager.Reset(); // before the new map's scripts wake and hand the camera a target
        if (level != null) EngineObject.Destroy(level);
        level = EngineObject.Instantiate(template);
        loadedLevelId = LevelId;
        Log.Info($"GameManger: level {LevelId} loaded ({path})");
        return true;
    }

    public static void NextLevel()
    {
        LevelId += 1;
        if (LevelId > MaxLevelId) LevelId = FirstLevelId;
        LoadLevel();
    }

    public static void Replay() => LoadLevel();

    private static void Fail(string why)
    {
        // The level on screen stays; LevelId keeps naming it so the HUD and analytics stay truthful.
        var keeping = level != null ? $"keeping level {loadedLevelId}" : "no level is loaded";
        Log.Warning($"GameManger: cannot load level: {why}; {keeping}");
        if (level != null) LevelId = loadedLevelId;
    }

    private static void ResetState()
    {
        LevelId = 0;
        MaxLevelId = 0;
        levelTmp = null;
        level = null;
        loadedLevelId = 0;
    }
}
