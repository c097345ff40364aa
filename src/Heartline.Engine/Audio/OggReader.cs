/*
 * Walks the page chain of an Ogg file and builds an AudioClip that carries channels, rate and
 * length but null sample data. The first page has to be a Vorbis or Opus identification header,
 * and its serial number decides which pages count towards the length. Each page header gives the
 * size of its own body, which is how the loop finds the next page, so a page that is cut off or
 * out of step throws a ContentException.
 */
using System.Buffers.Binary;

namespace Heartline.Engine;

/// <summary>
/// Reads what playback logic needs from an Ogg Vorbis or Ogg Opus file without decoding it: channels,
/// sample rate and length (the last page's granule position). The host decodes the file itself.
/// </summary>
internal static class OggReader
{
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string file, string name, string sourcePath)
    {
        int pos = 0;
        int serial = 0;
        int channels = 0, rate = 0, preSkip = 0;
        bool opus = false, haveHeader = false;
        long lastGranule = -1;
        int pages = 0;
        // 27 bytes is the fixed part of a page header. A shorter tail ends the loop without an
        // error, and an empty file reaches the haveHeader check with no page read.
        while (pos + 27 <= bytes.Length)
        {
            if (!bytes.Slice(pos, 4).SequenceEqual("OggS"u8))
            {
                if (pages == 0) throw new ContentException(file, "header", "not an Ogg file (expected an OggS page)");
                throw new ContentException(file, $"byte {pos}", "broken Ogg page (lost the page boundary)");
            }
            long granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(pos + 6, 8));
            int pageSerial = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 14, 4));
            int segments = bytes[pos + 26];
            int bodyStart = pos + 27 + segments;
            if (bodyStart > bytes.Length) throw new ContentException(file, $"byte {pos}", "the file ends inside a page header");
            int bodyLength = 0;
            // The segment table holds one length byte per segment and the body is their sum: 255,
            // 255 and 40 give 550 bytes.
            for (int i = 0; i < segments; i++) bodyLength += bytes[pos + 27 + i];
            if (bodyStart + bodyLength > bytes.Length) throw new ContentException(file, $"byte {pos}", "the file ends inside a page");
            var body = bytes.Slice(bodyStart, bodyLength);
            if (pages == 0)
            {
                serial = pageSerial;
                if (body.Length >= 16 && body[0] == 1 && body.Slice(1, 6).SequenceEqual("vorbis"u8))
                {
                    channels = body[11];
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body.Slice(12, 4));
                    haveHeader = true;
                }
                else if (body.Length >= 19 && body[..8].SequenceEqual("OpusHead"u8))
                {
                    opus = true;
                    channels = body[9];
                    preSkip = BinaryPrimitives.ReadUInt16LittleEndian(body.Slice(10, 2));
                    rate = 48000; // Opus positions count at 48 kHz whatever the input rate was
                    haveHeader = true;
                }
                else throw new ContentException(file, "header", "an Ogg file, but neither Vorbis nor Opus");
            }
            // A granule of -1 marks a page on which no packet ends, so it must not replace the
            // last real position.
            if (pageSerial == serial && granule >= 0) lastGranule = granule;
            pages++;
            pos = bodyStart + bodyLength;
        }
        if (!haveHeader) throw new ContentException(file, "header", "empty or truncated Ogg file");
        if (channels < 1 || rate <= 0) throw new ContentException(file, "header", $"invalid stream header ({channels} channels, {rate} Hz)");
        // Opus positions include the pre-skip: 96312 - 312 leaves 96000 frames, 2 seconds. If no
        // granule was seen, -1 becomes 0.
        long frames = Math.Max(0, lastGranule - (opus ? preSkip : 0));
        return new AudioClip(name, (int)Math.Min(frames, int.MaxValue), channels, rate, null, sourcePath);
    }
}
