namespace Heartline.Game;

/// <summary>A row of the level table: the level id and the number of the map it loads.</summary>
public sealed class LevelTemplate
{
    /// <summary>Levels 1001..1010 play map1..map10.</summary>
    public const int ShippedLevels = 10;

    public string key = "";
    public int map;

    private static OrderedDictionary<string, LevelTemplate> msData = new();
    private static bool msIsInit;

    public static OrderedDictionary<string, LevelTemplate> Dic()
    {
        if (msIsInit) return msData;
        msIsInit = true;
        for (int n = 1; n <= ShippedLevels; n++) Add((1000 + n).ToString(System.Globalization.CultureInfo.InvariantCulture), n);
        return msData;
    }

    /// <summary>The rows whose key begins with these whole parts, in table order (all rows for none).</summary>
    public static List<LevelTemplate> Lis(params object[] keys) => ConfigKey.List(Dic(), keys);

    /// <summary>The row stored under exactly these parts joined with ":", or null.</summary>
    public static LevelTemplate? Tem(params object[] keys) => Dic().GetValueOrDefault(ConfigKey.Join(keys));

    private static void Add(string key, int map) => msData.Add(key, new LevelTemplate { key = key, map = map });

    /// <summary>Replaces the shipped rows (tests of progress over several levels) until the next world reset.</summary>
    internal static void UseRows(params (string key, int map)[] rows)
    {
        Heartline.Engine.World.OnReset(RestoreShippedRows);
        msData = new OrderedDictionary<string, LevelTemplate>();
        msIsInit = true;
        foreach (var (key, map) in rows) Add(key, map);
    }

    /// <summary>Back to the shipped rows, filled again on next use.</summary>
    internal static void RestoreShippedRows()
    {
        msData = new OrderedDictionary<string, LevelTemplate>();
        msIsInit = false;
    }
}
