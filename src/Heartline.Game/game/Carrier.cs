namespace Heartline.Game;

/// <summary>A ridden vehicle (car, motorbike, swing) that carries the couple and takes over the drag.</summary>
public class Carrier : Unit
{
    /// <summary>Half the carrier's width: how far its sides reach from its centre line across the lane.</summary>
    public float halfWidth = 0.5f;
}
