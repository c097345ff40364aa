/*
 * Turns a table of clip names, render functions, peak levels and loop flags into WAV files, or
 * compares fresh renders with the files on disk. Arguments are parsed first, and analysis or help
 * returns from inside that loop before any clip is rendered. Each selected clip is then rendered,
 * scaled to its peak, faded at the ends unless it loops, and encoded at the shared sample rate.
 * The exit code is 0 on success, 1 when a check finds differences and 2 for bad arguments or no
 * output folder; analysis returns its own code.
 */
using Heartline.Tools.SoundSynth;

// Renders every clip the sound table names into assets/Resources/Audio as mono 16-bit WAV.
//   dotnet run --project tools/SoundSynth                 write all clips
//   dotnet run --project tools/SoundSynth -- --check      exit 1 if a committed clip differs from a fresh render
//   dotnet run --project tools/SoundSynth -- --out DIR    write somewhere else
//   dotnet run --project tools/SoundSynth -- NAME...      only the named clips
//   dotnet run --project tools/SoundSynth -- --analyse FILE [SECONDS]
//                                                         key, beat and loop-seam report of a WAV file

var clips = new (string name, Func<float[]> render, float peak, bool loop)[]
{
    ("bg", Music.Background, 0.5f, true),
    ("button", Effects.Button, 0.55f, false),
    ("close", Effects.Close, 0.5f, false),
    ("click", Effects.Click, 0.55f, false),
    ("run", Effects.Run, 0.6f, false),
    ("badend", Effects.BadEnd, 0.6f, false),
    ("goodend", Effects.GoodEnd, 0.75f, false),
    ("win", Effects.Win, 0.8f, false),
    ("dajia", Effects.Hit, 0.65f, false),
    ("huanzhuang", Effects.ChangeClothes, 0.65f, false),
    ("yun", Effects.Dizzy, 0.4f, false),
    ("start", Effects.Start, 0.7f, false),
    ("1001gou", Effects.Dog, 0.75f, false),
    ("1001chi", Effects.Eat, 0.7f, false),
    ("1001koushao", Effects.Whistle, 0.35f, false),
    ("1001qiaomen", Effects.Knock, 0.8f, false),
    ("1001suo", Effects.Lock, 0.7f, false),
    ("1002yinyue_qing", Effects.LightMusic, 0.6f, false),
    ("1002yinyue_luan", Effects.MessyMusic, 0.6f, false),
    ("1003huo", Effects.Fire, 0.6f, false),
    ("1003tizi", Effects.Ladder, 0.7f, false),
    ("1003zhaoxiang", Effects.Camera, 0.7f, false),
    ("heart1", () => PlayEffects.Heart(0), 0.5f, false),
    ("heart2", () => PlayEffects.Heart(1), 0.5f, false),
    ("heart3", () => PlayEffects.Heart(2), 0.5f, false),
    ("heartbreak", PlayEffects.HeartBreak, 0.6f, false),
    ("coin1", () => PlayEffects.Coin(0), 0.45f, false),
    ("coin2", () => PlayEffects.Coin(1), 0.45f, false),
    ("lovetick", PlayEffects.LoveTick, 0.45f, false),
    ("draintick", PlayEffects.DrainTick, 0.5f, false),
    ("dooropen", PlayEffects.DoorOpen, 0.6f, false),
    ("gate", PlayEffects.Gate, 0.5f, false),
    ("cling", PlayEffects.Cling, 0.55f, false),
    ("letgo", PlayEffects.LetGo, 0.5f, false),
    ("ridestart", PlayEffects.RideStart, 0.55f, false),
    ("rideend", PlayEffects.RideEnd, 0.55f, false),
    ("kiss", PlayEffects.Kiss, 0.7f, false),
    ("dance", PlayEffects.Dance, 0.65f, false),
    ("walkaway", PlayEffects.WalkAway, 0.6f, false),
    ("alldone", PlayEffects.AllDone, 0.8f, false),
};

string? outDir = null;
bool check = false;
// Stays empty when no names are given, which the render loop takes as every clip; a name given
// twice counts once.
var only = new HashSet<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        // With no file after it the guard fails, so the option falls to the default case and exits
        // with 2 as unknown.
        case "--analyse" when i + 1 < args.Length:
            double seconds = i + 2 < args.Length ? double.Parse(args[i + 2], System.Globalization.CultureInfo.InvariantCulture) : 10;
            return Analysis.Run(args[i + 1], seconds);
        // The increment consumes the folder, so it is not read again as a clip name.
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine("usage: SoundSynth [--check] [--out DIR] [NAME...] | --analyse FILE [SECONDS]");
            return 0;
        default:
            if (args[i].StartsWith('-')) { Console.Error.WriteLine($"SoundSynth: unknown option '{args[i]}'"); return 2; }
            only.Add(args[i]);
            break;
    }
}
// All names are checked before anything is rendered, so one misspelt name stops the run with no
// file written. Matching is case-sensitive.
foreach (var name in only)
{
    if (!Array.Exists(clips, c => c.name == name)) { Console.Error.WriteLine($"SoundSynth: no clip named '{name}'"); return 2; }
}

outDir ??= DefaultOutput();
if (outDir is null)
{
    Console.Error.WriteLine("SoundSynth: cannot find Heartline.sln above the current folder; pass --out DIR");
    return 2;
}
Directory.CreateDirectory(outDir);

int differences = 0;
foreach (var (name, render, peak, loop) in clips)
{
    if (only.Count > 0 && !only.Contains(name)) continue;
    var samples = render();
    Dsp.Normalize(samples, peak);
    // A loop skips the fades because ramps to silence would leave a dip where its end meets its
    // start. Fading follows scaling, so a clip that peaks inside a ramp ends up below its table
    // peak.
    if (!loop) Dsp.Edges(samples);
    var bytes = Wav.Encode(samples, Dsp.Rate);
    var path = Path.Combine(outDir, name + ".wav");
    if (check)
    {
        // A missing file counts as a difference. The comparison is byte for byte, so renders must
        // be deterministic, which is why noise uses fixed seeds.
        bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (!same) { differences++; Console.WriteLine($"differs: {path}"); }
        continue;
    }
    File.WriteAllBytes(path, bytes);
    // Length is samples over rate: heart1 has 9261 samples, and 9261 / 22050 prints as 0.42 s. The
    // KiB figure is rounded down.
    Console.WriteLine($"{name,-18} {samples.Length / (double)Dsp.Rate,6:0.00} s  {bytes.Length / 1024,5} KiB{(loop ? "  loop" : "")}");
}
if (check)
{
    Console.WriteLine(differences == 0 ? "all clips match" : $"{differences} clip(s) differ");
    return differences == 0 ? 0 : 1;
}
return 0;

static string? DefaultOutput()
{
    // Climbs from the current folder towards the root, where Parent is null and the search ends;
    // the nearest folder holding the solution wins.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Heartline.sln")))
            return Path.Combine(d.FullName, "assets", "Resources", "Audio");
    }
    return null;
}
