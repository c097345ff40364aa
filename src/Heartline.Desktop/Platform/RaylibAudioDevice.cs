using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Platform;

/// <summary>
/// Plays the engine's audio model on the default sound device. Each clip is uploaded once; each source
/// plays through its own alias of it (so sources overlap freely), and one-shots get short-lived aliases.
/// Raylib sounds cannot start mid-clip, so a voice started from an offset plays a copy of the clip's rest
/// (then, when looping, the whole clip again).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound, Loop, Paused;
        public Sound Tail;        // the rest of the clip after a seek, playing instead of Sound
        public bool HasTail;
        public float Gain = 1f, Pitch = 1f;
        public readonly List<(Sound sound, float scale)> OneShots = new(OneShotsAhead);
    }

    // Room made ahead, so a clip or a source first heard mid-level grows no table: a frame of play allocates
    // nothing. The voices of destroyed sources go back to the spares (see Tick), so the tables stay this size.
    private const int TablesAhead = 256, VoicesAhead = 64, OneShotsAhead = 8;
    private readonly Dictionary<AudioClip, Sound?> clips = new(TablesAhead);
    private readonly Dictionary<AudioSource, Voice> voices = new(TablesAhead);
    private readonly Stack<Voice> spare = new(TablesAhead);
    private bool listenerPaused;

    /// <summary>Clips and clip rests uploaded to a device so far in this process (each a format conversion).</summary>
    public static int Uploads { get; private set; }

    private RaylibAudioDevice()
    {
        for (int i = 0; i < VoicesAhead; i++) spare.Push(new Voice());
    }

    /// <summary>Opens the default device; without one, says so in one line and returns null (the game runs silent).</summary>
    public static RaylibAudioDevice? TryOpen(bool verbose)
    {
        // the sound libraries explain a missing card at length on stderr; one line of ours says it instead
        if (verbose) Raylib.InitAudioDevice();
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (QuietStderr.Begin()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Console.Error.WriteLine("sound: no audio device available; running silent");
            return null;
        }
        return new RaylibAudioDevice();
    }

    /// <summary>
    /// Uploads a clip now, so its first play starts at once (a long clip's format conversion takes tens of
    /// milliseconds). Not while another thread uses this device.
    /// </summary>
    public void Prepare(AudioClip clip) => TryClip(clip, out _);

    private bool TryClip(AudioClip clip, out Sound sound)
    {
        if (!clips.TryGetValue(clip, out var s))
        {
            s = null;
            try
            {
                if (clip.Data is { Length: > 0 } data && clip.Channels > 0)
                {
                    fixed (short* p = data)
                    {
                        var wave = new Wave
                        {
                            SampleCount = (uint)(data.Length / clip.Channels), // frames
                            SampleRate = (uint)clip.Frequency,
                            SampleSize = 16,
                            Channels = (uint)clip.Channels,
                            Data = p,
                        };
                        s = Raylib.LoadSoundFromWave(wave);
                        Uploads++;
                    }
                }
                else if (clip.SourcePath is { } path && File.Exists(path)) { s = Raylib.LoadSound(path); Uploads++; }
            }
            catch (Exception e) { Console.Error.WriteLine($"sound: clip '{clip.Name}' could not be played: {e.Message}"); }
            if (s is { } loaded && loaded.FrameCount == 0) s = null;
            clips[clip] = s;
        }
        sound = s ?? default;
        return s is not null;
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) { v = spare.Count > 0 ? spare.Pop() : new Voice(); voices[source] = v; }
        return v;
    }

    public void Play(AudioSource source, AudioClip clip, float offsetSeconds, bool loop, float gain, float pitch)
    {
        var v = VoiceOf(source);
        if (v.Clip != clip || !v.HasSound)
        {
            DropTail(v);
            if (v.HasSound) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); v.HasSound = false; }
            v.Clip = clip;
            if (!TryClip(clip, out var baseSound)) return;
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            v.HasSound = true;
        }
        v.Loop = loop; v.Gain = gain; v.Pitch = pitch; v.Paused = false;
        DropTail(v);
        Raylib.StopSound(v.Sound);
        var playing = v.Sound;
        // a start a moment late (a delay that fell due mid-frame) is not worth a copy
        if (offsetSeconds > 0.05f && TryTail(clip, offsetSeconds, out var tail))
        {
            v.Tail = tail;
            v.HasTail = true;
            playing = tail;
        }
        Raylib.SetSoundVolume(playing, gain);
        Raylib.SetSoundPitch(playing, Math.Max(0.01f, pitch));
        Raylib.PlaySound(playing);
        if (listenerPaused) Raylib.PauseSound(playing);
    }

    private static bool TryTail(AudioClip clip, float offsetSeconds, out Sound tail)
    {
        tail = default;
        if (clip.Data is not { Length: > 0 } data || clip.Channels <= 0 || clip.Frequency <= 0) return false;
        int frames = data.Length / clip.Channels;
        int start = (int)(offsetSeconds * clip.Frequency);
        if (start <= 0 || start >= frames) return false;
        fixed (short* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(frames - start),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p + start * clip.Channels,
            };
            tail = Raylib.LoadSoundFromWave(wave);
            Uploads++;
        }
        return tail.FrameCount > 0;
    }

    private static void DropTail(Voice v)
    {
        if (!v.HasTail) return;
        Raylib.StopSound(v.Tail);
        Raylib.UnloadSound(v.Tail);
        v.HasTail = false;
    }

    // The sound a voice is playing now: the rest after a seek, else the clip.
    private static Sound Current(Voice v) => v.HasTail ? v.Tail : v.Sound;

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        StopVoiceOnly(v);
        foreach (var (s, _) in v.OneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        v.OneShots.Clear();
    }

    public void StopVoice(AudioSource source)
    {
        if (voices.TryGetValue(source, out var v)) StopVoiceOnly(v);
    }

    private static void StopVoiceOnly(Voice v)
    {
        v.Loop = false;
        v.Paused = false;
        DropTail(v);
        if (v.HasSound) Raylib.StopSound(v.Sound);
    }

    public void Pause(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Paused = true;
        if (v.HasSound) Raylib.PauseSound(Current(v));
        foreach (var (s, _) in v.OneShots) Raylib.PauseSound(s);
    }

    public void Resume(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Paused = false;
        if (listenerPaused) return;
        if (v.HasSound) Raylib.ResumeSound(Current(v));
        foreach (var (s, _) in v.OneShots) Raylib.ResumeSound(s);
    }

    public void Update(AudioSource source, float gain, float pitch, bool loop)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Gain = gain; v.Pitch = pitch; v.Loop = loop;
        if (v.HasSound) { Raylib.SetSoundVolume(v.Sound, gain); Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch)); }
        if (v.HasTail) { Raylib.SetSoundVolume(v.Tail, gain); Raylib.SetSoundPitch(v.Tail, Math.Max(0.01f, pitch)); }
        foreach (var (s, scale) in v.OneShots) { Raylib.SetSoundVolume(s, gain * scale); Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch)); }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float gain, float pitch)
    {
        if (!TryClip(clip, out var baseSound)) return;
        var v = VoiceOf(source);
        var alias = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(alias, gain * volumeScale);
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        if (listenerPaused) Raylib.PauseSound(alias);
        v.OneShots.Add((alias, volumeScale));
    }

    public void SetPaused(bool paused)
    {
        listenerPaused = paused;
        foreach (var v in voices.Values)
        {
            bool hold = paused || v.Paused;
            if (v.HasSound) { if (hold) Raylib.PauseSound(Current(v)); else Raylib.ResumeSound(Current(v)); }
            foreach (var (s, _) in v.OneShots) { if (hold) Raylib.PauseSound(s); else Raylib.ResumeSound(s); }
        }
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and frees finished one-shots.</summary>
    public void Tick()
    {
        if (listenerPaused) return;
        foreach (var (source, v) in voices)
        {
            if (!source.IsAlive)
            {
                Release(v);
                voices.Remove(source); // allowed while enumerating
                continue;
            }
            if (v.HasTail && !v.Paused && !Raylib.IsSoundPlaying(v.Tail))
            {
                // the rest after a seek ran out: a loop goes on with the whole clip
                DropTail(v);
                if (v.Loop && v.HasSound)
                {
                    Raylib.SetSoundVolume(v.Sound, v.Gain);
                    Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, v.Pitch));
                    Raylib.PlaySound(v.Sound);
                }
            }
            else if (v.Loop && v.HasSound && !v.HasTail && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
            for (int i = v.OneShots.Count - 1; i >= 0; i--)
            {
                var s = v.OneShots[i].sound;
                if (v.Paused || Raylib.IsSoundPlaying(s)) continue;
                Raylib.UnloadSoundAlias(s);
                v.OneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>Frees what a voice holds on the device and keeps it as a spare.</summary>
    private void Release(Voice v)
    {
        DropTail(v);
        if (v.HasSound) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var (s, _) in v.OneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        v.OneShots.Clear();
        v.Clip = null;
        v.HasSound = v.Loop = v.Paused = false;
        v.Gain = v.Pitch = 1f;
        spare.Push(v);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in clips.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
