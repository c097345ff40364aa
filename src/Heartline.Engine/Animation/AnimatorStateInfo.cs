namespace Heartline.Engine;

/// <summary>What a state machine is playing: the state, how far along (1 = one clip length), the clip's length and whether it loops.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name; NormalizedTime = normalizedTime; Length = length; Loop = loop;
    }

    public string Name { get; }
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
