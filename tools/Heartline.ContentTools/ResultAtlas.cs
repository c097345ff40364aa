using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>
/// The result screen's art (title ribbons, the broken heart, the victory rays, button icons), packed into
/// its own atlas beside the HUD's so the two can change apart.
/// </summary>
public static class ResultAtlas
{
    private static readonly Rgba Plum = Rgba.Hex("#5b2a56");
    private static readonly Rgba White = new(1, 1, 1);

    public static void Build(string resourcesRoot)
    {
        var sprites = new List<UiAtlas.Sprite>
        {
            new("ribbon_win", 820, 230, r => Ribbon(r, Rgba.Hex("#ff9cc0"), Rgba.Hex("#ff3f7f"), Rgba.Hex("#c2185b"))),
            new("ribbon_fail", 820, 230, r => Ribbon(r, Rgba.Hex("#b9a6d6"), Rgba.Hex("#8a74b3"), Rgba.Hex("#5e4a86"))),
            new("heart_broken", 330, 310, BrokenHeart),
            new("rays", 512, 512, Rays),
            new("icon_next", 110, 110, NextIcon),
            new("icon_replay", 110, 110, ReplayIcon),
        };
        UiAtlas.Write(resourcesRoot, "Result", sprites);
    }

    private static Func<Vector2, Rgba> Vertical(float y0, float y1, Rgba bottom, Rgba top) =>
        p => Rgba.Lerp(bottom, top, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));

    /// <summary>A banner: a rounded band in front, two folded tails behind it at the ends.</summary>
    private static void Ribbon(Raster r, Rgba top, Rgba bottom, Rgba dark)
    {
        float w = r.Width, h = r.Height;
        var band = new Vector2(w / 2f, h / 2f + 14);
        var half = new Vector2(w / 2f - 120, 62);
        float Tail(Vector2 p, float side)
        {
            // A slanted block with a notch cut into its outer end.
            var c = new Vector2(w / 2f + side * (w / 2f - 96), h / 2f - 14);
            var q = p - c;
            float box = Sdf.RoundBox(q, Vector2.Zero, new Vector2(84, 54), 12);
            float u = q.X * side, v = MathF.Abs(q.Y);
            float notch = (44f + 0.74f * v - u) / 1.24f; // negative inside the notch
            return Sdf.Subtract(box, notch);
        }
        float Fold(Vector2 p, float side)
        {
            // The dark fold that joins a tail to the band.
            var c = new Vector2(w / 2f + side * (w / 2f - 148), h / 2f - 30);
            return Sdf.RoundBox(p, c, new Vector2(32, 44), 8);
        }
        float All(Vector2 p) => Sdf.Union(Sdf.Union(Tail(p, -1), Tail(p, 1)), Sdf.RoundBox(p, band, half, 40));
        r.Shadow(All, new Vector2(0, -8), 10f, Plum.WithAlpha(0.35f));
        r.Fill(p => Tail(p, -1), Vertical(0, h, dark, bottom));
        r.Fill(p => Tail(p, 1), Vertical(0, h, dark, bottom));
        r.Fill(p => Fold(p, -1), dark);
        r.Fill(p => Fold(p, 1), dark);
        r.Fill(p => Sdf.RoundBox(p, band, half, 40), White);
        r.Fill(p => Sdf.RoundBox(p, band, half - new Vector2(9), 32), Vertical(band.Y - half.Y, band.Y + half.Y, bottom, top));
        r.Fill(p => Sdf.RoundBox(p, band + new Vector2(0, 26), new Vector2(half.X - 40, 12), 12), White.WithAlpha(0.3f), 2f);
    }

    /// <summary>A heart split by a zig-zag crack, its halves tipped apart.</summary>
    private static void BrokenHeart(Raster r)
    {
        var tip = new Vector2(r.Width / 2f, 24f);
        float size = 230f;
        float Crack(Vector2 p)
        {
            // Signed side of a zig-zag line from the top dip down to the tip (negative on its left).
            float t = (p.Y - tip.Y) / size;
            float zig = 12f * MathF.Sin(t * MathF.PI * 2.4f) * MathF.Min(1f, t * 3f);
            return p.X - (tip.X + zig);
        }
        float Half(Vector2 p, float side, float gap)
        {
            // One side of the heart, shifted out and tipped a little.
            float a = side * 0.07f;
            var c = new Vector2(tip.X, tip.Y + size * 0.4f);
            var q = p - c - new Vector2(side * gap, 0);
            var rq = new Vector2(q.X * MathF.Cos(a) - q.Y * MathF.Sin(a), q.X * MathF.Sin(a) + q.Y * MathF.Cos(a)) + c;
            float heart = Sdf.Heart(rq, tip, size);
            float cut = side < 0 ? Crack(rq) + 5f : -(Crack(rq) - 5f);
            return Sdf.Intersect(heart, cut);
        }
        float Whole(Vector2 p) => Sdf.Union(Half(p, -1, 9), Half(p, 1, 9));
        r.Shadow(Whole, new Vector2(0, -7), 8f, Plum.WithAlpha(0.35f));
        r.Fill(Whole, White);
        var face = Vertical(tip.Y, tip.Y + size, Rgba.Hex("#8c6aa8"), Rgba.Hex("#c9a9dc"));
        r.Fill(p => Half(p, -1, 9) + 9f, face);
        r.Fill(p => Half(p, 1, 9) + 9f, face);
        r.Fill(p => Sdf.Intersect(Sdf.Circle(p, new Vector2(r.Width * 0.3f, tip.Y + size * 0.8f), 26), Half(p, -1, 9) + 9f),
            White.WithAlpha(0.55f), 1.5f);
    }

    /// <summary>Soft rays from the centre, fading outward; spun slowly behind the victory heart.</summary>
    private static void Rays(Raster r)
    {
        var c = new Vector2(r.Width / 2f, r.Height / 2f);
        const int count = 12;
        r.Fill(p => -1f, p =>
        {
            var q = p - c;
            float d = q.Length() / (r.Width / 2f);
            if (d > 1f) return White.WithAlpha(0f);
            float a = MathF.Atan2(q.Y, q.X) * count / MathF.Tau;
            float f = a - MathF.Floor(a);
            float ray = Math.Clamp((0.32f - MathF.Abs(f - 0.5f)) / 0.05f, 0f, 1f);
            float fade = (1f - d) * (1f - d) * Math.Clamp(d * 6f, 0f, 1f);
            return White.WithAlpha(ray * fade * 0.9f);
        });
    }

    private static void NextIcon(Raster r)
    {
        float Shape(Vector2 p)
        {
            float d = Sdf.Segment(p, new Vector2(22, 55), new Vector2(76, 55), 10);
            d = Sdf.Union(d, Sdf.Segment(p, new Vector2(84, 55), new Vector2(56, 83), 10));
            return Sdf.Union(d, Sdf.Segment(p, new Vector2(84, 55), new Vector2(56, 27), 10));
        }
        r.Shadow(Shape, new Vector2(0, -4), 5f, Plum.WithAlpha(0.4f));
        r.Fill(Shape, White);
    }

    private static void ReplayIcon(Raster r)
    {
        var c = new Vector2(55, 53);
        float Shape(Vector2 p)
        {
            // Three quarters of a ring, open at the upper right, with an arrow head at its end.
            var q = p - c;
            float angle = MathF.Atan2(q.Y, q.X);
            float arc = Sdf.Ring(Sdf.Circle(p, c, 30), 9);
            if (angle > 0.15f && angle < 1.45f) arc = 1e3f;
            var end = c + new Vector2(MathF.Cos(1.45f), MathF.Sin(1.45f)) * 30;
            float head = Sdf.Union(Sdf.Segment(p, end + new Vector2(14, 2), end + new Vector2(-6, 16), 8),
                Sdf.Segment(p, end + new Vector2(14, 2), end + new Vector2(-4, -16), 8));
            return Sdf.Union(arc, head);
        }
        r.Shadow(Shape, new Vector2(0, -4), 5f, Plum.WithAlpha(0.4f));
        r.Fill(Shape, White);
    }
}
