/*
 * Renders single notes and drum hits as new float buffers for callers such as Music to mix into
 * longer pieces. Pitched voices take hertz and seconds; apart from Bell, their buffers outlast the
 * given length so the release can ring on. Pluck, Bass, Pad, Brass and Wah stack harmonics through
 * Dsp.Additive, while Mallet and Bell sum their own sines at uneven ratios. The drums put
 * envelopes on filtered noise or a falling sweep. Each noise voice builds its own Rng, so no
 * random state carries from one call to the next.
 */
namespace Heartline.Tools.SoundSynth;

/// <summary>The voices the music and the jingles are played on.</summary>
internal static class Instruments
{
    /// <summary>Soft electric-piano pluck: bright attack, upper harmonics fade first.</summary>
    public static float[] Pluck(double freq, double length)
    {
        double tail = 0.35;
        // The second harmonic is lifted by 1.3, to about 0.43 of the fundamental instead of 0.33.
        // Decay rates climb from 5.2 for the first harmonic to 25 for the tenth, which is what
        // dulls the tone as it rings.
        return Dsp.Additive(freq, length + tail,
            k => 1.0 / Math.Pow(k, 1.6) * (k == 2 ? 1.3 : 1),
            k => 3.0 + 2.2 * k,
            t => Dsp.Adsr(t, length, 0.004, 0.25, 0.5, tail), maxHarmonic: 10);
    }

    /// <summary>Marimba-like mallet: fundamental plus the bar's high partials, short and round.</summary>
    public static float[] Mallet(double freq, double length)
    {
        // Very short notes still get the ring of a 0.2 s note: a length of 0.1 gives a 0.65 s
        // buffer.
        double seconds = Math.Max(length, 0.2) + 0.45;
        int n = Dsp.Samples(seconds);
        var x = new float[n];
        (double ratio, double amp, double decay)[] partials =
        {
            (1.0, 1.0, 3.2), (2.0, 0.22, 6.0), (3.98, 0.28, 11.0), (9.9, 0.06, 28.0),
        };
        foreach (var (ratio, amp, decay) in partials)
        {
            double f = freq * ratio;
            // A partial too close to the Nyquist limit would alias into a false lower tone, so it
            // is left out. High notes lose the 9.9 partial first.
            if (f > Dsp.Nyquist * 0.9) continue;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Dsp.Rate;
                x[i] += (float)(amp * Math.Exp(-decay * t) * Math.Sin(2 * Math.PI * f * t));
            }
        }
        // Damping starts 0.05 s after the note ends and has a time constant of 0.08 s. From a
        // length of 0.2 up, that leaves 0.4 s, or five time constants, so the level is below one
        // percent when the buffer stops.
        int release = Dsp.Samples(length + 0.05);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            // The 3 ms ramp starts the note from silence and avoids a click.
            double a = t < 0.003 ? t / 0.003 : 1;
            if (i > release) a *= Math.Exp(-(i - release) / (0.08 * Dsp.Rate));
            x[i] *= (float)a;
        }
        return x;
    }

    /// <summary>Glassy bell for sparkles and chimes.</summary>
    public static float[] Bell(double freq, double seconds, double decay = 4.0)
    {
        int n = Dsp.Samples(seconds);
        var x = new float[n];
        (double ratio, double amp, double d)[] partials =
        {
            (1.0, 1.0, 1.0), (2.01, 0.45, 1.6), (3.0, 0.25, 2.2), (4.22, 0.18, 3.0), (5.43, 0.08, 4.0),
        };
        foreach (var (ratio, amp, d) in partials)
        {
            double f = freq * ratio;
            if (f > Dsp.Nyquist * 0.9) continue;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Dsp.Rate;
                double a = t < 0.002 ? t / 0.002 : 1;
                // The two decay factors multiply, so the caller's value scales the whole bell: at
                // 4.0 the fundamental fades at 4 per second and the top partial at 16. There is no
                // release stage, so the chosen seconds must leave room for the fade.
                x[i] += (float)(a * amp * Math.Exp(-decay * d * t) * Math.Sin(2 * Math.PI * f * t));
            }
        }
        return x;
    }

    /// <summary>Round bass: sine with a little second and third harmonic, plucked.</summary>
    public static float[] Bass(double freq, double length)
    {
        double tail = 0.08;
        return Dsp.Additive(freq, length + tail,
            k => k switch { 1 => 1.0, 2 => 0.35, 3 => 0.15, 4 => 0.06, _ => 0 },
            k => 1.2 + 1.5 * k,
            t => Dsp.Adsr(t, length, 0.006, 0.2, 0.7, tail), maxHarmonic: 4);
    }

    /// <summary>Warm pad: two slightly detuned soft sawtooths, slow attack.</summary>
    public static float[] Pad(double freq, double length)
    {
        double tail = 0.4;
        // Detuning by 0.3 percent each way makes the pair beat slowly, about 1.3 times a second at
        // 220 Hz. The harmonics have no decay of their own, so the envelope alone shapes the note.
        // Both calls use the same duration, which lets the sum below run over one length.
        var a = Dsp.Additive(freq * 0.997, length + tail, k => 1.0 / (k * k), _ => 0,
            t => Dsp.Adsr(t, length, 0.25, 0.3, 0.8, tail), maxHarmonic: 6);
        var b = Dsp.Additive(freq * 1.003, length + tail, k => 1.0 / (k * k), _ => 0,
            t => Dsp.Adsr(t, length, 0.25, 0.3, 0.8, tail), maxHarmonic: 6);
        for (int i = 0; i < a.Length; i++) a[i] += b[i];
        return a;
    }

    /// <summary>Bright brass-like tone for fanfares, with a touch of vibrato on long notes.</summary>
    public static float[] Brass(double freq, double length, double vibrato = 0.004)
    {
        double tail = 0.12;
        var x = Dsp.Additive(freq, length + tail,
            k => 1.0 / k,
            k => 0.4 * k,
            t => Dsp.Adsr(t, length, 0.025, 0.1, 0.8, tail),
            vibratoDepth: length > 0.4 ? vibrato : 0, vibratoRate: 5.5, maxHarmonic: 14);
        // The cutoff follows the pitch so that notes keep a similar colour, up to the 5000 Hz cap
        // reached at about 833 Hz.
        return Dsp.Filter(x, Biquad.LowPass(Math.Min(freq * 6, 5000), 0.8));
    }

    /// <summary>Muted, slightly nasal horn for the sad "wah" jingle.</summary>
    public static float[] Wah(double freq, double length, double vibrato)
    {
        double tail = 0.15;
        var x = Dsp.Additive(freq, length + tail,
            k => 1.0 / k * (k == 3 ? 1.4 : 1),
            k => 0.8 * k,
            t => Dsp.Adsr(t, length, 0.04, 0.15, 0.75, tail),
            vibratoDepth: vibrato, vibratoRate: 5, maxHarmonic: 12);
        // The "wah": a low-pass that opens at the start of each note and closes again.
        var y = new float[x.Length];
        var state = 0.0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            // Half a sine wave moves the cutoff from 500 Hz to 2300 Hz at mid-note and back, then
            // holds it at 500 through the tail. The 0.2 floor slows the sweep on short notes and
            // prevents division by zero.
            double cutoff = 500 + 1800 * Math.Sin(Math.PI * Math.Min(1, t / Math.Max(0.2, length)));
            // Converts the cutoff to a one-pole smoothing factor between 0 and 1. It is recomputed
            // for each sample because the cutoff moves, while state carries the filter's output
            // forward.
            double g = 1 - Math.Exp(-2 * Math.PI * cutoff / Dsp.Rate);
            state += g * (x[i] - state);
            y[i] = (float)state;
        }
        return y;
    }

    public static float[] Kick()
    {
        // The pitch drops from 143 Hz towards 48 Hz and is already near 54 Hz after 0.1 s.
        var x = Dsp.Sweep(0.32, t => 48 + 95 * Math.Exp(-t * 28), t => Dsp.Perc(t, 0.002, 11));
        var click = Dsp.Noise(new Rng(11), 0.01, t => Dsp.Perc(t, 0.0005, 400));
        Dsp.Mix(x, Dsp.Filter(click, Biquad.LowPass(3000)), 0, 0.3f);
        return x;
    }

    /// <summary>Hand clap: three quick noise bursts and a short room tail.</summary>
    public static float[] Clap(uint seed)
    {
        var rng = new Rng(seed);
        var x = Dsp.Noise(rng, 0.22, t =>
        {
            // The slow term is the room tail; each burst adds a sharp spike on top, so the
            // envelope starts at 1.7, not 1.
            double v = Math.Exp(-t * 22) * 0.7;
            foreach (var b in new[] { 0.0, 0.011, 0.022 })
                if (t >= b) v += Math.Exp(-(t - b) * 180);
            return v;
        });
        x = Dsp.Filter(x, Biquad.BandPass(1300, 1.1));
        return Dsp.Filter(x, Biquad.HighPass(500));
    }

    public static float[] Snare(uint seed)
    {
        var noise = Dsp.Filter(Dsp.Noise(new Rng(seed), 0.18, t => Dsp.Perc(t, 0.001, 24)), Biquad.HighPass(1200));
        var body = Dsp.Sweep(0.12, t => 190 + 40 * Math.Exp(-t * 40), t => Dsp.Perc(t, 0.001, 30));
        // The noise is the longer of the two buffers, so it receives the body and is returned.
        Dsp.Mix(noise, body, 0, 0.6f);
        return noise;
    }

    public static float[] Hat(uint seed, bool open)
    {
        var x = Dsp.Noise(new Rng(seed), open ? 0.3 : 0.06, t => Dsp.Perc(t, 0.001, open ? 11 : 70));
        // The same high-pass runs twice for a steeper cut below 6500 Hz.
        x = Dsp.Filter(x, Biquad.HighPass(6500, 0.9));
        return Dsp.Filter(x, Biquad.HighPass(6500, 0.9));
    }

    public static float[] Shaker(uint seed)
    {
        // A 20 ms swell instead of a sharp attack gives the shake; both branches equal 1 where
        // they meet.
        var x = Dsp.Noise(new Rng(seed), 0.07, t => t < 0.02 ? t / 0.02 : Math.Exp(-(t - 0.02) * 60));
        return Dsp.Filter(x, Biquad.BandPass(5000, 1.5));
    }
}
