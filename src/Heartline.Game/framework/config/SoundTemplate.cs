namespace Heartline.Game;

/// <summary>A row of the sound table: which clip a sound key plays and its exclusion rules.</summary>
public sealed class SoundTemplate
{
    public string key = "";
    /// <summary>Comma-separated sound keys; while any of them plays this sound is not started.</summary>
    public string MutexSoundID = "";
    /// <summary>Comma-separated sound keys stopped when this sound starts.</summary>
    public string MutexAndStopSoundID = "";
    /// <summary>Minimum seconds between two starts of this sound; 0 = no limit.</summary>
    public float MutexGapTime;
    /// <summary>Clip name under the audio folder; several names split by ":" are picked at random.</summary>
    public string Name = "";
    public float Delay;
    public bool IsLoop;
    public float Volume = 1f;

    private static ConfigTable<SoundTemplate> T => ConfigTable<SoundTemplate>.Current;
    private static OrderedDictionary<string, SoundTemplate> msData => T.data;
    private static bool msIsInit { get => T.isInit; set => T.isInit = value; }

    public static OrderedDictionary<string, SoundTemplate> Dic()
    {
        if (msIsInit) return msData;
        msIsInit = true;
        Add("Common:button", "button", false);
        Add("Common:close", "close", false);
        Add("BGM:bg", "bg", true);
        Add("SFX:run", "run", false);
        Add("SFX:badend", "badend", false);
        Add("SFX:goodend", "goodend", false);
        Add("SFX:dajia", "dajia", false);
        Add("SFX:huanzhuang", "huanzhuang", false);
        Add("SFX:yun", "yun", false);
        Add("SFX:start", "start", false);
        Add("SFX:stop", "click", false);
        Add("SFX:win", "win", false);
        Add("SFX:1001gou", "1001gou", false);
        Add("SFX:1001chi", "1001chi", false);
        Add("SFX:1001koushao", "1001koushao", false);
        Add("SFX:1001qiaomen", "1001qiaomen", false);
        Add("SFX:1001suo", "1001suo", false);
        Add("SFX:1002yinyue_qing", "1002yinyue_qing", false);
        Add("SFX:1002yinyue_luan", "1002yinyue_luan", false);
        Add("SFX:1003huo", "1003huo", false);
        Add("SFX:1003tizi", "1003tizi", false);
        Add("SFX:1003zhaoxiang", "1003zhaoxiang", false);
        return msData;
    }

    /// <summary>The rows whose key begins with these whole parts, in table order (all rows for none).</summary>
    public static List<SoundTemplate> Lis(params object[] keys) => ConfigKey.List(Dic(), keys);

    /// <summary>The row stored under exactly these parts joined with ":", or null.</summary>
    public static SoundTemplate? Tem(params object[] keys) => Dic().GetValueOrDefault(ConfigKey.Join(keys));

    private static void Add(string key, string name, bool loop) =>
        msData.Add(key, new SoundTemplate { key = key, Name = name, IsLoop = loop });
}
