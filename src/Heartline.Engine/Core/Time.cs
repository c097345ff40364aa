namespace Heartline.Engine;

/// <summary>Frame timing. Game time is scaled by TimeScale; real time is not.</summary>
public static class Time
{
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start (what timed routines wait on).</summary>
    public static float GameTime { get; private set; }
    /// <summary>Unscaled wall-clock seconds since start; under a fixed-step driver it advances with the step.</summary>
    public static float RealtimeSinceStartup { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Largest step a frame may take, so a stall does not tunnel objects through triggers.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = GameTime = RealtimeSinceStartup = UnscaledTime = 0f;
        FrameCount = 0;
        TimeScale = 1f;
    }

    internal static void BeginFrame(float delta, float realDelta)
    {
        delta = Math.Clamp(delta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = delta;
        DeltaTime = delta * TimeScale;
        GameTime += DeltaTime;
        UnscaledTime += delta;
        RealtimeSinceStartup += Math.Max(0f, realDelta);
        FrameCount++;
    }
}
