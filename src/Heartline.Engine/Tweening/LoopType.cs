namespace Heartline.Engine;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and run again.</summary>
    Restart,
    /// <summary>Run backwards to the start value, then forwards again.</summary>
    Yoyo,
}
