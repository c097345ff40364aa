namespace Heartline.Game;

/// <summary>The girlfriend. Her behaviour grows with the companion work; the player reads her bride flag for his stop walk.</summary>
public class Girl : Peaple
{
    /// <summary>The bride look is on.</summary>
    [NonSerialized] public bool IsBride;
}
