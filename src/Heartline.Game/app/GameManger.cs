using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

// "GameManger" (sic) is the name the game's parts know it by; it manages the levels, not the whole game.
/// <summary>
/// The level manager: picks the level from the stored progress, loads its map and swaps it for the next
/// level or a replay. A level that cannot be loaded (no row, no map) is logged and the current level stays.
/// </summary>
public static class GameManger
{
    public const int FirstLevelId = 1001;
    public const string MapPathPrefix = "Prefab/Map/map";

    // per world: two games in one process keep their own level
    private sealed class State
    {
        public int LevelId, MaxLevelId, loadedLevelId;
        public LevelTemplate? levelTmp;
        public GameObject? level;
        public string? loadError;
    }

    private static State S => World.Service<State>();

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<State>();

    public static int LevelId { get => S.LevelId; set => S.LevelId = value; }
    public static int MaxLevelId { get => S.MaxLevelId; set => S.MaxLevelId = value; }
    public static LevelTemplate? levelTmp { get => S.levelTmp; set => S.levelTmp = value; }

    /// <summary>The map object of the current level, or null before the first load.</summary>
    public static GameObject? Level => S.level;

    /// <summary>
    /// The number players see (LEVEL 2): the loaded row's id less 1000, else the current id's; a stage played
    /// without the level manager (no id yet) shows as the first level rather than a negative number.
    /// </summary>
    public static int LevelNumber =>
        Math.Max(levelTmp is { } row && int.TryParse(row.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : LevelId, FirstLevelId) - 1000;

    /// <summary>Why the last load did not happen, or null when it did.</summary>
    public static string? LoadError => S.loadError;

    public static void Init()
    {
        int p = UserData.PassMaxLevelId.GetInt();
        (LevelId, MaxLevelId) = StoredLevel(out int? damaged);
        if (damaged is not null) Log.Warning($"GameManger: stored progress {damaged} is not a level id; starting at {FirstLevelId}");
        // the last level won stores the one after it, which starts the game over; anything further is not ours
        else if (p > MaxLevelId + 1 && LevelId == FirstLevelId)
            Log.Warning($"GameManger: stored progress {p} lies beyond the last level {MaxLevelId}; starting at {FirstLevelId}");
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

    /// <summary>The level the stored progress will start at (what a recorded run names as its start).</summary>
    public static int StoredLevelId() => StoredLevel(out _).level;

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
            // with no level on screen there is nothing to keep: the game would be an empty window
            if (S.level == null) throw new ContentException(path, "", $"missing: the map of level {LevelId}, and no level is loaded");
            Fail($"the map '{path}' of level {LevelId} was not found");
            return false;
        }

        EffectManager.CheckMap(template, path);

        S.loadError = null;
        GameAnalyticsHelper.LevelStart();
        levelTmp = row;
        CameraManager.Reset(); // before the new map's scripts wake and hand the camera a target
        if (S.level != null) EngineObject.Destroy(S.level);
        S.level = EngineObject.Instantiate(template);
        LevelLook.ApplyTo(S.level);
        Map.ReadyForPlay(S.level);
        Sfx.Prepare();
        S.loadedLevelId = LevelId;
        // the player wakes with the map; a map without him shows a level in which nothing can ever move
        if (Boy.Inst == null || !Boy.Inst.GameObject.Transform.IsChildOf(S.level.Transform))
            Log.Alert($"GameManger: the map '{path}' of level {LevelId} has no player: no object in it carries the Boy script");
        Log.Info($"GameManger: level {LevelId} loaded ({path})");
        return true;
    }

    /// <summary>The following level (after the last, the first). False, with LoadError, when it could not be loaded.</summary>
    public static bool NextLevel()
    {
        LevelId += 1;
        if (LevelId > MaxLevelId) LevelId = FirstLevelId;
        return LoadLevel();
    }

    /// <summary>The same level again. False, with LoadError, when it could not be loaded.</summary>
    public static bool Replay() => LoadLevel();

    private static void Fail(string why)
    {
        // The level on screen stays; LevelId keeps naming it so the HUD and analytics stay truthful.
        var keeping = S.level != null ? $"keeping level {S.loadedLevelId}" : "no level is loaded";
        S.loadError = why;
        Log.Alert($"GameManger: cannot load level: {why}; {keeping}");
        if (S.level != null) LevelId = S.loadedLevelId;
    }
}
