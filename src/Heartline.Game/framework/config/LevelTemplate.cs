using Heartline.Engine;

namespace Heartline.Game;

/// <summary>A row of the level table: the level id and the number of the map it loads.</summary>
public sealed class LevelTemplate
{
    /// <summary>
    /// The levels shipped, the one place their number lives: level FirstLevelId + n - 1 plays map n. A level is
    /// added by raising this and giving map n a plan (tools/Heartline.ContentTools/LevelPlans.cs).
    /// </summary>
    public const int Levels = 10;

    public string key = "";
    public int map;

    private static ConfigTable<LevelTemplate> T => ConfigTable<LevelTemplate>.Current;

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<ConfigTable<LevelTemplate>>();

    public static IReadOnlyDictionary<string, LevelTemplate> Dic() => T.Known ?? T.Rows(Shipped);

    private static void Shipped(Action<string, LevelTemplate> add)
    {
        for (int map = 1; map <= Levels; map++)
            Add(add, (GameManger.FirstLevelId + map - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), map);
    }

    /// <summary>The rows whose key begins with these whole parts, in table order (all rows for none).</summary>
    public static List<LevelTemplate> Lis(params object[] keys) => ConfigKey.List(Dic(), keys);

    /// <summary>The row stored under exactly these parts joined with ":", or null.</summary>
    public static LevelTemplate? Tem(params object[] keys) => Dic().GetValueOrDefault(ConfigKey.Join(keys));

    private static void Add(Action<string, LevelTemplate> add, string key, int map) => add(key, new LevelTemplate { key = key, map = map });

    /// <summary>Replaces the shipped rows in the current world (tests of progress over several levels).</summary>
    internal static void UseRows(params (string key, int map)[] rows) =>
        T.UseRows(add => { foreach (var (key, map) in rows) Add(add, key, map); });
}
