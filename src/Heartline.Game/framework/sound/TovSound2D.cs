using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// The non-positional sound player on the application object: the listener, one looping music source
/// and a registry of effect sources by effect id. Two effect sources stay as a pool; extra ones are made
/// on demand (or reserved ahead) and swept from the registry once a second after they finish, kept silent for
/// the next burst rather than destroyed. Static calls act on the live instance and do
/// nothing (or report −1) without one.
/// </summary>
public sealed class TovSound2D : ScriptBehaviour
{
    /// <summary>Effect sources that are never destroyed.</summary>
    public const int EFFECT_SOURCE_POOL_SIZE = 2;
    /// <summary>A finished effect source is reused or destroyed only this long after its last start.</summary>
    public const float EFFECT_MIN_PLAY_TIME = 0.1f;

    private const string MuteKey = "isSound2DMute";
    private const string MuteSoundEffectKey = "isSound2DMuteSoundEffect";
    private const string MuteBackgroundKey = "isSound2DMuteBackground";
    private const string NotFound = "TovSound2D: not found audio clip ";

    public delegate void OnMuteDelegate(bool isMute);

    /// <summary>One effect audio source and the id it is registered under now.</summary>
    public sealed class PlayingEffectInfo
    {
        public AudioSource? Source;
        public float StartTime;
        public bool IsInPool;
        public int KeyEffectId;
        public bool IsPause;

        public PlayingEffectInfo() { }

        public PlayingEffectInfo(AudioSource source, float startTime, bool isInPool, int effectId)
        {
            Source = source;
            StartTime = startTime;
            IsInPool = isInPool;
            KeyEffectId = effectId;
        }
    }

    /// <summary>Resource folder of audio clips; a clip name is appended to it.</summary>
    public static string audioClipPathPrefix { get => S.audioClipPathPrefix; set => S.audioClipPathPrefix = value; }

    /// <summary>Raised when the global mute changes.</summary>
    public static event OnMuteDelegate? OnMuteCallback
    {
        add => S.onMute += value;
        remove => S.onMute -= value;
    }

    // per world: each game has its own player, settings cache and listeners
    private sealed class State
    {
        public string audioClipPathPrefix = "Audio/";
        public OnMuteDelegate? onMute;
        public TovSound2D? instance;
        public string lastPlayingBgMusicName = "";
        public readonly StoredFlag muteSoundEffect = new(MuteSoundEffectKey);
        public readonly StoredFlag muteBackground = new(MuteBackgroundKey);
    }

    private static State S => World.Service<State>();

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<State>();
    private static TovSound2D? s_instance { get => S.instance; set => S.instance = value; }
    private static string s_lastPlayingBgMusicName { get => S.lastPlayingBgMusicName; set => S.lastPlayingBgMusicName = value; }
    private static StoredFlag s_muteSoundEffect => S.muteSoundEffect;
    private static StoredFlag s_muteBackground => S.muteBackground;

    private AudioListener? m_audioListener;
    private AudioSource? m_bgAudioSource;
    private int m_lastEffectId = 1024;
    private readonly Dictionary<int, PlayingEffectInfo> m_allEffectDict = new();
    // Reused by the sweep so that it allocates nothing.
    private readonly List<int> sweepIds = new();
    // extra sources the sweep has let go of, kept for the next burst
    private readonly Stack<PlayingEffectInfo> m_parked = new();

    /// <summary>The live player, or null.</summary>
    public static TovSound2D? Instance => s_instance != null ? s_instance : null;

    /// <summary>The music source (it also plays the one-shots).</summary>
    public AudioSource? BackgroundSource => m_bgAudioSource != null ? m_bgAudioSource : null;

    public AudioListener? Listener => m_audioListener != null ? m_audioListener : null;

    /// <summary>The last effect id handed out (1024 before the first).</summary>
    public int LastEffectId => m_lastEffectId;

    /// <summary>Number of registered effect sources.</summary>
    public int EffectCount => m_allEffectDict.Count;

    /// <summary>Name of the last background music that was found and started.</summary>
    public static string LastPlayingBgMusicName => s_lastPlayingBgMusicName;

    protected override void Awake()
    {
        if (s_instance != null) return; // an extra player stays inert
        s_instance = this;
        InitAudioListener();
        AudioListener.Volume = Mute ? 0f : 1f;
        m_bgAudioSource = GameObject.AddComponent<AudioSource>();
        m_bgAudioSource.loop = true;
        m_bgAudioSource.playOnAwake = false;
        m_bgAudioSource.mute = MuteBackground;
    }

    protected override void Start()
    {
        if (s_instance != this) return;
        InvokeRepeating(CheckEffectAudioSource, 1f, 1f);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    // ---- background music ----

    public static void PlayBackgroundMusic(string audioClip, float volume)
    {
        if (audioClip == s_lastPlayingBgMusicName) return; // the same music is not restarted
        var path = audioClipPathPrefix + audioClip;
        var clip = Resources.Load<AudioClip>(path);
        Log.Info("PlayBackgroundMusic " + path);
        if (clip != null)
        {
            s_lastPlayingBgMusicName = audioClip;
            PlayBackgroundMusic(clip, volume);
        }
        else
        {
            Log.Info(NotFound + audioClip);
        }
    }

    public static void PlayBackgroundMusic(AudioClip audioClip, float volume)
    {
        var source = Instance?.BackgroundSource;
        if (source == null) return;
        source.clip = audioClip;
        Instance!.m_bgVolume = volume;
        source.volume = volume * Instance.m_duck;
        source.Play();
        if (MuteBackground) source.mute = true;
    }

    public static void PauseBackgroundMusic() => Instance?.BackgroundSource?.Pause();

    public static void ResumeBackgroundMusic() => Instance?.BackgroundSource?.Play();

    // ---- effects ----

    public static int PlayEffect(string audioClip, bool loop, float volume, float delay)
    {
        var clip = Resources.Load<AudioClip>(audioClipPathPrefix + audioClip);
        if (clip == null)
        {
            Log.Warning(NotFound + audioClip);
            return -1;
        }
        return PlayEffect(clip, loop, volume, delay);
    }

    public static int PlayEffect(AudioClip audioClip, bool loop, float volume, float delay)
    {
        var player = Instance;
        if (player == null || MuteSoundEffect) return -1;
        return player.PlayNewEffect(audioClip, loop, volume, delay);
    }

    public static void PlayEffectOneShot(string audioClip, float volume)
    {
        if (Instance == null || MuteSoundEffect) return;
        var clip = Resources.Load<AudioClip>(audioClipPathPrefix + audioClip);
        if (clip == null)
        {
            Log.Warning(NotFound + audioClip);
            return;
        }
        PlayEffectOneShot(clip, volume);
    }

    /// <summary>Plays a clip once through the music source: no id, shares its volume and mute.</summary>
    public static void PlayEffectOneShot(AudioClip audioClip, float volume)
    {
        var player = Instance;
        if (player == null || MuteSoundEffect) return;
        player.BackgroundSource?.PlayOneShot(audioClip, volume);
    }

    /// <summary>Starts a clip on a finished source if one is free, else on a new one; returns its new id.</summary>
    public int PlayNewEffect(AudioClip clip, bool loop, float volume, float delay)
    {
        float now = Time.RealtimeSinceStartup;
        PlayingEffectInfo? info = null;
        foreach (var entry in m_allEffectDict.Values)
        {
            var s = entry.Source;
            if (s == null || s.IsPlaying || entry.IsPause || now - entry.StartTime <= EFFECT_MIN_PLAY_TIME) continue;
            info = entry;
            break;
        }
        if (info != null)
        {
            m_allEffectDict.Remove(info.KeyEffectId);
        }
        else if (m_parked.Count > 0)
        {
            info = m_parked.Pop();
            info.IsInPool = m_allEffectDict.Count < EFFECT_SOURCE_POOL_SIZE;
        }
        else
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            info = new PlayingEffectInfo(source, now, m_allEffectDict.Count < EFFECT_SOURCE_POOL_SIZE, 0);
        }
        info.StartTime = now;
        info.KeyEffectId = ++m_lastEffectId;
        var src = info.Source!;
        src.loop = loop;
        src.clip = clip;
        src.volume = volume;
        src.PlayDelayed(delay);
        m_allEffectDict[info.KeyEffectId] = info;
        return info.KeyEffectId;
    }

    /// <summary>Unregisters finished extra sources (parked for reuse) once the registry holds more than the pool.</summary>
    public void CheckEffectAudioSource()
    {
        if (m_allEffectDict.Count < 3) return;
        float now = Time.RealtimeSinceStartup;
        sweepIds.Clear();
        foreach (var entry in m_allEffectDict.Values)
        {
            var s = entry.Source;
            if (s == null)
            {
                sweepIds.Add(entry.KeyEffectId); // its object went away: nothing left to play on
                continue;
            }
            if (entry.IsInPool || s.IsPlaying || entry.IsPause || now - entry.StartTime <= EFFECT_MIN_PLAY_TIME) continue;
            Park(entry);
            sweepIds.Add(entry.KeyEffectId);
        }
        for (int i = 0; i < sweepIds.Count; i++) m_allEffectDict.Remove(sweepIds[i]);
    }

    public static void StopAllEffect() => Instance?.StopAllEffectImmediate();

    public static void StopAllEffectExcept(int effectId) => Instance?.StopAllEffectImmediateExcept(effectId);

    public static void StopEffect(int effectId)
    {
        if (effectId < 0) return;
        Instance?.StopEffectImmediate(effectId);
    }

    public static bool IsPlaying(int effectId)
    {
        var info = FindEffect(effectId);
        return info?.Source != null && info.Source.IsPlaying;
    }

    public static void PauseEffect(int effectId)
    {
        var info = FindEffect(effectId);
        if (info == null) return;
        if (info.Source != null) info.Source.Pause();
        info.IsPause = true;
    }

    public static void ResumeEffect(int effectId)
    {
        var info = FindEffect(effectId);
        if (info == null) return;
        if (info.Source != null) info.Source.Play();
        info.IsPause = false;
    }

    /// <summary>The entry registered under the id on the live player, or null.</summary>
    public static PlayingEffectInfo? FindEffect(int effectId) => Instance?.QueryEffect(effectId);

    public PlayingEffectInfo? QueryEffect(int effectId) => m_allEffectDict.GetValueOrDefault(effectId);

    public void StopAllEffectImmediate() => StopAll(exceptId: null);

    public void StopAllEffectImmediateExcept(int effectId) => StopAll(effectId);

    private void StopAll(int? exceptId)
    {
        sweepIds.Clear();
        foreach (var entry in m_allEffectDict.Values)
        {
            if (entry.KeyEffectId == exceptId) continue;
            Silence(entry);
            if (!entry.IsInPool)
            {
                Park(entry);
                sweepIds.Add(entry.KeyEffectId);
            }
        }
        for (int i = 0; i < sweepIds.Count; i++) m_allEffectDict.Remove(sweepIds[i]);
    }

    public void StopEffectImmediate(int effectId)
    {
        if (!m_allEffectDict.TryGetValue(effectId, out var entry)) return;
        Silence(entry);
        if (entry.IsInPool) return; // stays registered, stopped and free for reuse
        Park(entry);
        m_allEffectDict.Remove(effectId);
    }

    /// <summary>
    /// An extra source leaves the registry but not the object: it waits, silent, for the next burst, so a
    /// sound started mid-level makes no new source (its id is gone; only registered sources are reached).
    /// </summary>
    private void Park(PlayingEffectInfo entry)
    {
        if (entry.Source == null) return;
        entry.Source.Stop();
        entry.Source.clip = null;
        entry.IsPause = false;
        m_parked.Push(entry);
    }

    /// <summary>Makes silent spare sources until this many effects can sound at once without a new one.</summary>
    public static void Reserve(int effects)
    {
        var player = Instance;
        if (player == null) return;
        int have = player.m_allEffectDict.Count + player.m_parked.Count;
        for (int i = have; i < effects; i++)
        {
            var source = player.GameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            player.m_parked.Push(new PlayingEffectInfo(source, 0f, false, 0));
        }
        player.m_allEffectDict.EnsureCapacity(effects);
        player.m_parked.EnsureCapacity(effects);
        player.sweepIds.EnsureCapacity(effects);
        AudioSystem.Reserve(effects + 4); // the music and a few positional sources beside them
        _ = player.m_allEffectDict.Values; // its view is made at first use: now rather than at the first sound

    }

    // ---- ducking: the music steps back under a moment that should be heard ----

    private const float DuckFall = 0.25f, DuckRise = 1.2f;
    private float m_bgVolume = 1f;
    private float m_duck = 1f, m_duckLevel = 1f, m_duckHold;

    /// <summary>Lowers the music to the share <paramref name="level"/> for <paramref name="seconds"/>, then brings it back.</summary>
    public static void DuckBackgroundMusic(float level, float seconds)
    {
        var player = Instance;
        if (player == null) return;
        player.m_duckLevel = Math.Min(level, player.m_duckHold > 0f ? player.m_duckLevel : 1f);
        player.m_duckHold = Math.Max(player.m_duckHold, seconds);
    }

    /// <summary>The music's share of its volume now (1 when not ducked).</summary>
    public float MusicDuck => m_duck;

    protected override void Update()
    {
        if (m_duckHold <= 0f && m_duck >= 1f) return;
        float dt = Time.UnscaledDeltaTime;
        if (m_duckHold > 0f)
        {
            m_duckHold -= dt;
            m_duck = Math.Max(m_duckLevel, m_duck - dt / DuckFall);
        }
        else m_duck = Math.Min(1f, m_duck + dt / DuckRise);
        if (m_bgAudioSource != null) m_bgAudioSource.volume = m_bgVolume * m_duck;
    }

    private static void Silence(PlayingEffectInfo entry)
    {
        entry.IsPause = false;
        var s = entry.Source;
        if (s == null) return;
        s.Stop();
        s.clip = null;
    }

    // ---- mute flags ----

    /// <summary>Everything muted (master volume 0). Read from the store every time.</summary>
    public static bool Mute
    {
        get => PlayerPrefs.GetInt(MuteKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(MuteKey, value ? 1 : 0);
            PlayerPrefs.Save();
            AudioListener.Volume = value ? 0f : 1f;
            S.onMute?.Invoke(value);
        }
    }

    /// <summary>Effects muted: effect requests report −1 and one-shots stay silent.</summary>
    public static bool MuteSoundEffect
    {
        get => s_muteSoundEffect.Value;
        set => s_muteSoundEffect.Value = value;
    }

    /// <summary>Music muted: the music source (and with it the one-shots) is muted.</summary>
    public static bool MuteBackground
    {
        get => s_muteBackground.Value;
        set
        {
            s_muteBackground.Value = value;
            var source = Instance?.BackgroundSource;
            if (source != null) source.mute = value;
        }
    }

    /// <summary>A 0/1 preference read from the store on first use and kept; setting it saves the store at once.</summary>
    private sealed class StoredFlag(string key)
    {
        private bool read, cached;

        public bool Value
        {
            get
            {
                if (!read)
                {
                    cached = PlayerPrefs.GetInt(key, 0) == 1;
                    read = true;
                }
                return cached;
            }
            set
            {
                cached = value;
                read = true;
                PlayerPrefs.SetInt(key, value ? 1 : 0);
                PlayerPrefs.Save();
            }
        }

        public void Forget() => read = cached = false;
    }

    // ---- listener ----

    public static void RemoveAudioListener() => Instance?.DeleteAudioListener();

    public static void CreateAudioListener() => Instance?.InitAudioListener();

    public void DeleteAudioListener()
    {
        if (m_audioListener != null) Destroy(m_audioListener);
        m_audioListener = null;
    }

    public void InitAudioListener()
    {
        if (m_audioListener == null) m_audioListener = GameObject.AddComponent<AudioListener>();
    }
}
