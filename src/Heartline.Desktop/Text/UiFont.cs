using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Heartline.Desktop.Text;

/// <summary>
/// The game's TTF face, rasterised once at a large size with mipmaps and trilinear filtering so it stays
/// crisp when drawn small. Text is encoded to UTF-8 into one reused buffer, so drawing allocates nothing,
/// even for text that changes every frame.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    public const string DefaultFile = "Fonts/Quicksand-Bold.ttf";
    private const int BaseSize = 112;
    private byte[] utf8 = new byte[4096];

    public Font Font { get; }

    /// <summary>Rasterises and uploads the face now (on the window's thread).</summary>
    public UiFont(string? file = null) : this(Rasterise(file)) { }

    /// <summary>Uploads glyphs rasterised earlier, possibly on another thread while the window opened.</summary>
    public UiFont(Glyphs glyphs)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = Padding,
            Glyphs = glyphs.Info,
            Recs = glyphs.Recs,
            Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
        };
        Raylib.UnloadImage(glyphs.Atlas);
        if (font.Texture.Id == 0) throw new StartException("font atlas could not be uploaded");
        // the mip levels came with the atlas (made on the CPU); GPU mipmapping is slow on software drivers
        // bilinear within the nearest mip level: as smooth as trilinear at text sizes, half the samples
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;
    }

    private const int Padding = 4;

    /// <summary>The face's glyphs in CPU memory: bitmaps, their rectangles and the packed atlas image.</summary>
    public readonly struct Glyphs
    {
        public readonly GlyphInfo* Info;
        public readonly Rectangle* Recs;
        public readonly Image Atlas;
        public readonly int Count;

        public Glyphs(GlyphInfo* info, Rectangle* recs, Image atlas, int count) { Info = info; Recs = recs; Atlas = atlas; Count = count; }
    }

    /// <summary>The CPU half of loading (no GPU, safe off the window thread).</summary>
    public static Glyphs Rasterise(string? file = null)
    {
        var path = AssetFiles.Path(file ?? DefaultFile);
        if (!File.Exists(path)) throw new StartException($"font file is missing: {path}");
        var data = File.ReadAllBytes(path);
        var codepoints = Codepoints();
        GlyphInfo* info;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            info = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        if (info == null) throw new StartException($"font could not be read: {path}");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, BaseSize, Padding, 0);
        Raylib.ImageMipmaps(&atlas);
        return new Glyphs(info, recs, atlas, codepoints.Length);
    }

    // Latin with the accents of the languages the game may run in, and typographic punctuation.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x2022, 0x20AC });
        return list.ToArray();
    }

    /// <summary>The text as a zero-ended UTF-8 string in the shared buffer (valid until the next call).</summary>
    private byte[] Bytes(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < most) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.Length == 0) return new Vector2(0f, size);
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws one line with its top-left corner at a point (pixels, origin top left).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (text.Length == 0) return;
        fixed (byte* p = Bytes(text)) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    /// <summary>Draws with a soft drop shadow under it, for text over busy backgrounds.</summary>
    public void DrawShadowed(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Color shadow)
    {
        float o = MathF.Max(1f, size * 0.06f);
        Draw(text, topLeft + new Vector2(o * 0.5f, o), size, shadow);
        Draw(text, topLeft, size, color);
    }

    /// <summary>Draws with an outline of offset copies around it.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Color outline, float width = -1f)
    {
        float o = width > 0f ? width : MathF.Max(1f, size * 0.055f);
        // thin outlines close up with four diagonal copies; thicker ones need eight
        int copies = o < 2.5f ? 4 : 8;
        for (int i = 0; i < copies; i++)
        {
            float a = copies == 4 ? (i * 0.5f + 0.25f) * MathF.PI : i * MathF.PI / 4f;
            Draw(text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, outline);
        }
        Draw(text, topLeft, size, color);
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
