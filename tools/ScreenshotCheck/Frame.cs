/*
 * Reduces a rectangle of a decoded picture to four figures in a single pass over its pixels, so
 * that a caller can test them against thresholds.
 */
namespace Heartline.Tools.ScreenshotCheck;

/// <summary>Simple statistics of a rectangle of a picture.</summary>
public readonly record struct Frame(double LumaDeviation, int Colours, double LightShare, double LabelShare)
{
    public static Frame Measure(Png png, int x0, int y0, int width, int height, (int R, int G, int B)? label = null)
    {
        x0 = Math.Clamp(x0, 0, png.Width); y0 = Math.Clamp(y0, 0, png.Height);
        int x1 = Math.Min(png.Width, x0 + width), y1 = Math.Min(png.Height, y0 + height);
        double sum = 0, sumSq = 0;
        long n = 0, light = 0, labelled = 0;
        var colours = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                double luma = 0.2126 * r + 0.7152 * g + 0.0722 * b;
                sum += luma; sumSq += luma * luma; n++;
                // quantised to 5 bits a channel, so noise in one colour does not count as many
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                if (r > 225 && g > 225 && b > 225) light++;
                // The three channel differences are added, so a pixel 29 off in each (87) counts
                // as label and one 30 off in each (90) does not.
                if (label is { } l && Math.Abs(r - l.R) + Math.Abs(g - l.G) + Math.Abs(b - l.B) < 90) labelled++;
            }
        if (n == 0) return new Frame(0, 0, 0, 0);
        double mean = sum / n;
        // Rounding can push the variance a hair below zero on a flat area, and without the clamp
        // the root would be NaN.
        return new Frame(Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)), colours.Count, (double)light / n, (double)labelled / n);
    }
}
