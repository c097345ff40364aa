namespace Heartline.Engine;

/// <summary>
/// What a recorded run needs before its first frame: the build and content it was made with (a replay that
/// differs says so and plays on), the scene it started in, the level it started at (for people reading the
/// file), the frame step of a fixed-step run, the seed of the world's random draws, the window size and the
/// stored preferences the run started from.
/// </summary>
public sealed record RunHeader
{
    public string Version { get; init; } = "";
    public string Content { get; init; } = "";
    public string Scene { get; init; } = "";
    public int Level { get; init; }
    /// <summary>Seconds per frame that frames without a step of their own take.</summary>
    public float Step { get; init; } = 1f / 60f;
    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public IReadOnlyDictionary<string, object> Preferences { get; init; } = new Dictionary<string, object>();
}
