/*
 * Encodes a tightly packed RGBA buffer, top row first, as a PNG on disk. Write emits the signature
 * and passes each chunk to WriteChunk, which frames it with a big-endian length and a CRC over
 * type and data. Pixel rows are compressed into memory first, because a chunk's length comes
 * before its data. The CRC table is built once, when the type is initialised, and only read
 * afterwards.
 */
using System.IO.Compression;

namespace Heartline.ContentTools;

/// <summary>Writes 8-bit RGBA PNG files: signature, IHDR, one zlib IDAT, IEND.</summary>
public static class PngWriter
{
    private static readonly uint[] crcTable = BuildCrcTable();

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // Checked before File.Create, so a mismatched buffer throws without truncating an existing
        // file.
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;   // bit depth
        header[9] = 6;   // colour type RGBA
        WriteChunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, since disposal flushes the
        // last bytes and the zlib checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[width * 4 + 1];
            var prev = new byte[width * 4];
            for (int y = 0; y < height; y++)
            {
                // Filter "up" compresses smooth shapes well and is trivial to undo.
                row[0] = 2;
                int o = y * width * 4;
                for (int i = 0; i < width * 4; i++)
                {
                    byte b = rgba[o + i];
                    // Stores the difference from the byte above, wrapping modulo 256: 10 under 250
                    // gives 16. prev starts as zeros, so the first row is stored unchanged.
                    row[i + 1] = (byte)(b - prev[i]);
                    prev[i] = b;
                }
                z.Write(row);
            }
        }
        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", []);
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFFu);
        s.Write(crcBytes);
    }

    private static uint Update(uint crc, byte[] data)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
