/*
 * Decodes a PNG file into a flat RGBA array that callers read by pixel. Read walks the chunks,
 * keeps the header fields and joins the IDAT data, then inflates it, undoes the filter of each row
 * and widens the samples to four bytes. Rows must be handled from top to bottom, since Unfilter
 * needs the finished row above. Unsupported or damaged input that Read detects ends in an
 * InvalidDataException naming the path.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Heartline.Tools.ScreenshotCheck;

/// <summary>An 8-bit RGBA picture decoded from a PNG file (8-bit grey, RGB, RGBA or grey+alpha, not interlaced).</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private Png(int width, int height, byte[] rgba) { Width = width; Height = height; this.rgba = rgba; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        // Only the array bounds are checked: on any row but the last, an x equal to Width gives
        // the first pixel of the next row, so callers keep x and y in range.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path}: not a PNG file");
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (length < 0 || at + 12 + length > bytes.Length) throw new InvalidDataException($"{path}: chunk '{type}' runs past the end of the file");
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8]; colour = data[9]; interlace = data[12];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Eight bytes of length and type, the data, then a four-byte CRC, which is skipped
            // unread.
            at += 12 + length;
        }
        int channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (width <= 0 || height <= 0 || depth != 8 || channels == 0 || interlace != 0)
            throw new InvalidDataException($"{path}: only 8-bit, non-interlaced grey, RGB or RGBA pictures are read (depth {depth}, colour type {colour}, interlace {interlace})");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is one filter byte and then its samples: 2 RGB pixels take 7 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A read may return less than asked, so it repeats until the buffer is full or the stream
        // ends.
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        if (read < raw.Length) throw new InvalidDataException($"{path}: the image data is {read} bytes, {raw.Length} expected");

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which the format prescribes as the row above the first; the swap at the
        // end of each pass then makes it the row just decoded.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, previous, channels, path, y);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                byte r = line[s], g = channels >= 3 ? line[s + 1] : line[s], b = channels >= 3 ? line[s + 2] : line[s];
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b;
                rgba[o + 3] = channels == 4 ? line[s + 3] : channels == 2 ? line[s + 1] : (byte)255;
            }
            (previous, line) = (line, previous);
        }
        return new Png(width, height, rgba);
    }

    private static void Unfilter(int filter, byte[] line, byte[] up, int bpp, string path, int y)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"{path}: row {y} has unknown filter {filter}"),
            };
            // The cast keeps the sum modulo 256, as the filters need: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + add);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b: for 10, 20 and
        // 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
