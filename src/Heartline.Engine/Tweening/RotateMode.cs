namespace Heartline.Engine;

/// <summary>How a rotation tween turns toward its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest turn between the two orientations (never more than 180°).</summary>
    Shortest,
    /// <summary>Each Euler angle runs from its current value to the given one, so (0, 360, 0) from yaw 0 is one full turn.</summary>
    Beyond360,
}
