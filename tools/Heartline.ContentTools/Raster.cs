/*
 * Draws anti-aliased shapes on a float canvas and copies them into a byte atlas. Callers combine
 * Sdf helpers into a distance function; Fill evaluates it at each pixel centre, turns the distance
 * into coverage and blends the paint over what is already there, so later calls land on top.
 * Pixels stay premultiplied while blending, and CopyTo divides the alpha out again to give
 * straight-alpha bytes.
 */
using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>A colour with straight (not premultiplied) alpha, components 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        // Reads only the first six digits, so alpha comes from the parameter and never from the
        // string; fewer than six digits throws.
        hex = hex.TrimStart('#');
        return new Rgba(Convert.ToInt32(hex[..2], 16) / 255f, Convert.ToInt32(hex[2..4], 16) / 255f, Convert.ToInt32(hex[4..6], 16) / 255f, a);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>
/// A float canvas that fills shapes given as signed distance functions (negative inside, in pixels).
/// Coverage comes from the distance, so every edge is anti-aliased over about one pixel.
/// y grows upward inside shape functions; the canvas flips it when writing the image.
/// </summary>
public sealed class Raster
{
    public readonly int Width, Height;
    private readonly float[] px; // premultiplied RGBA

    public Raster(int width, int height)
    {
        Width = width; Height = height;
        px = new float[width * height * 4];
    }

    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Rgba> paint, float soften = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Samples the pixel centre with y flipped: on a canvas 100 high, row 0 is sampled
                // at y = 99.5.
                var p = new Vector2(x + 0.5f, Height - y - 0.5f);
                float d = sdf(p);
                // Coverage is one half on the edge and ramps from 1 to 0 across soften pixels:
                // with soften 1, d = -0.25 gives 0.75. soften must be positive.
                float cover = Math.Clamp(0.5f - d / soften, 0f, 1f);
                if (cover <= 0f) continue;
                var c = paint(p);
                float a = c.A * cover;
                int i = (y * Width + x) * 4;
                float keep = 1f - a;
                px[i] = c.R * a + px[i] * keep;
                px[i + 1] = c.G * a + px[i + 1] * keep;
                px[i + 2] = c.B * a + px[i + 2] * keep;
                px[i + 3] = a + px[i + 3] * keep;
            }
    }

    public void Fill(Func<Vector2, float> sdf, Rgba colour, float soften = 1f) => Fill(sdf, _ => colour, soften);

    /// <summary>A soft shadow: the shape blurred by widening the coverage ramp.</summary>
    public void Shadow(Func<Vector2, float> sdf, Vector2 offset, float blur, Rgba colour) =>
        Fill(p => sdf(p - offset), colour, blur);

    public void CopyTo(byte[] atlas, int atlasWidth, int atX, int atY)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                int o = ((atY + y) * atlasWidth + atX + x) * 4;
                float a = px[i + 3];
                // Skipping empty pixels avoids a division by zero and leaves the atlas bytes there
                // as they were.
                if (a <= 0f) continue;
                atlas[o] = ToByte(px[i] / a);
                atlas[o + 1] = ToByte(px[i + 1] / a);
                atlas[o + 2] = ToByte(px[i + 2] / a);
                atlas[o + 3] = ToByte(a);
            }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Signed distance functions, in pixels.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        // q is measured against the box shrunk by r; taking r off the distance at the end moves
        // the edge back out to half, with rounded corners.
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        // h is the nearest point's share of the way from a to b, clamped so the ends become round
        // caps. a and b must differ.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A heart with its tip at 'tip', about 1.2 × size wide and 1.06 × size tall.</summary>
    public static float Heart(Vector2 p, Vector2 tip, float size)
    {
        var q = (p - tip) / size;
        q.X = MathF.Abs(q.X);
        float d;
        // Works on a unit heart mirrored in x. Beyond the line x + y = 1 the edge is a circular
        // lobe; below it the nearest edge is either the top dip at (0, 1) or the diagonal x = y.
        if (q.Y + q.X > 1f)
            d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            float b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * size;
    }

    /// <summary>
    /// Turns a shape's distance into its outline's: a circle of radius 30 with halfThickness 9
    /// covers radii 21 to 39.
    /// </summary>
    public static float Ring(float circleDistance, float halfThickness) => MathF.Abs(circleDistance) - halfThickness;

    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b swaps its inside and outside, so what remains is the part of a outside b.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
