using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The sounds and buzzes of play. Everything goes through the keyed sounds (the sound switch, the table's
/// volumes and gaps) and the vibration switch; game code names these keys, never a clip.
/// </summary>
public static class Sfx
{
    public const string Start = "SFX:start";
    public const string Heart = "SFX:heart";
    public const string HeartBreak = "SFX:heartbreak";
    public const string Money = "SFX:money";
    public const string LoveTick = "SFX:lovetick";
    public const string DrainTick = "SFX:draintick";
    public const string Outfit = "SFX:huanzhuang";
    public const string DoorOpen = "SFX:dooropen";
    public const string Gate = "SFX:gate";
    public const string Cling = "SFX:cling";
    public const string LetGo = "SFX:letgo";
    public const string RideStart = "SFX:ridestart";
    public const string RideEnd = "SFX:rideend";
    public const string Knock = "SFX:dajia";
    public const string Dizzy = "SFX:yun";
    public const string Kiss = "SFX:kiss";
    public const string Dance = "SFX:dance";
    public const string WalkAway = "SFX:walkaway";
    public const string Hurry = "SFX:run";
    public const string Halt = "SFX:stop";
    public const string Victory = "SFX:win";
    public const string LesserWin = "SFX:goodend";
    public const string Failure = "SFX:badend";
    public const string AllDone = "SFX:alldone";

    /// <summary>How many effects may sound together without the player making a source mid-level.</summary>
    private const int VoicesAtOnce = 12;
    /// <summary>The music's share while an ending or a result screen speaks.</summary>
    private const float DuckLevel = 0.3f;

    public static void Play(string key) => Common.PlaySoundEffect(key);

    /// <summary>A moment the hand should feel too: the sound and one buzz.</summary>
    public static void PlayAndBuzz(string key)
    {
        Play(key);
        Common.PlayVibrate();
    }

    /// <summary>An ending or a result: its sound over the music, which steps back for a while.</summary>
    public static void Ending(string key, float seconds, bool buzz)
    {
        TovSound2D.DuckBackgroundMusic(DuckLevel, seconds);
        Play(key);
        if (buzz) Common.PlayVibrate();
    }

    /// <summary>
    /// Loads every clip the game's effects may pick and reserves the player's sources, once per world, so
    /// that sounds started mid-level read no file and make no source.
    /// </summary>
    public static void Prepare()
    {
        var prepared = World.Service<Prepared>();
        if (prepared.Done) return;
        prepared.Done = true;
        foreach (var row in SoundTemplate.Lis())
        {
            if (row.IsLoop) continue; // the music is read ahead by the host
            Common.PreloadClips(row);
        }
        TovSound2D.Reserve(VoicesAtOnce);
    }

    private sealed class Prepared
    {
        public bool Done;
    }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<Prepared>();
}
