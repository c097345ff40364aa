/*
 * Builds the loop on a grid of whole-sample steps, reading melody and harmony from two tables and
 * taking its sounds from Instruments. Melody, chords, pad, bass and drums each fill a buffer of
 * LoopLength samples, so echo and filtering can treat one layer alone before the weighted mix. The
 * tables run in parallel, one entry per bar, and LoopLength follows Chords, so a bar added to or
 * removed from one must be matched in the other.
 */
namespace Heartline.Tools.SoundSynth;

/// <summary>
/// The background tune: 16 bars in C major at about 125 beats a minute, pop chords (C G Am F, then
/// Am F C G, F G C G), a mallet melody with a light echo, plucked chords, a pad, a round bass and a soft
/// beat. Every note and echo that rings past the end is folded onto the start, so the loop is seamless.
/// </summary>
internal static class Music
{
    /// <summary>Samples per sixteenth note (about 124.8 beats a minute).</summary>
    public const int Step = 2650;
    public const int StepsPerBar = 16;

    /// <summary>
    /// One chord name per bar; each must be a case in Chord, which throws on other names.
    /// </summary>
    private static readonly string[] Chords =
    {
        "C", "G", "Am", "F", "C", "G", "Am", "F",
        "Am", "F", "C", "G", "F", "G", "C", "G",
    };

    // One bar per line: note:length-in-sixteenths, r = rest. Each line sums to 16.
    private static readonly string[] Melody =
    {
        "G4:2 C5:2 E5:2 G5:4 E5:2 D5:2 C5:2",
        "D5:6 B4:2 G4:4 r:4",
        "A4:2 C5:2 E5:2 A5:4 G5:2 E5:2 C5:2",
        "F5:4 E5:2 D5:2 C5:4 r:4",
        "G4:2 C5:2 E5:2 G5:4 A5:2 G5:2 E5:2",
        "D5:4 G5:4 F5:2 E5:2 D5:4",
        "C5:2 E5:2 A5:4 G5:2 E5:2 D5:2 C5:2",
        "D5:4 C5:8 r:4",
        "E5:2 E5:2 A5:2 E5:2 G5:4 E5:4",
        "F5:2 F5:2 A5:2 F5:2 E5:4 C5:4",
        "G5:2 E5:2 C5:2 E5:2 G5:4 C6:4",
        "B5:4 A5:2 G5:2 D5:8",
        "A5:2 G5:2 F5:2 A5:2 C6:4 A5:4",
        "G5:2 F5:2 D5:2 B4:2 D5:4 G5:4",
        "E5:4 D5:2 C5:2 E5:2 G5:2 C6:4",
        "B5:4 G5:4 D5:4 r:4",
    };

    /// <summary>
    /// The triads are inverted to stay between D4 and C5, so the upper notes move little from chord
    /// to chord while the root jumps in the bass.
    /// </summary>
    private static (string root, string[] triad) Chord(string name) => name switch
    {
        "C" => ("C3", new[] { "E4", "G4", "C5" }),
        "G" => ("G2", new[] { "D4", "G4", "B4" }),
        "Am" => ("A2", new[] { "E4", "A4", "C5" }),
        "F" => ("F2", new[] { "F4", "A4", "C5" }),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// 16 bars of 16 steps at 2650 samples make 678,400 samples.
    /// </summary>
    public static int LoopLength => Chords.Length * StepsPerBar * Step;

    public static float[] Background()
    {
        int n = LoopLength;
        double stepSeconds = (double)Step / Dsp.Rate;

        var melody = new float[n];
        for (int bar = 0; bar < Melody.Length; bar++)
        {
            int pos = bar * StepsPerBar;
            foreach (var token in Melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                int len = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "r")
                {
                    // Sounding for 90 percent of the written length separates repeated notes.
                    var note = Instruments.Mallet(Dsp.Freq(parts[0]), len * stepSeconds * 0.9);
                    // Sixteenths that open a beat are played a little stronger.
                    float accent = pos % 4 == 0 ? 1f : 0.85f;
                    Dsp.Mix(melody, note, pos * Step, accent, wrap: true);
                }
                pos += len;
            }
            // A bar with the wrong total would overlap the next one or leave a hole, so a typing
            // slip in the table stops the render.
            if (pos != (bar + 1) * StepsPerBar) throw new InvalidOperationException($"melody bar {bar + 1} is not 16 steps");
        }
        // The echo falls three sixteenths later, off the beat. It runs once all notes are placed
        // and before the other layers exist, so only the melody gets it.
        melody = Dsp.LoopEcho(melody, 3 * Step, 0.32f, 0.3f);

        var chords = new float[n];
        var pad = new float[n];
        var bass = new float[n];
        // The two arrays are paired by index, and each length reaches the next start: 3+3+2 fills
        // half a bar, twice. The accents at index 0 and 3 land on steps 0 and 8.
        int[] pluckSteps = { 0, 3, 6, 8, 11, 14 };
        int[] pluckLengths = { 3, 3, 2, 3, 3, 2 };
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            var (root, triad) = Chord(Chords[bar]);
            int barStart = bar * StepsPerBar * Step;
            for (int p = 0; p < pluckSteps.Length; p++)
            {
                float accent = p == 0 || p == 3 ? 1f : 0.75f;
                foreach (var note in triad)
                    Dsp.Mix(chords, Instruments.Pluck(Dsp.Freq(note), pluckLengths[p] * stepSeconds * 0.8),
                        barStart + pluckSteps[p] * Step, accent, wrap: true);
            }
            // Halving the frequency puts the pad an octave below the plucks. Its 0.4 s tail
            // outlasts the 5 percent gap at the end of the bar, so neighbouring chords overlap.
            foreach (var note in triad)
                Dsp.Mix(pad, Instruments.Pad(Dsp.Freq(note) / 2, StepsPerBar * stepSeconds * 0.95), barStart, 1f, wrap: true);

            // Working in semitone numbers lets the line add a fifth (+7) and an octave (+12) to
            // whatever the root is: a C bar plays C3, C3, G3, C3, C4.
            int r = Dsp.Note(root);
            (int step, int len, int note)[] line =
            {
                (0, 4, r), (6, 2, r), (8, 4, r + 7), (12, 2, r), (14, 2, r + 12),
            };
            foreach (var (step, len, note) in line)
                Dsp.Mix(bass, Instruments.Bass(Dsp.Midi(note), len * stepSeconds * 0.85), barStart + step * Step, 1f, wrap: true);
        }
        // Filters the finished layer in place, using the loop variant because the last sample must
        // run on into the first.
        Dsp.LoopFilter(pad, Biquad.LowPass(1400));

        var drums = new float[n];
        // These two hits never vary, so they are rendered once and reused. The other drums derive
        // their seeds from bar or step, in ranges that don't overlap, so repeats differ slightly
        // but each render draws on the same seeds.
        var kick = Instruments.Kick();
        var open = Instruments.Hat(7, open: true);
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            int barStart = bar * StepsPerBar * Step;
            bool last = bar == Chords.Length - 1;
            // Every second bar gets an extra kick at step 10.
            foreach (var s in bar % 2 == 1 ? new[] { 0, 8, 10 } : new[] { 0, 8 })
                Dsp.Mix(drums, kick, barStart + s * Step, 0.9f, wrap: true);
            Dsp.Mix(drums, Instruments.Clap((uint)(100 + bar)), barStart + 4 * Step, 0.55f, wrap: true);
            if (last)
            {
                // A short snare run leads back to the top of the loop.
                for (int s = 12; s < 16; s++)
                    Dsp.Mix(drums, Instruments.Snare((uint)(300 + s)), barStart + s * Step, 0.25f + 0.08f * (s - 12), wrap: true);
            }
            else
            {
                Dsp.Mix(drums, Instruments.Clap((uint)(200 + bar)), barStart + 12 * Step, 0.55f, wrap: true);
            }
            for (int s = 0; s < 16; s += 2)
            {
                // Hats between the beats are louder than those on them, which gives the beat its
                // lift.
                float g = s % 4 == 2 ? 0.16f : 0.09f;
                // An open hat closes bars 4, 8 and 12; bar 16 is left to the snare run.
                if (s == 14 && bar % 4 == 3 && !last) Dsp.Mix(drums, open, barStart + s * Step, 0.06f, wrap: true);
                else Dsp.Mix(drums, Instruments.Hat((uint)(1000 + bar * 16 + s), open: false), barStart + s * Step, g, wrap: true);
            }
            // Shakers take the odd steps and hats the even ones, so together they mark every
            // sixteenth.
            for (int s = 1; s < 16; s += 2)
                Dsp.Mix(drums, Instruments.Shaker((uint)(5000 + bar * 16 + s)), barStart + s * Step, 0.05f, wrap: true);
        }

        var mix = new float[n];
        // These gains set only the balance between layers; Program normalises the finished clip to
        // its own peak.
        Dsp.Mix(mix, melody, 0, 0.30f);
        Dsp.Mix(mix, chords, 0, 0.10f);
        Dsp.Mix(mix, pad, 0, 0.05f);
        Dsp.Mix(mix, bass, 0, 0.30f);
        Dsp.Mix(mix, drums, 0, 0.42f);
        return mix;
    }
}
