using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

// Keyed sound requests: a sound key of the sound table becomes a clip, under the voice setting and the
// row's exclusion rules, and is handed to the sound player. The id of each key's last start is kept.
public static partial class Common
{
    /// <summary>Sound key → effect id of its last successful start (never removed).</summary>
    internal static Dictionary<string, int> s_soundIds => SoundState.Current.soundIds;
    /// <summary>Sound key → time of its last accepted start in ms since 1970 (keys with a gap time only).</summary>
    internal static Dictionary<string, long> lastSoundTime => SoundState.Current.lastSoundTime;
    /// <summary>Folder of effect clips; the clip name is appended.</summary>
    public static string s_default_audio_path { get => SoundState.Current.defaultAudioPath; set => SoundState.Current.defaultAudioPath = value; }
    /// <summary>Folder of localised clips; only named in the missing-clip message.</summary>
    public static string? s_localization_audio_path { get => SoundState.Current.localizationAudioPath; set => SoundState.Current.localizationAudioPath = value; }

    /// <summary>Picks among a row's ":"-separated clip names; tests may seed it.</summary>
    internal static Random SoundRandom { get => World.Current.Random; set => World.Current.Random = value; }

    private const string MissingKey = "not found SoundEffect key:";
    private const string NoClipName = "没有指定的音效资源-播放失败:";
    private const string MissingClip = "未找到  Audio Clip :{0} 和 {1}";

    // The clock of the gap rule: wall time when the program started, advanced by the engine's real time,
    // so that it runs with the frames (deterministic under the headless driver).
    private static readonly long s_clockStartMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private static List<AudioSource> s_sourceScratch => SoundState.Current.sourceScratch;
    private static Dictionary<string, string> s_clipPaths => SoundState.Current.clipPaths;
    private static string s_clipPathsFolder { get => SoundState.Current.clipPathsFolder; set => SoundState.Current.clipPathsFolder = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterSoundServices(EngineWorld world) => world.Register<SoundState>();

    // per world: the keyed sounds' memory of one game
    private sealed class SoundState
    {
        public static SoundState Current => World.Service<SoundState>();
        public readonly Dictionary<string, int> soundIds = new();
        public readonly Dictionary<string, long> lastSoundTime = new();
        public string defaultAudioPath = "Audio/";
        public string? localizationAudioPath;
        public readonly List<AudioSource> sourceScratch = new();
        // Folder + name of every clip asked for, so that a request builds no new string.
        public readonly Dictionary<string, string> clipPaths = new();
        public string clipPathsFolder = "";
    }

    /// <summary>Milliseconds since 1970-01-01 UTC, whole milliseconds.</summary>
    internal static long NowMilliseconds() => s_clockStartMs + (long)(Time.RealtimeSinceStartup * 1000.0);

    /// <summary>Plays a sound key with its row's delay, loop and volume; returns the effect id or −1.</summary>
    public static int PlaySoundEffect(string soundKey)
    {
        if (!Voice.GetVoice()) return -1;
        var st = FindRow(soundKey);
        if (st is null) return -1;
        return PlaySoundEffect(soundKey, st.Delay, st.IsLoop, st.Volume, false, st);
    }

    /// <summary>Plays a sound key once through the music source (no id).</summary>
    public static void PlaySoundEffectOneShot(string soundKey)
    {
        if (!Voice.GetVoice()) return;
        var st = FindRow(soundKey);
        if (st is null) return;
        PlaySoundEffect(soundKey, st.Delay, st.IsLoop, st.Volume, true, st);
    }

    /// <summary>
    /// Plays a sound key: picks one of the row's clips, applies the exclusion lists and the gap rule, loads
    /// the clip and starts it. Returns the effect id, or −1 when nothing was started (or for a one-shot).
    /// </summary>
    public static int PlaySoundEffect(string soundKey, float delay, bool isLoop, float volume, bool bOneShot, SoundTemplate? st)
    {
        if (!Voice.GetVoice()) return -1;
        st ??= FindRow(soundKey);
        if (st is null) return -1;

        var name = PickName(st);
        if (name.Length == 0)
        {
            Log.Warning(NoClipName + soundKey);
            return -1;
        }

        if (st.MutexSoundID.Length > 0)
        {
            foreach (var other in st.MutexSoundID.Split(','))
            {
                if (IsPlaySoundEffect(other.Trim())) return -1;
            }
        }

        if (st.MutexAndStopSoundID.Length > 0)
        {
            foreach (var other in st.MutexAndStopSoundID.Split(','))
                StopSoundEffect(other.Trim());
        }

        if (st.MutexGapTime != 0)
        {
            long now = NowMilliseconds();
            if (lastSoundTime.TryGetValue(soundKey, out var last) && st.MutexGapTime * 1000f > (float)(now - last))
                return -1;
            lastSoundTime[soundKey] = now;
        }

        var clip = Resources.Load<AudioClip>(ClipPath(name));
        if (clip == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, MissingClip,
                (s_localization_audio_path ?? "") + name, "Audio/" + name));
            return -1;
        }

        if (bOneShot)
        {
            TovSound2D.PlayEffectOneShot(clip, volume);
            return -1;
        }

        int id = TovSound2D.PlayEffect(clip, isLoop, volume, delay);
        if (id == -1) return -1;
        s_soundIds[soundKey] = id;
        return id;
    }

    /// <summary>Whether the last start of this key is still playing.</summary>
    public static bool IsPlaySoundEffect(string soundKey) =>
        s_soundIds.TryGetValue(soundKey, out var id) && TovSound2D.IsPlaying(id);

    public static bool IsPlaySoundEffect(int soundId) => TovSound2D.IsPlaying(soundId);

    public static void StopSoundEffect(string soundKey)
    {
        if (s_soundIds.TryGetValue(soundKey, out var id)) TovSound2D.StopEffect(id);
    }

    public static void StopSoundEffect(int soundId) => TovSound2D.StopEffect(soundId);

    public static void PauseEffect(string soundKey)
    {
        if (s_soundIds.TryGetValue(soundKey, out var id)) TovSound2D.PauseEffect(id);
    }

    public static void PauseEffect(int soundId) => TovSound2D.PauseEffect(soundId);

    public static void ResumeEffect(string soundKey)
    {
        if (s_soundIds.TryGetValue(soundKey, out var id)) TovSound2D.ResumeEffect(id);
    }

    public static void ResumeEffect(int soundId) => TovSound2D.ResumeEffect(soundId);

    /// <summary>Plays a music key at full volume, looping; the player ignores the music it last started.</summary>
    public static void PlayBackground(string key)
    {
        if (!Voice.GetMusic()) return;
        var st = ConfigKey.Row(SoundTemplate.Dic(), key);
        if (st is null)
        {
            // Every key the game passes has a row; anything else is named rather than crashing.
            Log.Warning(MissingKey + key);
            return;
        }
        TovSound2D.PlayBackgroundMusic(PickName(st), 1.0f);
    }

    /// <summary>
    /// Loads into the current world's content cache every clip the background music may pick, and returns
    /// them, so a host can read them and hand them to its sound device before the first frame plays them.
    /// </summary>
    public static List<AudioClip> BackgroundClipsAhead()
    {
        var clips = new List<AudioClip>();
        var st = ConfigKey.Row(SoundTemplate.Dic(), Voice.BgMusicName);
        if (st is null) return clips;
        foreach (var name in st.Name.Split(':'))
            if (name.Length > 0 && Resources.Load<AudioClip>(TovSound2D.audioClipPathPrefix + name) is { } clip) clips.Add(clip);
        return clips;
    }

    /// <summary>Loads a row's clips into the content cache (and its keys' memory), so its first start reads nothing.</summary>
    public static void PreloadClips(SoundTemplate row)
    {
        // handed to the device too: its upload of a clip (a format conversion) would otherwise fall in the frame
        // that first plays it
        foreach (var name in row.Name.Split(':'))
            if (name.Length > 0) AudioSystem.Prepare(Resources.Load<AudioClip>(ClipPath(name)));
        PickName(row); // splits a list of names now
        // the key's memory is made now rather than at its first start mid-level
        s_soundIds.TryAdd(row.key, -1);
        if (row.MutexGapTime != 0) lastSoundTime.TryAdd(row.key, long.MinValue / 2);
    }

    /// <summary>Makes the device vibrate once when the vibration setting is on.</summary>
    public static void PlayVibrate()
    {
        if (Voice.GetHaptic()) Application.Vibrate();
    }

    /// <summary>Plays a key on the object's audio source number <paramref name="audioSourceIndex"/> with distance roll-off.</summary>
    public static void PlaySoundEffect3D(GameObject go, string soundKey, bool isloop, float minDis, float maxDis,
        float volume, float delay, int audioSourceIndex) =>
        PlaySoundEffect3D(go, soundKey, ConfigKey.Row(SoundTemplate.Dic(), soundKey), isloop, minDis, maxDis, volume, delay, audioSourceIndex);

    private static void PlaySoundEffect3D(GameObject go, string soundKey, SoundTemplate? st, bool isloop, float minDis, float maxDis,
        float volume, float delay, int audioSourceIndex)
    {
        if (!Voice.GetVoice()) return;
        go.GetComponents(s_sourceScratch);
        AudioSource source;
        if (audioSourceIndex >= 0 && audioSourceIndex < s_sourceScratch.Count)
        {
            source = s_sourceScratch[audioSourceIndex];
        }
        else
        {
            source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }
        s_sourceScratch.Clear();

        if (st is null)
        {
            Log.Info(MissingKey + soundKey);
            return;
        }
        var name = PickName(st);
        // Clips live in the audio folder; a clip placed by its bare name is accepted as well.
        AudioClip? clip = null;
        if (name.Length > 0)
        {
            clip = Resources.Load<AudioClip>(ClipPath(name));
            if (clip == null) clip = Resources.Load<AudioClip>(name);
        }
        source.clip = clip;
        source.loop = isloop;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.minDistance = minDis;
        source.maxDistance = maxDis;
        source.PlayDelayed(delay);
    }

    /// <summary>The short positional form: the row's own loop flag, volume and delay, heard from 1 to 30 units.</summary>
    public static void PlaySoundEffect3D(GameObject go, string soundKey, int audioSourceIndex)
    {
        var st = ConfigKey.Row(SoundTemplate.Dic(), soundKey);
        PlaySoundEffect3D(go, soundKey, st, st is not null && st.IsLoop, 1f, 30f, st is null ? 1f : st.Volume,
            st is null ? 0f : st.Delay, audioSourceIndex);
    }

    /// <summary>Stops every audio source on the object (−1) or the one with this index.</summary>
    public static void StopSoundEffect3D(GameObject go, int audioSourceIndex)
    {
        go.GetComponents(s_sourceScratch);
        if (audioSourceIndex == -1)
        {
            foreach (var s in s_sourceScratch) s.Stop();
        }
        else if (audioSourceIndex >= 0 && audioSourceIndex < s_sourceScratch.Count)
        {
            s_sourceScratch[audioSourceIndex].Stop();
        }
        s_sourceScratch.Clear();
    }

    private static string ClipPath(string name)
    {
        if (!ReferenceEquals(s_clipPathsFolder, s_default_audio_path))
        {
            s_clipPaths.Clear();
            s_clipPathsFolder = s_default_audio_path;
        }
        if (!s_clipPaths.TryGetValue(name, out var path))
        {
            path = s_default_audio_path + name;
            s_clipPaths[name] = path;
        }
        return path;
    }

    private static SoundTemplate? FindRow(string soundKey)
    {
        if (SoundTemplate.Dic().TryGetValue(soundKey, out var st)) return st;
        Log.Warning(MissingKey + soundKey);
        return null;
    }

    /// <summary>One of the row's ":"-separated names, uniformly at random; the list is split once per row, so a pick allocates nothing.</summary>
    private static string PickName(SoundTemplate st)
    {
        var names = st.Name;
        if (names.IndexOf(':') < 0) return names;
        var split = st.split;
        if (split is null || !ReferenceEquals(split.From, names)) st.split = split = new SoundTemplate.SplitNames(names, names.Split(':'));
        return split.Names[SoundRandom.Next(split.Names.Length)];
    }
}
