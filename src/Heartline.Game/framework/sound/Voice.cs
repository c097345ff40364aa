using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The player's sound, music and vibration settings ("1" on, "0" off, on while unset) and the
/// background music's small state: not started, playing, paused.
/// </summary>
public static class Voice
{
    public const string voice = "GameSetting_voice";
    public const string music = "GameSetting_music";
    public const string haptic = "GameSetting_haptic";

    /// <summary>Sound key of the current background music.</summary>
    public static string BgMusicName { get => S.BgMusicName; set => S.BgMusicName = value; }
    /// <summary>The background music has been started in this run.</summary>
    public static bool IsPlayingBackMusic { get => S.IsPlayingBackMusic; set => S.IsPlayingBackMusic = value; }
    /// <summary>The background music is paused by <see cref="PauseBackMusic"/>.</summary>
    public static bool IsPauseBackMusic { get => S.IsPauseBackMusic; set => S.IsPauseBackMusic = value; }

    // per world: the music state of one game
    private sealed class State
    {
        public string BgMusicName = "BGM:bg";
        public bool IsPlayingBackMusic, IsPauseBackMusic;
    }

    private static State S => World.Service<State>();

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<State>();

    public static bool GetVoice() => GameSetting.GetConfig(voice, "1") == "1";

    public static bool GetMusic() => GameSetting.GetConfig(music, "1") == "1";

    public static bool GetHaptic() => GameSetting.GetConfig(haptic, "1") == "1";

    /// <summary>Effects already playing go on; only later requests see the new setting.</summary>
    public static void SetVoice(bool able) => GameSetting.SetConfig(voice, able ? "1" : "0");

    public static void SetHaptic(bool able) => GameSetting.SetConfig(haptic, able ? "1" : "0");

    /// <summary>Stores the music setting; with <paramref name="DoMusic"/> also resumes or pauses the music.</summary>
    public static void SetMusic(bool able, bool DoMusic)
    {
        GameSetting.SetConfig(music, able ? "1" : "0");
        if (!DoMusic) return;
        if (able) PlayBgMusic();
        else PauseBackMusic();
    }

    /// <summary>Starts the background music once, or resumes it after a pause.</summary>
    public static void PlayBgMusic()
    {
        if (!GetMusic()) return;
        if (IsPlayingBackMusic)
        {
            if (IsPauseBackMusic)
            {
                TovSound2D.ResumeBackgroundMusic();
                IsPauseBackMusic = false;
            }
            return;
        }
        Common.PlayBackground(BgMusicName);
        IsPlayingBackMusic = true;
    }

    public static void PauseBackMusic()
    {
        IsPauseBackMusic = true;
        TovSound2D.PauseBackgroundMusic();
    }

    /// <summary>Switches to another music key and plays it.</summary>
    public static void PlayNewBgMusic(string musicName)
    {
        if (!GetMusic()) return;
        BgMusicName = musicName;
        IsPlayingBackMusic = true;
        IsPauseBackMusic = false;
        Common.PlayBackground(musicName);
    }
}
