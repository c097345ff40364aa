namespace Heartline.Tools.SoundSynth;

/// <summary>
/// The sounds of play: pickups, gates, the rival, rides and the endings. Pickups are short and soft-edged
/// and sit in one key (C major), so a burst of them rings like a little tune rather than a wall of noise.
/// </summary>
internal static class PlayEffects
{
    private static float[] Buffer(double seconds) => new float[Dsp.Samples(seconds)];

    private static void At(float[] into, double seconds, float[] sound, float gain) =>
        Dsp.Mix(into, sound, Dsp.Samples(seconds), gain);

    /// <summary>A heart picked up: a bright two-note bell chirp; the three variants climb the C major triad.</summary>
    public static float[] Heart(int variant)
    {
        string[][] pairs = { new[] { "E6", "G6" }, new[] { "G6", "C7" }, new[] { "C7", "E7" } };
        var (a, b) = (pairs[variant][0], pairs[variant][1]);
        var x = Buffer(0.42);
        At(x, 0, Instruments.Bell(Dsp.Freq(a), 0.3, 9), 0.7f);
        At(x, 0.055, Instruments.Bell(Dsp.Freq(b), 0.36, 7), 0.9f);
        At(x, 0.055, Instruments.Mallet(Dsp.Freq(b) / 2, 0.18), 0.25f);
        return x;
    }

    /// <summary>A broken heart: a dull low thump and a glassy crack falling away.</summary>
    public static float[] HeartBreak()
    {
        var x = Buffer(0.55);
        At(x, 0, Dsp.Sweep(0.22, t => 190 - 90 * t / 0.22, t => Dsp.Perc(t, 0.002, 16)), 0.9f);
        At(x, 0.01, Dsp.Filter(Dsp.Noise(new Rng(201), 0.09, t => Dsp.Perc(t, 0.0005, 45)), Biquad.BandPass(3300, 2.5)), 0.5f);
        At(x, 0.06, Instruments.Wah(Dsp.Freq("E4"), 0.16, 0.004), 0.45f);
        At(x, 0.22, Instruments.Wah(Dsp.Freq("C4"), 0.26, 0.012), 0.45f);
        return x;
    }

    /// <summary>Money: a coin's ring (two inharmonic partials) with a tiny metallic tick; two pitches.</summary>
    public static float[] Coin(int variant)
    {
        double f = variant == 0 ? Dsp.Freq("B5") : Dsp.Freq("D6");
        var x = Buffer(0.4);
        At(x, 0, Dsp.Filter(Dsp.Noise(new Rng((uint)(211 + variant)), 0.01, t => Dsp.Perc(t, 0.0002, 400)), Biquad.HighPass(5000)), 0.3f);
        At(x, 0, Instruments.Bell(f, 0.12, 18), 0.6f);
        At(x, 0.07, Instruments.Bell(f * 1.335, 0.32, 9), 0.9f);
        return x;
    }

    /// <summary>Timed love counting up: a soft rising sparkle of four little notes.</summary>
    public static float[] LoveTick()
    {
        var x = Buffer(0.7);
        string[] up = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < up.Length; i++) At(x, i * 0.09, Instruments.Bell(Dsp.Freq(up[i]), 0.3, 10), 0.35f + 0.1f * i);
        return x;
    }

    /// <summary>Timed love draining away: a low wobble sliding down.</summary>
    public static float[] DrainTick()
    {
        var x = Buffer(0.75);
        At(x, 0, Dsp.Sweep(0.65, t => 420 - 240 * t / 0.65 + 18 * Math.Sin(2 * Math.PI * 9 * t),
            t => Dsp.Adsr(t, 0.55, 0.02, 0.1, 0.7, 0.1)), 0.8f);
        At(x, 0, Dsp.Filter(Dsp.Noise(new Rng(221), 0.6, t => 0.25 * Math.Sin(Math.PI * t / 0.6)), Biquad.LowPass(700)), 0.4f);
        return x;
    }

    /// <summary>A check gate reached: two wooden leaves swing open on a bright major chord.</summary>
    public static float[] DoorOpen()
    {
        var x = Buffer(1.0);
        At(x, 0, Dsp.Filter(Dsp.Noise(new Rng(231), 0.35, t => Math.Sin(Math.PI * t / 0.35)), Biquad.BandPass(900, 1.2)), 0.35f);
        foreach (var (n, at) in new[] { ("C5", 0.12), ("E5", 0.17), ("G5", 0.22), ("C6", 0.27) })
            At(x, at, Instruments.Mallet(Dsp.Freq(n), 0.35), 0.55f);
        At(x, 0.27, Instruments.Bell(Dsp.Freq("G6"), 0.6, 5), 0.25f);
        return x;
    }

    /// <summary>A choice gate passed: an airy swish and a chime.</summary>
    public static float[] Gate()
    {
        var x = Buffer(0.6);
        At(x, 0, Dsp.Filter(Dsp.Noise(new Rng(241), 0.22, t => Math.Sin(Math.PI * t / 0.22)), Biquad.BandPass(2600, 0.8)), 0.45f);
        At(x, 0.12, Instruments.Bell(Dsp.Freq("A6"), 0.45, 7), 0.6f);
        At(x, 0.12, Instruments.Bell(Dsp.Freq("E6"), 0.45, 7), 0.4f);
        return x;
    }

    /// <summary>The rival clings: a sly slide up and a smug little "hm-hm".</summary>
    public static float[] Cling()
    {
        var x = Buffer(0.8);
        At(x, 0, Dsp.Sweep(0.3, t => 500 + 900 * (t / 0.3) * (t / 0.3), t => Dsp.Adsr(t, 0.26, 0.02, 0.05, 0.8, 0.04)), 0.5f);
        At(x, 0.36, Instruments.Wah(Dsp.Freq("A4"), 0.13, 0.003), 0.6f);
        At(x, 0.53, Instruments.Wah(Dsp.Freq("F4"), 0.18, 0.003), 0.6f);
        return x;
    }

    /// <summary>The rival lets go: a light pop and a falling slide, gone.</summary>
    public static float[] LetGo()
    {
        var x = Buffer(0.55);
        At(x, 0, Dsp.Sweep(0.06, t => 900 - 300 * t / 0.06, t => Dsp.Perc(t, 0.001, 60)), 0.7f);
        At(x, 0.05, Dsp.Sweep(0.4, t => 1300 - 900 * t / 0.4, t => Dsp.Adsr(t, 0.34, 0.02, 0.05, 0.6, 0.06)), 0.4f);
        return x;
    }

    /// <summary>A ride begins: a small engine's rising purr (the swing's whoosh shares it: a lift off the ground).</summary>
    public static float[] RideStart()
    {
        double seconds = 1.1;
        int n = Dsp.Samples(seconds);
        var x = new float[n];
        double phase = 0;
        var rng = new Rng(251);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            double f = 55 + 70 * Math.Min(1, t / 0.7) + 6 * Math.Sin(2 * Math.PI * 7 * t);
            phase += f / Dsp.Rate;
            double pulse = (phase - Math.Floor(phase)) < 0.3 ? 1 : -0.4;
            double env = Math.Min(1, t / 0.05) * Math.Min(1, (seconds - t) / 0.35);
            x[i] = (float)((pulse * 0.7 + rng.NextSigned() * 0.2) * env);
        }
        x = Dsp.Filter(x, Biquad.LowPass(900));
        At(x, 0.55, Instruments.Bell(Dsp.Freq("G5"), 0.4, 6), 0.25f);
        return x;
    }

    /// <summary>Off the ride: a springy hop and a soft landing.</summary>
    public static float[] RideEnd()
    {
        var x = Buffer(0.9);
        At(x, 0, Dsp.Sweep(0.28, t => 300 + 700 * t / 0.28, t => Dsp.Adsr(t, 0.24, 0.01, 0.05, 0.8, 0.04)), 0.55f);
        At(x, 0.72, Dsp.Sweep(0.12, t => 140 - 50 * t / 0.12, t => Dsp.Perc(t, 0.002, 30)), 0.8f);
        At(x, 0.72, Dsp.Filter(Dsp.Noise(new Rng(261), 0.08, t => Dsp.Perc(t, 0.002, 50)), Biquad.LowPass(1500)), 0.4f);
        return x;
    }

    /// <summary>The kiss: a soft smooch, then a warm swell of hearts.</summary>
    public static float[] Kiss()
    {
        var x = Buffer(1.6);
        // the smooch: a short suck of filtered noise that snaps into a little pop
        At(x, 0, Dsp.Filter(Dsp.Noise(new Rng(271), 0.12, t => t / 0.12), Biquad.BandPass(1400, 2)), 0.5f);
        At(x, 0.12, Dsp.Sweep(0.05, t => 1500 - 700 * t / 0.05, t => Dsp.Perc(t, 0.0008, 70)), 0.8f);
        foreach (var (n, at) in new[] { ("E5", 0.3), ("G5", 0.42), ("C6", 0.54), ("E6", 0.66) })
            At(x, at, Instruments.Bell(Dsp.Freq(n), 0.8, 4), 0.35f);
        foreach (var n in new[] { "C4", "E4", "G4" }) At(x, 0.3, Instruments.Pad(Dsp.Freq(n), 1.1), 0.15f);
        return x;
    }

    /// <summary>The dance: two bars of a bouncy groove, a little less grand than the kiss.</summary>
    public static float[] Dance()
    {
        var x = Buffer(2.1);
        double beat = 0.24;
        string[] bass = { "C3", "C3", "G2", "A2", "F2", "F2", "G2", "G2" };
        string[] tune = { "E5", "G5", "A5", "G5", "F5", "A5", "G5", "E5" };
        for (int i = 0; i < 8; i++)
        {
            At(x, i * beat, Instruments.Bass(Dsp.Freq(bass[i]), beat * 0.9), 0.5f);
            At(x, i * beat, Instruments.Pluck(Dsp.Freq(tune[i]), beat * 0.8), 0.5f);
            At(x, i * beat, i % 2 == 0 ? Instruments.Kick() : Instruments.Clap((uint)(281 + i)), 0.35f);
        }
        At(x, 8 * beat, Instruments.Mallet(Dsp.Freq("C6"), 0.3), 0.5f);
        return x;
    }

    /// <summary>She walks away: a long, sighing fall.</summary>
    public static float[] WalkAway()
    {
        var x = Buffer(1.6);
        At(x, 0, Dsp.Filter(Dsp.Noise(new Rng(291), 0.7, t => Math.Sin(Math.PI * t / 0.7) * 0.5), Biquad.BandPass(800, 1.5)), 0.5f);
        At(x, 0.1, Instruments.Wah(Dsp.Freq("D4"), 0.35, 0.004), 0.5f);
        At(x, 0.5, Instruments.Wah(Dsp.Freq("Bb3"), 0.8, 0.016), 0.5f);
        return x;
    }

    /// <summary>Every level done: a grand fanfare run up two octaves to a held chord.</summary>
    public static float[] AllDone()
    {
        var x = Buffer(3.0);
        string[] run = { "C5", "D5", "E5", "G5", "C6", "D6", "E6", "G6" };
        for (int i = 0; i < run.Length; i++) At(x, i * 0.07, Instruments.Mallet(Dsp.Freq(run[i]), 0.25), 0.5f);
        foreach (var n in new[] { "C4", "G4", "C5", "E5", "G5" }) At(x, 0.6, Instruments.Brass(Dsp.Freq(n), 1.6), 0.3f);
        At(x, 0.6, Instruments.Kick(), 0.6f);
        string[] sparkle = { "C7", "G6", "E7", "C7", "G7", "E7" };
        for (int i = 0; i < sparkle.Length; i++) At(x, 0.7 + i * 0.12, Instruments.Bell(Dsp.Freq(sparkle[i]), 0.8, 5), 0.15f);
        return x;
    }
}
