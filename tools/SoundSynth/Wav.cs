/*
 * Builds a complete WAV file in memory: a 44-byte header, then the samples as little-endian 16-bit
 * integers.
 */
namespace Heartline.Tools.SoundSynth;

/// <summary>Mono 16-bit PCM RIFF/WAVE encoding.</summary>
internal static class Wav
{
    public static byte[] Encode(float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2036 in a 2044-byte
        // file.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);        // PCM
        w.Write((short)1);        // mono
        w.Write(rate);
        w.Write(rate * 2);        // bytes per second
        w.Write((short)2);        // block align
        w.Write((short)16);       // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Clamping keeps overshoots from wrapping to the opposite sign in the cast.
            double v = Math.Clamp(s, -1f, 1f) * 32767.0;
            w.Write((short)Math.Round(v, MidpointRounding.AwayFromZero));
        }
        w.Flush();
        return ms.ToArray();
    }
}
