using Heartline.Engine;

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
    // the clip names split once, with what they were split from (a changed Name splits again); one reference,
    // so worlds on other threads reading the shared row see a whole pair
    internal SplitNames? split;

    internal sealed class SplitNames(string from, string[] names)
    {
        public readonly string From = from;
        public readonly string[] Names = names;
    }

    private static ConfigTable<SoundTemplate> T => ConfigTable<SoundTemplate>.Current;

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<ConfigTable<SoundTemplate>>();

    public static IReadOnlyDictionary<string, SoundTemplate> Dic() => T.Known ?? T.Rows(Shipped);

    private static void Shipped(Action<string, SoundTemplate> add)
    {
        void Add(string key, string name, bool loop, float volume = 1f, float gap = 0f) =>
            add(key, new SoundTemplate { key = key, Name = name, IsLoop = loop, Volume = volume, MutexGapTime = gap });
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
        // the sounds of play: soft enough and spaced so that a row of pickups rings rather than roars
        Add("SFX:heart", "heart1:heart2:heart3", false, volume: 0.7f, gap: 0.06f);
        Add("SFX:heartbreak", "heartbreak", false, volume: 0.8f, gap: 0.08f);
        Add("SFX:money", "coin1:coin2", false, volume: 0.6f, gap: 0.05f);
        Add("SFX:lovetick", "lovetick", false, volume: 0.6f, gap: 0.2f);
        Add("SFX:draintick", "draintick", false, volume: 0.6f, gap: 0.2f);
        Add("SFX:dooropen", "dooropen", false, volume: 0.8f);
        Add("SFX:gate", "gate", false, volume: 0.7f, gap: 0.2f);
        Add("SFX:cling", "cling", false, volume: 0.8f);
        Add("SFX:letgo", "letgo", false, volume: 0.6f);
        Add("SFX:ridestart", "ridestart", false, volume: 0.7f);
        Add("SFX:rideend", "rideend", false, volume: 0.7f);
        Add("SFX:kiss", "kiss", false, volume: 0.9f);
        Add("SFX:dance", "dance", false, volume: 0.8f);
        Add("SFX:walkaway", "walkaway", false, volume: 0.8f);
        Add("SFX:alldone", "alldone", false, volume: 0.9f);
    }

    /// <summary>The rows whose key begins with these whole parts, in table order (all rows for none).</summary>
    public static List<SoundTemplate> Lis(params object[] keys) => ConfigKey.List(Dic(), keys);

    /// <summary>The row stored under exactly these parts joined with ":", or null.</summary>
    public static SoundTemplate? Tem(params object[] keys) => Dic().GetValueOrDefault(ConfigKey.Join(keys));
}
