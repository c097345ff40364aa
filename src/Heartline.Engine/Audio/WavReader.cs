/*
 * Parses a WAV file held in memory into an AudioClip with interleaved 16-bit samples. Read first
 * walks the chunks to find the format and the place of the data, then checks that the two fit
 * together, and only then allocates and converts the samples. An unsupported or inconsistent file
 * throws a ContentException, while a data chunk that runs past the end of the file is cut short
 * with a warning.
 */
using System.Buffers.Binary;

namespace Heartline.Engine;

/// <summary>Reads RIFF/WAVE files: PCM of 8, 16, 24 or 32 bits or 32-bit float, mono or stereo, into 16-bit samples.</summary>
internal static class WavReader
{
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string file, string name, string sourcePath)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new ContentException(file, "header", "not a WAV file (expected a RIFF/WAVE header)");
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw new ContentException(file, "fmt chunk", "the format chunk is too short");
                var f = bytes.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible format keeps its real encoding tag 24 bytes into the chunk, hence
                // 26 bytes must be present before it is read.
                if (format == 0xFFFE && size >= 40 && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2)); // the sub-format's tag
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataStart = body;
                if (size > available)
                {
                    Log.Warning($"{file}: data chunk: the file ends {size - available} bytes early; playing what is there");
                    size = (uint)available;
                }
                dataLength = (int)size;
                if (format >= 0) break; // a format chunk after the data is legal, so only stop once both are known
            }
            // Worked out as a long because a size near 4 GB would overflow an int. A body at 20
            // with size 5 puts the next chunk at 20 + 5 + 1 = 26.
            long next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        if (format < 0) throw new ContentException(file, "fmt chunk", "missing the format chunk");
        if (dataStart < 0) throw new ContentException(file, "data chunk", "missing the data chunk");
        bool pcm = format == 1, ieeeFloat = format == 3;
        if (!pcm && !(ieeeFloat && bits == 32))
            throw new ContentException(file, "fmt chunk", $"unsupported encoding {format} with {bits} bits (use PCM)");
        if (pcm && bits != 8 && bits != 16 && bits != 24 && bits != 32)
            throw new ContentException(file, "fmt chunk", $"unsupported sample size of {bits} bits");
        if (channels < 1 || channels > 2) throw new ContentException(file, "fmt chunk", $"{channels} channels (only mono and stereo are supported)");
        if (rate <= 0) throw new ContentException(file, "fmt chunk", $"invalid sample rate {rate}");
        int bytesPerSample = bits / 8;
        // With channels and bits checked above, this also makes blockAlign at least 1, so the
        // division below cannot be by zero.
        if (blockAlign != bytesPerSample * channels)
            throw new ContentException(file, "fmt chunk", $"block size {blockAlign} does not match {channels} channels of {bits} bits");

        // Whole frames only: 10 data bytes with a block size of 4 give 2 frames, and the last 2
        // bytes are dropped.
        int frames = dataLength / blockAlign;
        var data = new short[frames * channels];
        var src = bytes.Slice(dataStart, frames * blockAlign);
        for (int i = 0; i < data.Length; i++)
        {
            var s = src.Slice(i * bytesPerSample, bytesPerSample);
            // Integer samples keep their top 16 bits. 8-bit samples are unsigned around 128, so 0
            // becomes -32768, 128 becomes 0 and 255 becomes 32512; 24-bit samples lose their
            // lowest byte.
            data[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)((s[1]) | (s[2] << 8)),
                _ when ieeeFloat => FloatToShort(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return new AudioClip(name, frames, channels, rate, data, sourcePath);
    }

    /// <summary>
    /// Maps -1..1 to -32767..32767. Louder values are clamped, so 1.5 gives 32767 instead of
    /// wrapping to a negative sample; NaN becomes silence.
    /// </summary>
    private static short FloatToShort(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
    }
}
