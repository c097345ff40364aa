using Heartline.Engine;

namespace Heartline.Game;

/// <summary>A row of the text table: a text key ("@" and four digits) and its display text.</summary>
public sealed class StringsTemplate
{
    public string key = "";
    public string text = "";

    private static ConfigTable<StringsTemplate> T => ConfigTable<StringsTemplate>.Current;

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<ConfigTable<StringsTemplate>>();

    public static IReadOnlyDictionary<string, StringsTemplate> Dic() => T.Known ?? T.Rows(Shipped);

    private static void Shipped(Action<string, StringsTemplate> add)
    {
        void Add(string key, string text) => add(key, new StringsTemplate { key = key, text = text });
        Add("@1001", "TAP TO START");
        Add("@1002", "FAILED");
        Add("@1003", "REPLAY");
        Add("@1004", "VICTORY");
        Add("@1005", "NEXT");
        Add("@1006", "LEVEL");
        Add("@1007", "HOBO");
        Add("@1008", "POOR");
        Add("@1009", "DECENT");
        Add("@1010", "RICH");
        Add("@1011", "SUGAR");
        // the pause menu and the quit question
        Add("@1012", "PAUSED");
        Add("@1013", "RESUME");
        Add("@1014", "RESTART LEVEL");
        Add("@1015", "SOUND");
        Add("@1016", "MUSIC");
        Add("@1017", "VIBRATION");
        Add("@1018", "QUIT");
        Add("@1019", "Quit the game?");
        Add("@1020", "YES");
        Add("@1021", "NO");
        Add("@1022", "ON");
        Add("@1023", "OFF");
        // the result screen when the chosen level cannot be loaded ({0}: its number)
        Add("@1024", "Level {0} could not be loaded");
        // the result screen: the ending reached, why a level was lost, the best ending kept, the closing
        Add("@1025", "A KISS!");
        Add("@1026", "A DANCE");
        Add("@1027", "KICKED OUT");
        Add("@1028", "SHE WALKED AWAY");
        Add("@1029", "Not enough love at the gate");
        Add("@1030", "Your love ran out");
        Add("@1031", "Your love ran out on the ride");
        Add("@1032", "You walked past every gate");
        Add("@1033", "KISS EARNED");
        Add("@1034", "NEW BEST: KISS!");
        Add("@1035", "BEST SO FAR: A DANCE");
        Add("@1036", "NEW BEST: A DANCE");
        Add("@1037", "NO WIN YET ON THIS LEVEL");
        Add("@1038", "ALL DONE!");
        Add("@1039", "Every level won! Level 1 comes round again");
        Add("@1040", "Fill the heart to win a kiss");
        Add("@1041", "HEARTLINE");
        // first-time hints over the track
        Add("@1050", "Steer left or right to pick your girl");
        Add("@1051", "Fill love up to the ring to win a kiss");
        Add("@1052", "Drag left and right to tilt the swing");
        // the pause menu's analytics switch, and the vibration switch's note when nothing can vibrate
        Add("@1060", "ANALYTICS");
        Add("@1061", "no gamepad to rumble");
        // first-time hints of the ideas of play
        Add("@1053", "Dodge the broken hearts");
        Add("@1054", "Dark rings drain love: keep clear");
        Add("@1055", "Bright rings fill love over time");
        Add("@1056", "The road bends: keep steering");
        Add("@1057", "A stop ahead: he waits, then walks on");
        Add("@1058", "A rival clings and steals love: avoid her");
        Add("@1059", "Drag to steer the car");
        Add("@1063", "Drag to steer the scooter");
        Add("@1064", "Pick the door with the better number");
        Add("@1065", "Coins make him richer: watch his bar");
    }

    /// <summary>The rows whose key begins with these whole parts, in table order (all rows for none).</summary>
    public static List<StringsTemplate> Lis(params object[] keys) => ConfigKey.List(Dic(), keys);

    /// <summary>The row stored under exactly these parts joined with ":", or null.</summary>
    public static StringsTemplate? Tem(params object[] keys) => Dic().GetValueOrDefault(ConfigKey.Join(keys));

    /// <summary>Replaces the shipped rows in the current world (a test's own texts).</summary>
    internal static void UseRows(params (string key, string text)[] rows) =>
        T.UseRows(add => { foreach (var (key, text) in rows) add(key, new StringsTemplate { key = key, text = text }); });
}
