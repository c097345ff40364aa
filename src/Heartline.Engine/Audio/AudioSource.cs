using System.Numerics;

namespace Heartline.Engine;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to minDistance, then minDistance / distance, no further fading past maxDistance.</summary>
    Logarithmic,
    /// <summary>Full volume up to minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays a clip, once or looping, and any number of one-shots beside it. Whether it is playing follows the
/// audio clock (real time) and the clip's length, so sound logic is right with or without a device:
/// a non-looping clip stops being played once its length (divided by the pitch) has passed, pausing holds
/// the position, and a delayed play counts as playing while it waits. The device only mirrors this.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // the audio state of this source's world
    private AudioState Audio => OwnWorld.audio;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool mute;
    /// <summary>Playback speed; time runs at its absolute value.</summary>
    public float pitch = 1f;
    /// <summary>Starts playing when the object becomes active.</summary>
    public bool playOnAwake = true;
    /// <summary>0 = heard at full volume everywhere, 1 = fully positional.</summary>
    public float spatialBlend;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    private enum State { Stopped, Scheduled, Playing, Paused }

    private struct OneShot
    {
        public AudioClip Clip;
        public float EndsAt;
    }

    private State state;
    private State pausedFrom;
    private AudioClip? playingClip;
    // Scheduled: playback begins at startAt. Playing: the clip was at startPosition at startAt.
    private float startAt;
    private float startPosition;
    private float pausedPosition;
    private float pausedDelayLeft;
    private float pausedAt;
    private bool voiceOnDevice;
    private OneShot[] oneShots = Array.Empty<OneShot>();
    private int oneShotCount;
    private float sentGain = -1f, sentPitch = float.NaN;
    private bool sentLoop;
    internal bool inActiveList;

    /// <summary>
    /// Playing (or waiting out a delay before playing) and not yet at the end of a non-looping clip.
    /// One-shots do not count; see <see cref="IsPlayingOneShot"/>.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            Refresh(Audio.Now);
            return state is State.Playing or State.Scheduled;
        }
    }

    /// <summary>Paused by <see cref="Pause"/> with a position to resume from.</summary>
    public bool IsPaused => state == State.Paused;

    /// <summary>Any one-shot started on this source is still sounding.</summary>
    public bool IsPlayingOneShot
    {
        get
        {
            PruneOneShots(Audio.Now);
            return oneShotCount > 0;
        }
    }

    /// <summary>Position in the clip in seconds (0 while stopped or waiting out a delay); setting it seeks.</summary>
    public float Time
    {
        get
        {
            float now = Audio.Now;
            Refresh(now);
            float length = playingClip == null ? 0f : playingClip!.Length;
            float pos = Position(now);
            if (length <= 0f) return 0f;
            return loop ? pos % length : Math.Min(pos, length);
        }
        set
        {
            float now = Audio.Now;
            Refresh(now);
            float target = float.IsNaN(value) || value < 0f ? 0f : value;
            switch (state)
            {
                case State.Playing:
                    startAt = now;
                    startPosition = target;
                    if (voiceOnDevice) SendPlay(target);
                    break;
                case State.Paused:
                    pausedPosition = target;
                    break;
            }
        }
    }

    /// <summary>Plays the clip from the start; one-shots go on. A paused source resumes instead. Without a clip nothing happens.</summary>
    public void Play()
    {
        if (state == State.Paused && ReferenceEquals(clip, playingClip)) { UnPause(); return; }
        if (!CanStart("Play")) return;
        float now = Audio.Now;
        playingClip = clip;
        state = State.Playing;
        startAt = now;
        startPosition = 0f;
        SendPlay(0f);
        Audio.Activate(this);
    }

    /// <summary>Plays the clip after a delay in seconds (real time); it counts as playing while it waits.</summary>
    public void PlayDelayed(float delay)
    {
        if (!(delay > 0f)) { Play(); return; }
        if (!CanStart("PlayDelayed")) return;
        StopVoice();
        playingClip = clip;
        state = State.Scheduled;
        startAt = Audio.Now + delay;
        startPosition = 0f;
        Audio.Activate(this);
    }

    /// <summary>Holds the position (and a pending delay) until UnPause or Play; one-shots pause too.</summary>
    public void Pause()
    {
        float now = Audio.Now;
        Refresh(now);
        if (state is not (State.Playing or State.Scheduled)) return;
        pausedFrom = state;
        pausedPosition = Position(now);
        pausedDelayLeft = state == State.Scheduled ? Math.Max(0f, startAt - now) : 0f;
        pausedAt = now;
        state = State.Paused;
        if (voiceOnDevice || oneShotCount > 0) Audio.device.Pause(this);
    }

    /// <summary>Resumes a paused source where it stopped; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (state != State.Paused) return;
        float now = Audio.Now;
        float held = now - pausedAt;
        for (int i = 0; i < oneShotCount; i++) oneShots[i].EndsAt += held;
        if (pausedFrom == State.Scheduled && pausedDelayLeft > 0f)
        {
            state = State.Scheduled;
            startAt = now + pausedDelayLeft;
            startPosition = 0f;
        }
        else
        {
            state = State.Playing;
            startAt = now;
            startPosition = pausedPosition;
        }
        if (voiceOnDevice || oneShotCount > 0) Audio.device.Resume(this);
        Audio.Activate(this);
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        bool wasSounding = state != State.Stopped || voiceOnDevice || oneShotCount > 0;
        state = State.Stopped;
        playingClip = null;
        voiceOnDevice = false;
        oneShotCount = 0;
        if (wasSounding) Audio.device.Stop(this);
    }

    /// <summary>Plays a clip once beside the main clip, at this source's volume times the scale. It cannot be stopped alone.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot was given no clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': cannot play a one-shot on a disabled source");
            return;
        }
        float now = Audio.Now;
        PruneOneShots(now);
        if (oneShotCount == oneShots.Length) Array.Resize(ref oneShots, Math.Max(4, oneShots.Length * 2));
        float rate = MathF.Abs(pitch);
        oneShots[oneShotCount++] = new OneShot { Clip = oneShot!, EndsAt = rate > 0f ? now + oneShot!.Length / rate : float.PositiveInfinity };
        if (!voiceOnDevice) { sentGain = ComputeGain(); sentPitch = pitch; sentLoop = loop; }
        Audio.device.PlayOneShot(this, oneShot!, volumeScale, sentGain, pitch);
        Audio.Activate(this);
    }

    /// <summary>The gain the device should use: volume, mute, master volume and distance roll-off together.</summary>
    public float ComputeGain()
    {
        if (mute) return 0f;
        float gain = Mathf.Clamp01(volume) * Audio.Volume;
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend > 0f)
        {
            var listener = AudioListener.Current;
            if (listener != null)
            {
                float d = Vector3.Distance(Transform.Position, listener!.Transform.Position);
                gain *= Mathf.LerpUnclamped(1f, Rolloff(d), blend);
            }
        }
        return gain;
    }

    /// <summary>Distance attenuation alone (0..1) at a distance from the listener.</summary>
    public float Rolloff(float distance)
    {
        float min = Math.Max(0.0001f, minDistance);
        float max = Math.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Mathf.Clamp01(1f - (distance - min) / (max - min));
        return min / Math.Min(distance, max);
    }

    private bool CanStart(string what)
    {
        if (clip == null) return false;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': {what} on a disabled or inactive source does nothing");
            return false;
        }
        return true;
    }

    private float Position(float now) => state switch
    {
        State.Playing => startPosition + Math.Max(0f, now - startAt) * MathF.Abs(pitch),
        State.Scheduled => 0f,
        State.Paused => pausedPosition,
        _ => 0f,
    };

    /// <summary>Moves a due delayed start to playing and notices the end of a non-looping clip or a changed clip.</summary>
    private void Refresh(float now)
    {
        if (state == State.Stopped) return;
        if (!ReferenceEquals(clip, playingClip) || playingClip == null)
        {
            // A new clip (or none) stops what was playing, as on a real device.
            Stop();
            return;
        }
        if (state == State.Scheduled && now >= startAt)
        {
            state = State.Playing;
            startPosition = 0f;
        }
        if (state == State.Playing && !loop)
        {
            float rate = MathF.Abs(pitch);
            float length = playingClip!.Length;
            if (rate > 0f && startPosition + (now - startAt) * rate >= length)
            {
                state = State.Stopped;
                playingClip = null;
                voiceOnDevice = false; // the device's voice ends by itself
            }
        }
    }

    private void PruneOneShots(float now)
    {
        if (state == State.Paused) return; // paused one-shots hold
        int kept = 0;
        for (int i = 0; i < oneShotCount; i++)
            if (oneShots[i].EndsAt > now) oneShots[kept++] = oneShots[i];
        for (int i = kept; i < oneShotCount; i++) oneShots[i] = default;
        oneShotCount = kept;
    }

    private void StopVoice()
    {
        if (voiceOnDevice) Audio.device.StopVoice(this);
        voiceOnDevice = false;
    }

    private void SendPlay(float offset)
    {
        if (playingClip == null) return;
        sentGain = ComputeGain();
        sentPitch = pitch;
        sentLoop = loop;
        voiceOnDevice = true;
        Audio.device.Play(this, playingClip!, offset, loop, sentGain, pitch);
    }

    /// <summary>Per-frame work while active: start a due delayed voice, send changed gains. False once nothing sounds.</summary>
    internal bool StepDevice(float now)
    {
        Refresh(now);
        // A delayed start that came due (here or in a query since the last frame) reaches the device now.
        if (state == State.Playing && !voiceOnDevice) SendPlay(Position(now));
        PruneOneShots(now);
        if (state == State.Paused) return false; // resumed sources rejoin
        bool sounding = state is State.Playing or State.Scheduled || oneShotCount > 0;
        if (!sounding) return false;
        if (voiceOnDevice || oneShotCount > 0)
        {
            float gain = ComputeGain();
            if (gain != sentGain || pitch != sentPitch || loop != sentLoop)
            {
                sentGain = gain;
                sentPitch = pitch;
                sentLoop = loop;
                Audio.device.Update(this, gain, pitch, loop);
            }
        }
        return true;
    }

    internal override void OnEngineEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    internal override void OnEngineDisable() => Stop();

    internal override void OnEngineDestroy() => Stop();
}
