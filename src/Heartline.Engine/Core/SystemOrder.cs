namespace Heartline.Engine;

/// <summary>
/// The declared order of systems inside their phase: lower runs first. Engine systems register with these
/// when a world is made; the game's register at Game or their own number, so the order never depends on
/// which system happened to be used first.
/// </summary>
public static class SystemOrder
{
    /// <summary>Input phase: UI pointer dispatch.</summary>
    public const int UiEvents = 0;
    /// <summary>Physics phase: trigger contacts.</summary>
    public const int Physics = 0;
    /// <summary>Tweens phase.</summary>
    public const int Tweens = 0;
    /// <summary>Animation phase: animators, then their IK passes.</summary>
    public const int Animation = 0;
    /// <summary>Animation phase, after the poses: particle simulation.</summary>
    public const int Particles = 100;
    /// <summary>Animation phase, last: delayed sound starts and gains to the device.</summary>
    public const int Audio = 200;
    /// <summary>Game systems (the analytics stand-ins' callbacks...), after the engine's in their phase.</summary>
    public const int Game = 1000;
}
