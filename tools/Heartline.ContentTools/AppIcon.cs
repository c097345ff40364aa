using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>
/// The application icon: a glossy heart on a rounded pink tile, drawn afresh at each size it is stored in (so the
/// small ones stay crisp rather than being shrunk). Written as a 256-pixel PNG (the window icon and the Linux
/// desktop entry), an ICO of 16 to 256 pixels (the Windows executable and its shortcuts) and an ICNS of 16 to 512
/// pixels (the macOS application bundle).
/// </summary>
public static class AppIcon
{
    public const int Size = 256;
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    // the ICNS types that hold a PNG of each size
    private static readonly (string type, int size)[] IcnsEntries = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    public static void Build(string resourcesRoot)
    {
        var dir = Path.GetFullPath(Path.Combine(resourcesRoot, "..", "Icon"));
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "heartline.png");
        PngWriter.Write(png, Size, Size, Render(Size));
        WriteIco(Path.Combine(dir, "heartline.ico"), png);
        WriteIcns(Path.Combine(dir, "heartline.icns"));
        Console.WriteLine($"wrote {png}, heartline.ico and heartline.icns");
    }

    /// <summary>The icon at a size, as RGBA rows from the top; drawn in the 256-pixel design's units, scaled.</summary>
    public static byte[] Render(int size)
    {
        float k = Size / (float)size;
        var r = new Raster(size, size);
        Func<Vector2, float> At(Func<Vector2, float> sdf) => p => sdf(p * k) / k;
        Func<Vector2, Rgba> Paint(Func<Vector2, Rgba> paint) => p => paint(p * k);
        void Fill(Func<Vector2, float> sdf, Func<Vector2, Rgba> paint, float soften = 1f) => r.Fill(At(sdf), Paint(paint), soften);
        void Shadow(Func<Vector2, float> sdf, Vector2 offset, float blur, Rgba colour) => r.Shadow(At(sdf), offset / k, blur / k, colour);

        var c = new Vector2(Size / 2f, Size / 2f);
        var tile = new Vector2(Size / 2f - 10f);
        Shadow(p => Sdf.RoundBox(p, c, tile, 52f), new Vector2(0, -4), 8f, Rgba.Hex("#5b2a56", 0.35f));
        Fill(p => Sdf.RoundBox(p, c, tile, 52f), UiAtlas.Vertical(10, 246, Rgba.Hex("#ff7fae"), Rgba.Hex("#ffd1e3")));
        Fill(p => Sdf.RoundBox(p, c + new Vector2(0, 4), tile - new Vector2(10), 44f), UiAtlas.Vertical(20, 240, Rgba.Hex("#ff9dc0"), Rgba.Hex("#ffe6f0")));

        var tip = new Vector2(Size / 2f, 44f);
        const float heart = 168f;
        Shadow(p => Sdf.Heart(p, tip, heart), new Vector2(0, -6), 8f, Rgba.Hex("#8a1740", 0.4f));
        Fill(p => Sdf.Heart(p, tip, heart), _ => new Rgba(1, 1, 1));
        Fill(p => Sdf.Heart(p, tip + new Vector2(0, 12), heart - 22), UiAtlas.Vertical(tip.Y, tip.Y + heart, Rgba.Hex("#e0103f"), Rgba.Hex("#ff6f93")));
        Fill(p => Sdf.Intersect(Sdf.Circle(p, new Vector2(Size * 0.34f, 168), 16), Sdf.Heart(p, tip + new Vector2(0, 12), heart - 22)),
            _ => new Rgba(1, 1, 1, 0.75f), 1.5f);
        Fill(p => Sdf.Circle(p, new Vector2(Size * 0.27f, 146), 6), _ => new Rgba(1, 1, 1, 0.6f));

        var rgba = new byte[size * size * 4];
        r.CopyTo(rgba, size, 0, 0);
        return rgba;
    }

    /// <summary>
    /// An ICO file with an image of each size: the 256-pixel one stored as the PNG given (read by Windows since
    /// Vista), the smaller ones as 32-bit bitmaps with alpha, which every reader of icons understands.
    /// </summary>
    private static void WriteIco(string path, string png256)
    {
        var images = new List<(int size, byte[] data)>();
        foreach (var size in IcoSizes) images.Add((size, size == Size ? File.ReadAllBytes(png256) : Bitmap(size, Render(size))));
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count); // reserved, type icon, count
        uint offset = (uint)(6 + 16 * images.Count);
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);                             // no palette, reserved
            w.Write((ushort)1); w.Write((ushort)32);                        // planes, bits per pixel
            w.Write((uint)data.Length); w.Write(offset);
            offset += (uint)data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
    }

    /// <summary>An icon's bitmap: its header (twice the height: the colour rows, then the mask's), BGRA rows from the bottom, an empty mask.</summary>
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        int maskRow = (size + 31) / 32 * 4;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write(40); w.Write(size); w.Write(size * 2); w.Write((ushort)1); w.Write((ushort)32);
        w.Write(0); w.Write(size * size * 4 + maskRow * size); w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
            }
        w.Write(new byte[maskRow * size]); // alpha decides; the mask shows everything
        w.Flush();
        return m.ToArray();
    }

    /// <summary>An ICNS file (big-endian lengths) with a PNG of each size.</summary>
    private static void WriteIcns(string path)
    {
        var tmp = Path.Combine(Path.GetTempPath(), "heartline-icon-" + Guid.NewGuid().ToString("N") + ".png");
        var entries = new List<(string type, byte[] png)>();
        try
        {
            foreach (var (type, size) in IcnsEntries)
            {
                PngWriter.Write(tmp, size, size, Render(size));
                entries.Add((type, File.ReadAllBytes(tmp)));
            }
        }
        finally { File.Delete(tmp); }
        using var f = File.Create(path);
        void BigEndian(uint v) { f.WriteByte((byte)(v >> 24)); f.WriteByte((byte)(v >> 16)); f.WriteByte((byte)(v >> 8)); f.WriteByte((byte)v); }
        f.Write("icns"u8);
        BigEndian((uint)(8 + entries.Sum(e => 8 + e.png.Length)));
        foreach (var (type, png) in entries)
        {
            f.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BigEndian((uint)(8 + png.Length));
            f.Write(png);
        }
    }
}
