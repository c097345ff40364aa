namespace Heartline.Engine;

/// <summary>
/// The ears of the scene: positional sources are heard from the first enabled listener. Its statics are
/// the master volume and a global pause, which freezes every source's clock.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume, 0..1, multiplied into every source.</summary>
    public static float Volume
    {
        get => EngineWorld.Current.audio.Volume;
        set => EngineWorld.Current.audio.Volume = value;
    }

    /// <summary>Pauses all sound; playback positions hold until it is cleared.</summary>
    public static bool Pause
    {
        get => EngineWorld.Current.audio.listenerPaused;
        set => EngineWorld.Current.audio.SetListenerPaused(value);
    }

    /// <summary>The listener sources are heard from, or null.</summary>
    public static AudioListener? Current
    {
        get
        {
            var enabledListeners = EngineWorld.Current.audio.listeners;
            for (int i = 0; i < enabledListeners.Count; i++)
                if (!enabledListeners[i].destroyed) return enabledListeners[i];
            return null;
        }
    }

    internal override void OnEngineEnable()
    {
        var listeners = OwnWorld.audio.listeners;
        if (!listeners.Contains(this)) listeners.Add(this);
    }

    internal override void OnEngineDisable() => OwnWorld.audio.listeners.Remove(this);

    internal override void OnEngineDestroy() => OwnWorld.audio.listeners.Remove(this);
}
