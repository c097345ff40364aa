namespace Heartline.Engine;

/// <summary>
/// The values content may give a number field (or each part of a vector field): loading refuses one outside,
/// naming the file and the place, where the game would otherwise run broken without a word (a level that never
/// ends on a negative walking speed, an element as big as a billion pixels covering the screen).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute : Attribute
{
    public double Min { get; }
    public double Max { get; }

    public RangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }
}
