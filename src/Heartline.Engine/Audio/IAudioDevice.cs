namespace Heartline.Engine;

/// <summary>
/// The sound output the host provides; the audio model calls it as sources change, so the device only
/// mirrors decisions already made. Each source has one voice plus any number of one-shots. Gains already
/// include the source volume, mute, the master volume and distance roll-off. A device must not throw.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts (or restarts) the source's voice at an offset into the clip in seconds.</summary>
    void Play(AudioSource source, AudioClip clip, float offsetSeconds, bool loop, float gain, float pitch);
    /// <summary>Stops the source's voice and its one-shots.</summary>
    void Stop(AudioSource source);
    /// <summary>Stops the source's voice only (it is about to wait out a delay); one-shots go on.</summary>
    void StopVoice(AudioSource source);
    /// <summary>Pauses the voice and one-shots, keeping their positions.</summary>
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    /// <summary>The source's gain, pitch or loop flag changed while it plays; applies to its one-shots too (their gain is this times their scale).</summary>
    void Update(AudioSource source, float gain, float pitch, bool loop);
    /// <summary>Plays a clip once beside the source's voice.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float gain, float pitch);
    /// <summary>The listener paused or resumed all sound.</summary>
    void SetPaused(bool paused);
    /// <summary>
    /// A clip about to be needed (a level is loading): a device that converts or uploads clips does it now, so
    /// the first play mid-level costs its frame nothing. Called on the thread that steps the world.
    /// </summary>
    void Prepare(AudioClip clip) { }
}

/// <summary>The device used when there is no sound card: it plays nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();
    public void Play(AudioSource source, AudioClip clip, float offsetSeconds, bool loop, float gain, float pitch) { }
    public void Stop(AudioSource source) { }
    public void StopVoice(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Update(AudioSource source, float gain, float pitch, bool loop) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float gain, float pitch) { }
    public void SetPaused(bool paused) { }
}
