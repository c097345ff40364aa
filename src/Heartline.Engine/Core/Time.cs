namespace Heartline.Engine;

/// <summary>Frame timing of the current world. Game time is scaled by TimeScale; real time is not.</summary>
public static class Time
{
    private static TimeState W => EngineWorld.Current.time;

    public static float DeltaTime => W.DeltaTime;
    public static float UnscaledDeltaTime => W.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start (what timed routines wait on).</summary>
    public static float GameTime => W.GameTime;
    /// <summary>Unscaled wall-clock seconds since start; under a fixed-step driver it advances with the step.</summary>
    public static float RealtimeSinceStartup => W.RealtimeSinceStartup;
    public static float UnscaledTime => W.UnscaledTime;
    public static int FrameCount => W.FrameCount;
    public static float TimeScale { get => W.TimeScale; set => W.TimeScale = value; }
    /// <summary>Largest step a frame may take, so a stall does not tunnel objects through triggers.</summary>
    public static float MaximumDeltaTime { get => W.MaximumDeltaTime; set => W.MaximumDeltaTime = value; }
}

/// <summary>One world's clock.</summary>
internal sealed class TimeState
{
    public float DeltaTime, UnscaledDeltaTime, GameTime, RealtimeSinceStartup, UnscaledTime;
    /// <summary>The real seconds this frame was given, as the host passed them (a recording keeps them).</summary>
    public float RealDelta;
    public int FrameCount;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;

    public void BeginFrame(float delta, float realDelta)
    {
        delta = Math.Clamp(delta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = delta;
        DeltaTime = delta * TimeScale;
        GameTime += DeltaTime;
        UnscaledTime += delta;
        RealDelta = realDelta;
        RealtimeSinceStartup += Math.Max(0f, realDelta);
        FrameCount++;
    }
}
