/*
 * Stores a colour as four bytes and converts it to and from floats and hex text; each operation
 * returns a new value, and alpha is opaque unless given.
 */
using System.Globalization;

namespace Heartline.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);
    public static readonly Color32 Red = new(255, 0, 0);
    public static readonly Color32 Green = new(0, 255, 0);
    public static readonly Color32 Blue = new(0, 0, 255);
    public static readonly Color32 Yellow = new(255, 235, 4);

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;

    public static Color32 FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounds before clamping, so out-of-range input saturates instead of wrapping: 1.2 becomes
    /// 306, then 255. 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Color32 WithAlpha(byte a) => this with { A = a };

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        // Differences are ints, so falling channels work: 200 to 100 at 0.25 gives 175. The cast
        // drops the fraction, so 0 to 255 at 0.5 gives 127.
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color32 color)
    {
        // Set first, so a failed parse leaves every channel at zero.
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends opaque alpha so both lengths share one layout: FF8000 becomes FF8000FF, read as
        // 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Alpha is always written, and TryParseHex reads the result back to the same colour.
    /// </summary>
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
