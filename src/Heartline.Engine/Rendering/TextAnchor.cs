namespace Heartline.Engine;

/// <summary>Where text sits in its box (UI texts), or which point of the text is at the object's position (world texts).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
