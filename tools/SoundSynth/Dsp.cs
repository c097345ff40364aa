namespace Heartline.Tools.SoundSynth;

/// <summary>Small deterministic building blocks: noise, notes, envelopes, filters and mixing.</summary>
internal static class Dsp
{
    public const int Rate = 22050;
    public const float Nyquist = Rate / 2f;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>MIDI number of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static int Note(string name)
    {
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new ArgumentException($"bad note name '{name}'"),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semis;
    }

    public static double Freq(string name) => Midi(Note(name));

    /// <summary>Mixes a sound into a buffer; with wrap, samples past the end continue at the start (for loops).</summary>
    public static void Mix(float[] into, float[] sound, int start, float gain, bool wrap = false)
    {
        int n = into.Length;
        for (int i = 0; i < sound.Length; i++)
        {
            int j = start + i;
            if (wrap) { j %= n; if (j < 0) j += n; }
            else if (j < 0 || j >= n) continue;
            into[j] += sound[i] * gain;
        }
    }

    /// <summary>Scales a buffer so its largest magnitude is the given peak.</summary>
    public static void Normalize(float[] x, float peak)
    {
        float max = 0;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>Short linear ramps at both ends so a one-shot starts and stops without a click.</summary>
    public static void Edges(float[] x, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int a = Math.Min(x.Length, Samples(fadeIn));
        for (int i = 0; i < a; i++) x[i] *= (float)i / a;
        int b = Math.Min(x.Length, Samples(fadeOut));
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>A percussive envelope: linear attack then exponential decay (rate per second).</summary>
    public static double Perc(double t, double attack, double decay)
        => t < attack ? t / attack : Math.Exp(-(t - attack) * decay);

    /// <summary>Attack, decay to sustain, hold until the note ends, then release.</summary>
    public static double Adsr(double t, double length, double a, double d, double s, double r)
    {
        double v;
        if (t < a) v = t / a;
        else if (t < a + d) v = 1 - (1 - s) * (t - a) / d;
        else v = s;
        if (t > length)
        {
            double held = length < a ? length / a : length < a + d ? 1 - (1 - s) * (length - a) / d : s;
            v = held * Math.Max(0, 1 - (t - length) / r);
        }
        return v;
    }

    /// <summary>Runs a feedback echo over a loop twice round, so the echoes of the end fall onto the start.</summary>
    public static float[] LoopEcho(float[] dry, int delay, float feedback, float wet)
    {
        int n = dry.Length;
        var line = new float[delay];
        var output = new float[n];
        int p = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float echoed = line[p];
                line[p] = dry[i] + echoed * feedback;
                p = (p + 1) % delay;
                if (pass == 2) output[i] = dry[i] + echoed * wet;
            }
        }
        return output;
    }

    /// <summary>Runs a filter over a loop twice round so its state at the start matches the end.</summary>
    public static void LoopFilter(float[] x, Biquad f)
    {
        for (int i = 0; i < x.Length; i++) f.Process(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }

    /// <summary>Additive tone: harmonics up to the Nyquist limit, each with its own amplitude and decay.</summary>
    public static float[] Additive(double freq, double seconds, Func<int, double> amp, Func<int, double> decay,
        Func<double, double> envelope, double vibratoDepth = 0, double vibratoRate = 5, int maxHarmonic = 40)
    {
        int n = Samples(seconds);
        var x = new float[n];
        int top = Math.Min(maxHarmonic, (int)(Nyquist * 0.9 / freq));
        for (int k = 1; k <= top; k++)
        {
            double a = amp(k);
            if (a == 0) continue;
            double dk = decay(k);
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Rate;
                double f = freq * k * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoRate * t));
                phase += 2 * Math.PI * f / Rate;
                x[i] += (float)(a * Math.Exp(-dk * t) * Math.Sin(phase));
            }
        }
        for (int i = 0; i < n; i++) x[i] *= (float)envelope((double)i / Rate);
        return x;
    }

    /// <summary>A sine whose frequency follows a curve over time (seconds → Hz).</summary>
    public static float[] Sweep(double seconds, Func<double, double> freq, Func<double, double> envelope)
    {
        int n = Samples(seconds);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            phase += 2 * Math.PI * freq(t) / Rate;
            x[i] = (float)(Math.Sin(phase) * envelope(t));
        }
        return x;
    }

    /// <summary>White noise shaped by an envelope.</summary>
    public static float[] Noise(Rng rng, double seconds, Func<double, double> envelope)
    {
        int n = Samples(seconds);
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = rng.NextSigned() * (float)envelope((double)i / Rate);
        return x;
    }

    public static float[] Filter(float[] x, Biquad f)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = f.Process(x[i]);
        return y;
    }

    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var x = new float[n];
        int o = 0;
        foreach (var p in parts) { Array.Copy(p, 0, x, o, p.Length); o += p.Length; }
        return x;
    }
}

/// <summary>xorshift32 noise with a fixed seed, so every run makes the same bytes.</summary>
internal sealed class Rng
{
    private uint state;

    public Rng(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next() * 2f - 1f;

    public int Range(int lo, int hiExclusive) => lo + (int)(Next() * (hiExclusive - lo));
}

/// <summary>Second-order filter (the usual audio-cookbook forms).</summary>
internal sealed class Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
    }

    public static Biquad LowPass(double freq, double q = 0.707)
    {
        Coeffs(freq, q, out var cos, out var alpha);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double freq, double q = 0.707)
    {
        Coeffs(freq, q, out var cos, out var alpha);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double freq, double q)
    {
        Coeffs(freq, q, out var cos, out var alpha);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static void Coeffs(double freq, double q, out double cos, out double alpha)
    {
        double w = 2 * Math.PI * Math.Min(freq, Dsp.Nyquist * 0.95) / Dsp.Rate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    public float Process(float x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return (float)y;
    }
}
