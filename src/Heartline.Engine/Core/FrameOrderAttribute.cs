namespace Heartline.Engine;

/// <summary>
/// Where a script's Update and LateUpdate run among the others': lower orders first, the default 0, scripts
/// of one order in the order they joined. A script declares it where it reads what others did in the same
/// phase (a camera that follows a mover's step).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class FrameOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
