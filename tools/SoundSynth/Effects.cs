/*
 * Synthesises sounds from scratch as arrays of mono samples at Dsp.Rate. A method typically
 * allocates a silent Buffer, builds voices with Dsp and Instruments, adds them at given seconds
 * through At and returns the array; Button and Click use their first voice as the buffer instead.
 * The buffer length fixes the length of the sound, and whatever a voice has beyond it is dropped.
 * Noise made here comes from generators with fixed seeds, so the order of draws is part of the
 * sound. Gains set the balance between voices, and sums may go past 1, as nothing here normalises
 * the result.
 */
namespace Heartline.Tools.SoundSynth;

/// <summary>The game's short sounds: interface clicks, jingles and effects.</summary>
internal static class Effects
{
    private static float[] Buffer(double seconds) => new float[Dsp.Samples(seconds)];

    /// <summary>
    /// Adds to what the buffer already holds, so voices may overlap.
    /// </summary>
    private static void At(float[] into, double seconds, float[] sound, float gain) =>
        Dsp.Mix(into, sound, Dsp.Samples(seconds), gain);

    /// <summary>Soft, round "pop" for buttons.</summary>
    public static float[] Button()
    {
        // The pitch drops from 1300 to 800 Hz in the first 30 ms, passing 1050 at 15 ms, and the
        // Min then holds it there.
        var x = Dsp.Sweep(0.09, t => 1300 - 500 * Math.Min(1, t / 0.03), t => Dsp.Perc(t, 0.0015, 55));
        var tick = Dsp.Filter(Dsp.Noise(new Rng(21), 0.012, t => Dsp.Perc(t, 0.0003, 500)), Biquad.BandPass(4000, 1.2));
        Dsp.Mix(x, tick, 0, 0.5f);
        return x;
    }

    /// <summary>A falling double blip: the panel goes away.</summary>
    public static float[] Close()
    {
        var x = Buffer(0.2);
        At(x, 0, Dsp.Sweep(0.08, t => 950 - 250 * t / 0.08, t => Dsp.Perc(t, 0.002, 45)), 1f);
        // Enters 10 ms before the first blip ends and below its last pitch of 700 Hz, so the two
        // join into one fall.
        At(x, 0.07, Dsp.Sweep(0.12, t => 650 - 200 * t / 0.12, t => Dsp.Perc(t, 0.002, 35)), 0.9f);
        return x;
    }

    /// <summary>A crisp mechanical click.</summary>
    public static float[] Click()
    {
        var x = Dsp.Filter(Dsp.Noise(new Rng(31), 0.05, t => Dsp.Perc(t, 0.0002, 220)), Biquad.BandPass(3200, 2));
        var body = Dsp.Sweep(0.04, t => 2200 - 800 * t / 0.04, t => Dsp.Perc(t, 0.0005, 120));
        Dsp.Mix(x, body, 0, 0.35f);
        // A second, higher tick with its own seed, so it is no copy of the first burst; it ends at
        // 38 ms, inside the 50 ms of x.
        At(x, 0.018, Dsp.Filter(Dsp.Noise(new Rng(32), 0.02, t => Dsp.Perc(t, 0.0002, 300)), Biquad.BandPass(5000, 2)), 0.4f);
        return x;
    }

    /// <summary>Four footsteps on a hard path: a soft heel thump and a scuff each.</summary>
    public static float[] Run()
    {
        var x = Buffer(1.25);
        for (int i = 0; i < 4; i++)
        {
            // A seed per step keeps the four from sounding identical. Scuff and grit draw from the
            // same generator in turn, so swapping them changes both.
            var rng = new Rng((uint)(40 + i));
            double pitch = i % 2 == 0 ? 1.0 : 0.9;
            var thump = Dsp.Sweep(0.12, t => (110 + 60 * Math.Exp(-t * 50)) * pitch, t => Dsp.Perc(t, 0.003, 35));
            var scuff = Dsp.Filter(Dsp.Noise(rng, 0.1, t => Dsp.Perc(t, 0.004, 40)), Biquad.BandPass(1800 * pitch, 0.9));
            var grit = Dsp.Filter(Dsp.Noise(rng, 0.05, t => Dsp.Perc(t, 0.001, 90)), Biquad.HighPass(4000));
            // Every other step lands 10 ms late and, through pitch, 10% lower, like the other
            // foot: the starts are 0, 0.31, 0.6 and 0.91 s.
            double at = i * 0.3 + (i % 2) * 0.01;
            At(x, at, thump, 0.8f);
            At(x, at + 0.005, scuff, 0.9f);
            At(x, at + 0.002, grit, 0.25f);
        }
        return x;
    }

    /// <summary>The sad trombone: four falling notes, the last one wobbling.</summary>
    public static float[] BadEnd()
    {
        var x = Buffer(2.6);
        string[] notes = { "G3", "F#3", "F3", "E3" };
        double[] lengths = { 0.3, 0.3, 0.3, 1.2 };
        double at = 0.02;
        for (int i = 0; i < notes.Length; i++)
        {
            At(x, at, Instruments.Wah(Dsp.Freq(notes[i]), lengths[i], i == 3 ? 0.018 : 0.003), 1f);
            // A gap of 50 ms is added to each length, so the notes start at 0.02, 0.37, 0.72 and
            // 1.07 s.
            at += lengths[i] + 0.05;
        }
        return x;
    }

    /// <summary>A tender, happy ending: rising mallet arpeggio, a warm chord and sparkles.</summary>
    public static float[] GoodEnd()
    {
        var x = Buffer(2.4);
        string[] up = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < up.Length; i++)
            At(x, i * 0.11, Instruments.Mallet(Dsp.Freq(up[i]), 0.2), 0.8f);
        // The chord falls where a sixth arpeggio note would, at 5 × 0.11 = 0.55 s, so a change of
        // the step above has to be carried over here.
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
            At(x, 0.55, Instruments.Pad(Dsp.Freq(n), 1.1), 0.25f);
        foreach (var n in new[] { "E5", "G5", "C6" })
            At(x, 0.55, Instruments.Pluck(Dsp.Freq(n), 1.0), 0.35f);
        string[] sparkle = { "G6", "C7", "E7", "G7" };
        for (int i = 0; i < sparkle.Length; i++)
            At(x, 0.6 + i * 0.08, Instruments.Bell(Dsp.Freq(sparkle[i]), 0.8, 5), 0.18f);
        return x;
    }

    /// <summary>A bright victory fanfare: "ta-ta-ta-taaa" on brass with a drum hit and sparkles.</summary>
    public static float[] Win()
    {
        var x = Buffer(2.6);
        (string note, double at, double len)[] line =
        {
            ("G4", 0.00, 0.12), ("G4", 0.15, 0.12), ("G4", 0.30, 0.12), ("C5", 0.45, 0.5),
            ("A4", 0.98, 0.14), ("B4", 1.14, 0.14), ("C5", 1.30, 0.9),
        };
        foreach (var (note, at, len) in line)
        {
            At(x, at, Instruments.Brass(Dsp.Freq(note), len), 0.8f);
            // The same note a perfect fifth up and quieter: G4 at 392 Hz gets 588 Hz on top.
            At(x, at, Instruments.Brass(Dsp.Freq(note) * 1.5, len), 0.25f);
        }
        foreach (var n in new[] { "C4", "E4", "G4" })
            At(x, 1.30, Instruments.Brass(Dsp.Freq(n), 0.9), 0.35f);
        // The drum hits sit on the two long C5 notes; their times are repeated by hand from the
        // table and must move with it.
        At(x, 0.45, Instruments.Kick(), 0.6f);
        At(x, 1.30, Instruments.Kick(), 0.7f);
        At(x, 1.30, Instruments.Hat(77, open: true), 0.25f);
        string[] sparkle = { "C7", "G6", "E7", "C7", "G7" };
        for (int i = 0; i < sparkle.Length; i++)
            At(x, 1.35 + i * 0.07, Instruments.Bell(Dsp.Freq(sparkle[i]), 0.7, 6), 0.12f);
        return x;
    }

    /// <summary>A punch: a dull low thud with a noisy smack on top.</summary>
    public static float[] Hit()
    {
        // Falls from 220 Hz towards 60, covering about 63% of the remaining distance every 33 ms.
        var thud = Dsp.Sweep(0.3, t => 60 + 160 * Math.Exp(-t * 30), t => Dsp.Perc(t, 0.001, 14));
        var smack = Dsp.Filter(Dsp.Noise(new Rng(51), 0.15, t => Dsp.Perc(t, 0.0005, 35)), Biquad.LowPass(2500));
        // Both layers are summed before the tanh, so they distort together and the result stays
        // within ±1: a sum of 1 becomes tanh(2.2), about 0.98.
        var x = Buffer(0.35);
        At(x, 0, thud, 1f);
        At(x, 0, smack, 0.8f);
        // A touch of saturation makes it land harder.
        for (int i = 0; i < x.Length; i++) x[i] = (float)Math.Tanh(x[i] * 2.2);
        return x;
    }

    /// <summary>A change of clothes: a swish that rises, then a glitter of chimes.</summary>
    public static float[] ChangeClothes()
    {
        var x = Buffer(1.2);
        var rng = new Rng(61);
        int n = Dsp.Samples(0.45);
        var swish = new float[n];
        // State of two one-pole low passes in series, written out here because the cutoff moves
        // with every sample, while a Biquad keeps the coefficients it was built with.
        double s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            // Rises with the square of time from 400 to 5400 Hz; halfway it has reached just 1650,
            // so the brightening comes late.
            double cutoff = 400 + 5000 * (t / 0.45) * (t / 0.45);
            double g = 1 - Math.Exp(-2 * Math.PI * cutoff / Dsp.Rate);
            s1 += g * (rng.NextSigned() - s1);
            s2 += g * (s1 - s2);
            // The half sine is zero at both ends, so the swish starts and stops without a click.
            swish[i] = (float)(s2 * Math.Sin(Math.PI * t / 0.45));
        }
        At(x, 0, Dsp.Filter(swish, Biquad.HighPass(300)), 1.6f);
        string[] glitter = { "E6", "G#6", "B6", "E7", "B6", "E7" };
        for (int i = 0; i < glitter.Length; i++)
            At(x, 0.3 + i * 0.06, Instruments.Bell(Dsp.Freq(glitter[i]), 0.5, 6), 0.3f);
        return x;
    }

    /// <summary>Dizziness: a wobbling whistle that circles down and up, like stars round a head.</summary>
    public static float[] Dizzy()
    {
        // The note is held for 1.15 s and released over 0.25, which brings the envelope to zero at
        // the 1.4 s where the sweep ends; the three figures belong together.
        var a = Dsp.Sweep(1.4, t => 900 + 250 * Math.Sin(2 * Math.PI * 2.6 * t) - 150 * t,
            t => Dsp.Adsr(t, 1.15, 0.05, 0.2, 0.7, 0.25));
        // The added Math.PI puts this whistle half a wobble away from the first, so one swings up
        // while the other swings down.
        var b = Dsp.Sweep(1.4, t => 1350 + 300 * Math.Sin(2 * Math.PI * 2.6 * t + Math.PI) - 200 * t,
            t => Dsp.Adsr(t, 1.15, 0.05, 0.2, 0.6, 0.25));
        Dsp.Mix(a, b, 0, 0.4f);
        var x = Buffer(1.4);
        At(x, 0, a, 1f);
        foreach (var at in new[] { 0.1, 0.45, 0.8 })
            At(x, at, Instruments.Bell(Dsp.Freq("A6"), 0.35, 8), 0.15f);
        return x;
    }

    /// <summary>Start chime: two rising bell notes and a shimmer.</summary>
    public static float[] Start()
    {
        var x = Buffer(1.1);
        At(x, 0, Instruments.Bell(Dsp.Freq("G5"), 0.8, 3), 0.7f);
        // C6 enters a fourth above the G5, and the two mallet notes at the same instant fill in a
        // C major chord below it.
        At(x, 0.14, Instruments.Bell(Dsp.Freq("C6"), 0.95, 2.5), 0.8f);
        At(x, 0.14, Instruments.Mallet(Dsp.Freq("C5"), 0.3), 0.5f);
        At(x, 0.14, Instruments.Mallet(Dsp.Freq("E5"), 0.3), 0.35f);
        return x;
    }

    /// <summary>Two barks of a small dog: a throaty burst through mouth formants, pitch falling.</summary>
    public static float[] Dog()
    {
        var x = Buffer(0.75);
        for (int b = 0; b < 2; b++)
        {
            double len = b == 0 ? 0.17 : 0.2;
            double pitch = b == 0 ? 1.0 : 0.92;
            var rng = new Rng((uint)(71 + b));
            int n = Dsp.Samples(len);
            var src = new float[n];
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Dsp.Rate;
                double f = (520 - 300 * t / len) * pitch;
                // Phase counts cycles, not radians, and is accumulated so that the falling pitch
                // causes no jump. Its fraction gives the saw: 2.75 becomes 0.5.
                phase += f / Dsp.Rate;
                double saw = 2 * (phase - Math.Floor(phase)) - 1;
                double env = t < 0.012 ? t / 0.012 : Math.Exp(-(t - 0.012) * 14);
                // Fades the last 30 ms to zero; the decay alone would leave the first bark at
                // about 11% when it is cut.
                env *= Math.Min(1, (len - t) / 0.03);
                src[i] = (float)((saw * 0.8 + rng.NextSigned() * 0.35) * env);
            }
            // The three bands run side by side on the same source, each with a filter of its own,
            // since a Biquad carries state from sample to sample.
            var f1 = Dsp.Filter(src, Biquad.BandPass(700 * pitch, 3));
            var f2 = Dsp.Filter(src, Biquad.BandPass(1500 * pitch, 4));
            var f3 = Dsp.Filter(src, Biquad.BandPass(2700 * pitch, 5));
            // Each f1 sample is read before it is overwritten, so the array can take the mix; the
            // tanh roughens it and bounds it to ±1.
            for (int i = 0; i < n; i++) f1[i] = (float)Math.Tanh((f1[i] + 0.6 * f2[i] + 0.3 * f3[i]) * 3);
            At(x, b * 0.33, f1, 1f);
        }
        return x;
    }

    /// <summary>Munching: three crunchy bites.</summary>
    public static float[] Eat()
    {
        var x = Buffer(0.9);
        for (int b = 0; b < 3; b++)
        {
            var rng = new Rng((uint)(81 + b));
            int n = Dsp.Samples(0.16);
            var crunch = new float[n];
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Dsp.Rate;
                // Sparse crackles make the crunch; the envelope shapes each bite.
                double c = rng.Next() < 0.25 ? rng.NextSigned() : 0;
                // A half sine leaned forward by a factor that falls from 1 through 0.75 halfway to
                // 0.5, so a bite is strongest before its middle.
                crunch[i] = (float)(c * Math.Sin(Math.PI * t / 0.16) * (1 - 0.5 * t / 0.16));
            }
            crunch = Dsp.Filter(crunch, Biquad.BandPass(2400 - 300 * b, 0.8));
            var chomp = Dsp.Sweep(0.08, t => 180 - 60 * t / 0.08, t => Dsp.Perc(t, 0.004, 30));
            double at = b * 0.27;
            At(x, at, crunch, 2.2f);
            At(x, at, chomp, 0.5f);
        }
        return x;
    }

    /// <summary>A wolf whistle: a rising sweep, then a rise and long fall.</summary>
    public static float[] Whistle()
    {
        var x = Buffer(1.15);
        // Hold plus release equals the sweep length here (0.22 + 0.06 = 0.28) and in the swoop
        // below (0.55 + 0.1 = 0.65), so both fade out fully.
        var up = Dsp.Sweep(0.28, t => 1100 + 1400 * Math.Pow(t / 0.28, 0.8), t => Dsp.Adsr(t, 0.22, 0.04, 0.05, 0.9, 0.06));
        var swoop = Dsp.Sweep(0.65, t =>
        {
            double u = t / 0.65;
            // The two branches meet at 2600 Hz for u = 0.25, which keeps the glide unbroken; it
            // ends at 1100.
            return u < 0.25 ? 1300 + 1300 * (u / 0.25) : 2600 - 1500 * Math.Pow((u - 0.25) / 0.75, 1.3);
        }, t => Dsp.Adsr(t, 0.55, 0.04, 0.1, 0.85, 0.1));
        At(x, 0.0, up, 1f);
        At(x, 0.42, swoop, 1f);
        var breath = Dsp.Filter(Dsp.Noise(new Rng(91), 1.1, t => 0.05), Biquad.BandPass(2000, 1));
        // The breath follows the level of the whistle, so it is silent in the gap between the
        // sweeps. It is 50 ms shorter than x, hence the double bound.
        for (int i = 0; i < x.Length && i < breath.Length; i++) x[i] += breath[i] * Math.Abs(x[i]);
        return x;
    }

    /// <summary>Three knocks on a wooden door.</summary>
    public static float[] Knock()
    {
        var x = Buffer(0.9);
        double[] times = { 0, 0.2, 0.4 };
        for (int k = 0; k < times.Length; k++)
        {
            var rng = new Rng((uint)(101 + k));
            var hit = Dsp.Noise(rng, 0.004, _ => 1);
            int n = Dsp.Samples(0.22);
            var knock = new float[n];
            // The 4 ms burst is padded with zeros to 0.22 s because Filter returns only as many
            // samples as it gets: on the burst alone, the resonances would be cut off before they
            // could ring.
            Array.Copy(hit, knock, hit.Length);
            var sum = new float[n];
            (double f, double q, float g)[] modes = { (190, 9, 1f), (410, 11, 0.7f), (720, 12, 0.45f), (1250, 10, 0.25f) };
            foreach (var (f, q, g) in modes)
            {
                var m = Dsp.Filter(knock, Biquad.BandPass(f * (1 + 0.02 * k), q));
                for (int i = 0; i < n; i++) sum[i] += m[i] * g;
            }
            for (int i = 0; i < n; i++) sum[i] *= (float)Math.Exp(-(double)i / Dsp.Rate * 18);
            At(x, times[k], sum, k == 2 ? 1f : 0.9f);
        }
        return x;
    }

    /// <summary>A lock: the key turns (small ratchet ticks), then the bolt snaps shut.</summary>
    public static float[] Lock()
    {
        var x = Buffer(0.5);
        for (int i = 0; i < 3; i++)
            At(x, i * 0.045, Dsp.Filter(Dsp.Noise(new Rng((uint)(111 + i)), 0.02, t => Dsp.Perc(t, 0.0002, 300)),
                Biquad.BandPass(4200 + 300 * i, 6)), 0.5f);
        var bolt = Dsp.Filter(Dsp.Noise(new Rng(115), 0.006, _ => 1), Biquad.HighPass(500));
        int n = Dsp.Samples(0.3);
        var ring = new float[n];
        // Padded with zeros so the resonances can ring on, as in Knock.
        Array.Copy(bolt, ring, bolt.Length);
        var metal = new float[n];
        foreach (var (f, g) in new[] { (2350.0, 1f), (3720.0, 0.7f), (5150.0, 0.5f), (1210.0, 0.6f) })
        {
            // A Q of 30, against 9 to 12 in Knock, gives narrower bands that ring longer, and so
            // metal rather than wood.
            var m = Dsp.Filter(ring, Biquad.BandPass(f, 30));
            for (int i = 0; i < n; i++) metal[i] += m[i] * g;
        }
        for (int i = 0; i < n; i++) metal[i] *= (float)Math.Exp(-(double)i / Dsp.Rate * 22);
        // Such narrow bands let little of the burst through, hence the gain of 3. The ring ends at
        // 0.47 s, just inside the buffer.
        At(x, 0.17, metal, 3f);
        At(x, 0.17, Dsp.Sweep(0.06, t => 240 - 80 * t / 0.06, t => Dsp.Perc(t, 0.001, 60)), 0.5f);
        return x;
    }

    /// <summary>Gentle light music: a music-box phrase over soft chords.</summary>
    public static float[] LightMusic()
    {
        var x = Buffer(3.8);
        string[] phrase = { "E6", "G6", "C7", "B6", "G6", "E6", "F6", "A6", "C7", "B6", "G6", "D6", "C6" };
        double beat = 0.22;
        for (int i = 0; i < phrase.Length; i++)
            At(x, i * beat, Instruments.Bell(Dsp.Freq(phrase[i]), 0.9, 3.5), 0.4f);
        (string[] chord, double at)[] chords =
        {
            (new[] { "C4", "E4", "G4" }, 0), (new[] { "F4", "A4", "C5" }, 6 * beat), (new[] { "C4", "E4", "G4" }, 11 * beat),
        };
        // Chord times are counted in beats of the phrase: the second falls on the F6 at 1.32 s,
        // the third on the D6 at 2.42 s, one note before the closing C6.
        foreach (var (chord, at) in chords)
            foreach (var n in chord)
                At(x, at, Instruments.Pad(Dsp.Freq(n), 1.2), 0.18f);
        return x;
    }

    /// <summary>Messy music: clashing, out-of-tune notes tumbling over each other.</summary>
    public static float[] MessyMusic()
    {
        var x = Buffer(3.3);
        // One generator decides pitches, lengths, voices and gaps, so a draw added, removed or
        // moved changes what follows it, the snares included.
        var rng = new Rng(121);
        double at = 0;
        while (at < 2.5)
        {
            // Range excludes its upper end, so the whole part is 50 to 79; the last term then
            // detunes it by up to 0.45 of a semitone either way.
            double note = 60 + rng.Range(-10, 20) + rng.NextSigned() * 0.45;
            double len = 0.06 + rng.Next() * 0.2;
            var voice = rng.Next() < 0.5
                ? Instruments.Pluck(Dsp.Midi(note), len)
                : Instruments.Brass(Dsp.Midi(note), len, 0.02);
            At(x, at, voice, 0.35f + rng.Next() * 0.3f);
            if (rng.Next() < 0.3) At(x, at, Instruments.Pluck(Dsp.Midi(note + 1.1), len), 0.3f);
            // Steps are 0.05 to 0.17 s and the lengths above 0.06 to 0.26, so notes often overlap.
            at += 0.05 + rng.Next() * 0.12;
        }
        for (double t = 0; t < 2.6; t += 0.37 + rng.Next() * 0.2)
            At(x, t, Instruments.Snare((uint)(130 + t * 100)), 0.2f);
        return x;
    }

    /// <summary>A crackling fire: low rumble with random pops and hiss.</summary>
    public static float[] Fire()
    {
        double seconds = 2.2;
        var rng = new Rng(141);
        // Rumble, hiss and then the pops draw from rng in this order, and changing it changes the
        // sound.
        var rumble = Dsp.Filter(Dsp.Noise(rng, seconds, _ => 1), Biquad.LowPass(350));
        var hiss = Dsp.Filter(Dsp.Noise(rng, seconds, _ => 1), Biquad.HighPass(3000));
        var x = new float[rumble.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            // The product of the sines lies between -1 and 1, so swell stays between 0.5 and 1;
            // the two unequal rates keep it from pulsing evenly.
            double swell = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 1.3 * t) * Math.Sin(2 * Math.PI * 0.45 * t + 1);
            x[i] = (float)(rumble[i] * 1.6 * swell + hiss[i] * 0.06);
        }
        for (int p = 0; p < 40; p++)
        {
            // Stops 50 ms before the end, so a 15 ms pop fits whole.
            double t = rng.Next() * (seconds - 0.05);
            var pop = Dsp.Filter(Dsp.Noise(new Rng((uint)(150 + p)), 0.015, u => Dsp.Perc(u, 0.0002, 350)),
                Biquad.BandPass(1500 + rng.Next() * 3500, 2));
            At(x, t, pop, 0.5f + rng.Next());
        }
        // Comes after the pops so that they are faded as well.
        Dsp.Edges(x, 0.15, 0.4);
        return x;
    }

    /// <summary>Climbing a ladder: metal rungs clank, each a little higher.</summary>
    public static float[] Ladder()
    {
        var x = Buffer(1.4);
        for (int k = 0; k < 4; k++)
        {
            var strike = Dsp.Noise(new Rng((uint)(161 + k)), 0.004, _ => 1);
            int n = Dsp.Samples(0.3);
            var ring = new float[n];
            Array.Copy(strike, ring, strike.Length);
            var metal = new float[n];
            // About a semitone per rung: 620, 657, 697 and 738 Hz.
            double basef = 620 * Math.Pow(1.06, k);
            // The ratios are not whole numbers, so the partials do not blend into a plain musical
            // note and sound like struck metal.
            foreach (var (ratio, g) in new[] { (1.0, 1f), (2.76, 0.6f), (5.4, 0.3f) })
            {
                var m = Dsp.Filter(ring, Biquad.BandPass(basef * ratio, 25));
                for (int i = 0; i < n; i++) metal[i] += m[i] * g;
            }
            for (int i = 0; i < n; i++) metal[i] *= (float)Math.Exp(-(double)i / Dsp.Rate * 14);
            var step = Dsp.Sweep(0.08, t => 130 - 40 * t / 0.08, t => Dsp.Perc(t, 0.002, 40));
            double at = k * 0.3;
            At(x, at, metal, 2.5f);
            At(x, at, step, 0.5f);
        }
        return x;
    }

    /// <summary>A camera: shutter open, a tiny whirr, shutter close.</summary>
    public static float[] Camera()
    {
        var x = Buffer(0.45);
        var open = Dsp.Filter(Dsp.Noise(new Rng(171), 0.03, t => Dsp.Perc(t, 0.0003, 160)), Biquad.BandPass(3000, 1.5));
        var shut = Dsp.Filter(Dsp.Noise(new Rng(172), 0.05, t => Dsp.Perc(t, 0.0003, 110)), Biquad.BandPass(2200, 1.2));
        var clack = Dsp.Sweep(0.04, t => 900 - 400 * t / 0.04, t => Dsp.Perc(t, 0.0005, 90));
        var whirr = Dsp.Sweep(0.22, t => 1700 + 700 * t / 0.22, t => 0.12 * Math.Sin(Math.PI * t / 0.22));
        At(x, 0, open, 1f);
        At(x, 0.0, clack, 0.3f);
        At(x, 0.06, shut, 1.1f);
        // Mix only reads the sound it adds, so one clack array serves both snaps.
        At(x, 0.06, clack, 0.4f);
        // The whirr comes last: it starts at 0.15 s, after the second snap has ended at 0.11, and
        // runs to 0.37.
        At(x, 0.15, whirr, 1f);
        return x;
    }
}
