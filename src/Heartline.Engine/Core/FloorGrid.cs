namespace Heartline.Engine;

/// <summary>Square cells over the ground (x and z), the index both the physics grid and the sleeping tweens file by.</summary>
internal static class FloorGrid
{
    /// <summary>The cell a coordinate falls in; far or non-finite values are held to a finite cell.</summary>
    public static int Cell(float v, float size) =>
        float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v / size), -1_000_000f, 1_000_000f) : 0;

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
