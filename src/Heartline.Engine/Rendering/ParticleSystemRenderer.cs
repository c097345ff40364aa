namespace Heartline.Engine;

public enum ParticleShape { Square, Circle, Confetti, Star, Heart }

/// <summary>How the host draws a particle system's particles.</summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    public ParticleShape shape = ParticleShape.Confetti;
    /// <summary>Drawn instead of the shape when set.</summary>
    public Sprite? sprite;
    /// <summary>Drawn over lower orders within the same canvas or scene.</summary>
    public int sortingOrder;
}
