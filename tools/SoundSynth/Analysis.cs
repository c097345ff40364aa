/*
 * Reads a WAV clip and prints a report on its level, key, beat and loop seam; it sets no pass
 * mark, and Run returns 0 whenever it gets to the end. Read turns the file into samples, and Run
 * takes each measure in turn, using Goertzel for the tonal part. Level, key and beat cover just
 * the first given seconds, while the seam test uses the whole clip, because the loop point lies at
 * its real end.
 */
namespace Heartline.Tools.SoundSynth;

/// <summary>
/// A quick check that a clip sounds like music rather than noise: how much of its tonal energy sits on
/// the notes of one major key, how regular its beat is, and whether its loop point jumps.
/// </summary>
internal static class Analysis
{
    private static readonly string[] PitchNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    public static int Run(string path, double seconds)
    {
        var (x, rate) = Read(path);
        int n = Math.Min(x.Length, (int)(seconds * rate));
        Console.WriteLine($"{path}: {x.Length / (double)rate:0.00} s at {rate} Hz, analysing the first {n / (double)rate:0.00} s");

        double sumSq = 0;
        for (int i = 0; i < n; i++) sumSq += x[i] * (double)x[i];
        // This is the mean square, so 10 times its log equals 20 times the log of the RMS; the
        // tiny term holds silence at -200 instead of minus infinity.
        Console.WriteLine($"RMS {10 * Math.Log10(sumSq / n + 1e-20):0.0} dBFS");

        // Pitch-class energy: Goertzel filters on every semitone from C3 to B6, over half-second windows.
        var chroma = new double[12];
        int window = rate / 2;
        for (int start = 0; start + window <= n; start += window)
        {
            for (int midi = 48; midi < 96; midi++)
                chroma[midi % 12] += Goertzel(x, start, window, Dsp.Midi(midi), rate);
        }
        double total = chroma.Sum();
        int bestKey = 0;
        double bestShare = 0;
        int[] major = { 0, 2, 4, 5, 7, 9, 11 };
        for (int key = 0; key < 12; key++)
        {
            double inKey = 0;
            // The modulo wraps round the octave: for key 7 the step 11 lands on 18 % 12 = 6, the
            // F# of G major.
            foreach (var d in major) inKey += chroma[(key + d) % 12];
            if (inKey > bestShare) { bestShare = inKey; bestKey = key; }
        }
        Console.WriteLine("pitch classes: " + string.Join(" ", Enumerable.Range(0, 12)
            .Select(i => $"{PitchNames[i]} {100 * chroma[i] / total:0}%")));
        Console.WriteLine($"best major key {PitchNames[bestKey]}: {100 * bestShare / total:0.0}% of tonal energy on its scale " +
                          "(noise gives about 60%)");

        // Beat: autocorrelation of the rise in energy per 10 ms frame, between 80 and 180 beats a minute.
        int hop = rate / 100;
        int frames = n / hop;
        var flux = new double[frames];
        double prev = 0;
        for (int f = 0; f < frames; f++)
        {
            double e = 0;
            for (int i = f * hop; i < (f + 1) * hop; i++) e += x[i] * (double)x[i];
            e = Math.Sqrt(e / hop);
            // Only rises count, so note starts show up and decays do not.
            flux[f] = Math.Max(0, e - prev);
            prev = e;
        }
        double mean = flux.Average();
        // Without removing the mean, the flux, which is never negative, would correlate well at
        // every lag.
        for (int f = 0; f < frames; f++) flux[f] -= mean;
        double zero = flux.Sum(v => v * v);
        int bestLag = 0;
        double bestCorr = double.MinValue;
        // Lags are in 10 ms frames, so the tempo is 6000 / lag: 75 gives 80 beats a minute, 50
        // gives 120 and 33 about 182.
        for (int lag = 33; lag <= 75; lag++)
        {
            double c = 0;
            for (int f = 0; f + lag < frames; f++) c += flux[f] * flux[f + lag];
            if (c > bestCorr) { bestCorr = c; bestLag = lag; }
        }
        Console.WriteLine($"beat: {6000.0 / bestLag:0.0} beats a minute, strength {bestCorr / zero:0.00} " +
                          "(0 = no pulse, 1 = perfectly regular)");

        // Loop point: the jump from the last sample to the first, against the usual step between samples.
        var steps = new double[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        double typical = steps[(int)(steps.Length * 0.99)];
        double seam = Math.Abs(x[0] - x[^1]);
        Console.WriteLine($"loop seam: jump {seam:0.0000} against a 99th-percentile step of {typical:0.0000}" +
                          (seam <= typical ? " (seamless)" : " (audible click likely)"));
        return 0;
    }

    private static double Goertzel(float[] x, int start, int length, double freq, int rate)
    {
        double w = 2 * Math.PI * freq / rate;
        double coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (int i = 0; i < length; i++)
        {
            // The Hann window fades both ends of the block, so a strong note leaks less into the
            // neighbouring semitones.
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (length - 1));
            double s = x[start + i] * hann + coeff * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        // Squared magnitude at freq, taken from the last two states without computing a phase.
        return s1 * s1 + s2 * s2 - coeff * s1 * s2;
    }

    /// <summary>Reads a mono 16-bit PCM WAV file such as the ones this tool writes.</summary>
    public static (float[] samples, int rate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || bytes[0] != 'R' || bytes[8] != 'W')
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file");
        // These fixed offsets hold when the format chunk directly follows the 12-byte RIFF header;
        // the data chunk is searched for below.
        int rate = BitConverter.ToInt32(bytes, 24);
        int channels = BitConverter.ToInt16(bytes, 22);
        int bits = BitConverter.ToInt16(bytes, 34);
        if (channels != 1 || bits != 16) throw new InvalidDataException($"{path}: expected mono 16-bit, found {channels} channel(s) of {bits} bits");
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (bytes[pos] == 'd' && bytes[pos + 1] == 'a' && bytes[pos + 2] == 't' && bytes[pos + 3] == 'a')
            {
                // A declared size larger than the file is cut to the bytes present.
                int count = Math.Min(size, bytes.Length - pos - 8) / 2;
                var x = new float[count];
                for (int i = 0; i < count; i++) x[i] = BitConverter.ToInt16(bytes, pos + 8 + 2 * i) / 32768f;
                return (x, rate);
            }
            // Chunks are padded to an even length: size 5 moves on by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
