namespace Heartline.Engine;

/// <summary>
/// The ears of the scene: positional sources are heard from the first enabled listener. Its statics are
/// the master volume and a global pause, which freezes every source's clock.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> enabledListeners = new();
    private static float volume = 1f;

    static AudioListener() => World.OnReset(() => { enabledListeners.Clear(); volume = 1f; });

    /// <summary>Master volume, 0..1, multiplied into every source.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Pauses all sound; playback positions hold until it is cleared.</summary>
    public static bool Pause
    {
        get => AudioSystem.ListenerPaused;
        set => AudioSystem.SetListenerPaused(value);
    }

    /// <summary>The listener sources are heard from, or null.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = 0; i < enabledListeners.Count; i++)
                if (!enabledListeners[i].destroyed) return enabledListeners[i];
            return null;
        }
    }

    internal override void OnEngineEnable()
    {
        if (!enabledListeners.Contains(this)) enabledListeners.Add(this);
    }

    internal override void OnEngineDisable() => enabledListeners.Remove(this);

    internal override void OnEngineDestroy() => enabledListeners.Remove(this);
}
