namespace Heartline.Game;

/// <summary>A row of the level table: the level id and the number of the map it loads.</summary>
public sealed class LevelTemplate
{
    public string key = "";
    public int map;

    private static ConfigTable<LevelTemplate> T => ConfigTable<LevelTemplate>.Current;
    private static OrderedDictionary<string, LevelTemplate> msData { get => T.data; set => T.data = value; }
    private static bool msIsInit { get => T.isInit; set => T.isInit = value; }

    public static OrderedDictionary<string, LevelTemplate> Dic()
    {
        if (msIsInit) return msData;
        msIsInit = true;
        Add("1001", 1);
        Add("1002", 2);
        Add("1003", 3);
        Add("1004", 4);
        Add("1005", 5);
        Add("1006", 6);
        Add("1007", 7);
        Add("1008", 8);
        Add("1009", 9);
        Add("1010", 10);
        return msData;
    }

    /// <summary>The rows whose key begins with these whole parts, in table order (all rows for none).</summary>
    public static List<LevelTemplate> Lis(params object[] keys) => ConfigKey.List(Dic(), keys);

    /// <summary>The row stored under exactly these parts joined with ":", or null.</summary>
    public static LevelTemplate? Tem(params object[] keys) => Dic().GetValueOrDefault(ConfigKey.Join(keys));

    private static void Add(string key, int map) => msData.Add(key, new LevelTemplate { key = key, map = map });

    /// <summary>Replaces the shipped rows in the current world (tests of progress over several levels).</summary>
    internal static void UseRows(params (string key, int map)[] rows)
    {
        msData = new OrderedDictionary<string, LevelTemplate>();
        msIsInit = true;
        foreach (var (key, map) in rows) Add(key, map);
    }
}
