namespace Heartline.Engine;

/// <summary>What a state machine is playing: the state, how far along (1 = one clip length), the clip's length and whether it loops.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? name;

    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        this.name = name; NormalizedTime = normalizedTime; Length = length; Loop = loop;
    }

    /// <summary>The state's name; empty when nothing plays.</summary>
    public string Name => name ?? "";
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
