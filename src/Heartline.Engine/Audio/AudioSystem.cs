namespace Heartline.Engine;

/// <summary>
/// The audio model's clock and its link to the device. The clock is real time since start-up (under the
/// headless driver it advances with the fixed step), held still while the listener is paused. Once per
/// frame it starts delayed sources that are due and sends changed gains to the device; only sources that
/// are playing or waiting to play cost anything.
/// </summary>
public static class AudioSystem
{
    private sealed class StepSystem : IFrameSystem
    {
        public void Step() => StepActive();
    }

    private static readonly StepSystem system = new();
    private static readonly List<AudioSource> active = new();
    private static bool registered;
    private static bool listenerPaused;
    private static float pausedAt;
    private static float pausedTotal;
    private static IAudioDevice device = NullAudioDevice.Instance;

    static AudioSystem() => World.OnReset(() =>
    {
        active.Clear();
        registered = false;
        listenerPaused = false;
        pausedAt = pausedTotal = 0f;
    });

    /// <summary>The sound output. The host sets it once; null restores the silent device. World.Reset keeps it.</summary>
    public static IAudioDevice Device
    {
        get => device;
        set => device = value ?? NullAudioDevice.Instance;
    }

    /// <summary>Audio time in seconds: real time since start-up minus the time the listener was paused.</summary>
    public static float Now => (listenerPaused ? pausedAt : Time.RealtimeSinceStartup) - pausedTotal;

    internal static bool ListenerPaused => listenerPaused;

    /// <summary>Sources playing or waiting to play, for the benchmark and tests.</summary>
    public static int ActiveSourceCount => active.Count;

    internal static void SetListenerPaused(bool paused)
    {
        if (paused == listenerPaused) return;
        if (paused) pausedAt = Time.RealtimeSinceStartup;
        else pausedTotal += Time.RealtimeSinceStartup - pausedAt;
        listenerPaused = paused;
        device.SetPaused(paused);
    }

    internal static void Activate(AudioSource s)
    {
        if (s.inActiveList) return;
        s.inActiveList = true;
        active.Add(s);
        if (!registered)
        {
            registered = true;
            World.AddSystem(FramePhase.Animation, system);
        }
    }

    private static void StepActive()
    {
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
