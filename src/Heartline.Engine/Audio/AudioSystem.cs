namespace Heartline.Engine;

/// <summary>
/// The audio model's clock and its link to the device, for the current world. The clock is real time since
/// start-up (under the headless driver it advances with the fixed step), held still while the listener is
/// paused. Once per frame it starts delayed sources that are due and sends changed gains to the device; only
/// sources that are playing or waiting to play cost anything.
/// </summary>
public static class AudioSystem
{
    private static AudioState W => EngineWorld.Current.audio;

    /// <summary>The sound output of the current world. The host sets it once; null restores the silent device.</summary>
    public static IAudioDevice Device
    {
        get => W.device;
        set => W.device = value ?? NullAudioDevice.Instance;
    }

    /// <summary>Audio time in seconds: real time since start-up minus the time the listener was paused.</summary>
    public static float Now => W.Now;

    /// <summary>Sources playing or waiting to play, for the benchmark and tests.</summary>
    public static int ActiveSourceCount => W.active.Count;

    /// <summary>Makes room for this many sources sounding at once, so a burst of them allocates nothing.</summary>
    public static void Reserve(int sources) => W.active.EnsureCapacity(sources);

    /// <summary>Hands a clip to the device ahead of its first play (see <see cref="IAudioDevice.Prepare"/>).</summary>
    public static void Prepare(AudioClip? clip)
    {
        if (clip is not null) W.device.Prepare(clip);
    }

    /// <summary>Prepares the clips of every audio source under the root, active or not: their first plays come mid-level.</summary>
    public static void PrepareAll(GameObject root)
    {
        foreach (var source in root.GetComponentsInChildren<AudioSource>(true)) Prepare(source.clip);
    }
}

/// <summary>One world's audio clock, device, listeners and the sources it steps.</summary>
internal sealed class AudioState
{
    private sealed class StepSystem : IFrameSystem
    {
        private readonly AudioState state;
        public StepSystem(AudioState state) => this.state = state;
        public void Step() => state.StepActive();
    }

    internal readonly IFrameSystem System;
    internal readonly List<AudioSource> active = new();
    internal readonly List<AudioListener> listeners = new();
    internal IAudioDevice device = NullAudioDevice.Instance;
    internal bool listenerPaused;
    private float pausedAt;
    private float pausedTotal;
    private float volume = 1f;

    private readonly TimeState time;

    internal AudioState(TimeState time)
    {
        this.time = time;
        System = new StepSystem(this);
    }

    internal float Now => (listenerPaused ? pausedAt : time.RealtimeSinceStartup) - pausedTotal;

    internal float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    internal void SetListenerPaused(bool paused)
    {
        if (paused == listenerPaused) return;
        if (paused) pausedAt = time.RealtimeSinceStartup;
        else pausedTotal += time.RealtimeSinceStartup - pausedAt;
        listenerPaused = paused;
        device.SetPaused(paused);
    }

    internal void Activate(AudioSource s)
    {
        if (s.inActiveList) return;
        s.inActiveList = true;
        active.Add(s);
    }

    private void StepActive()
    {
        if (active.Count == 0) return;
        float now = Now;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            if (s.destroyed || !s.StepDevice(now))
            {
                s.inActiveList = false;
                active.RemoveAt(i);
            }
        }
    }
}
