using System.Numerics;

namespace Heartline.ContentTools;

/// <summary>
/// The application icon: a glossy heart on a rounded pink tile, 256 pixels square. Written as a PNG (the
/// window icon and the Linux desktop entry) and as an ICO holding that PNG (the Windows executable).
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    public static void Build(string resourcesRoot)
    {
        var dir = Path.GetFullPath(Path.Combine(resourcesRoot, "..", "Icon"));
        Directory.CreateDirectory(dir);
        var r = new Raster(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        var tile = new Vector2(Size / 2f - 10f);
        r.Shadow(p => Sdf.RoundBox(p, c, tile, 52f), new Vector2(0, -4), 8f, Rgba.Hex("#5b2a56", 0.35f));
        r.Fill(p => Sdf.RoundBox(p, c, tile, 52f), UiAtlas.Vertical(10, 246, Rgba.Hex("#ff7fae"), Rgba.Hex("#ffd1e3")));
        r.Fill(p => Sdf.RoundBox(p, c + new Vector2(0, 4), tile - new Vector2(10), 44f), UiAtlas.Vertical(20, 240, Rgba.Hex("#ff9dc0"), Rgba.Hex("#ffe6f0")));

        var tip = new Vector2(Size / 2f, 44f);
        const float heart = 168f;
        r.Shadow(p => Sdf.Heart(p, tip, heart), new Vector2(0, -6), 8f, Rgba.Hex("#8a1740", 0.4f));
        r.Fill(p => Sdf.Heart(p, tip, heart), new Rgba(1, 1, 1));
        r.Fill(p => Sdf.Heart(p, tip + new Vector2(0, 12), heart - 22), UiAtlas.Vertical(tip.Y, tip.Y + heart, Rgba.Hex("#e0103f"), Rgba.Hex("#ff6f93")));
        r.Fill(p => Sdf.Intersect(Sdf.Circle(p, new Vector2(Size * 0.34f, 168), 16), Sdf.Heart(p, tip + new Vector2(0, 12), heart - 22)),
            new Rgba(1, 1, 1, 0.75f), 1.5f);
        r.Fill(p => Sdf.Circle(p, new Vector2(Size * 0.27f, 146), 6), new Rgba(1, 1, 1, 0.6f));

        var rgba = new byte[Size * Size * 4];
        r.CopyTo(rgba, Size, 0, 0);
        var png = Path.Combine(dir, "heartline.png");
        PngWriter.Write(png, Size, Size, rgba);
        WriteIco(Path.Combine(dir, "heartline.ico"), File.ReadAllBytes(png));
        Console.WriteLine($"wrote {png} and heartline.ico");
    }

    /// <summary>An ICO file with one 256-pixel image stored as PNG (read by Windows since Vista).</summary>
    private static void WriteIco(string path, byte[] png)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)1);   // reserved, type icon, one image
        w.Write((byte)0); w.Write((byte)0);                             // 0 means 256 wide and high
        w.Write((byte)0); w.Write((byte)0);                             // no palette, reserved
        w.Write((ushort)1); w.Write((ushort)32);                        // planes, bits per pixel
        w.Write((uint)png.Length); w.Write((uint)(6 + 16));             // size and offset of the image
        w.Write(png);
    }
}
