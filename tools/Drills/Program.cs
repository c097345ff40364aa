/*
 * Runs the drills from the command line, and also serves as the child process that two of them
 * start. Main first looks for a child verb, with which Race and SaveLoop launch this same assembly
 * again; otherwise it reads the options, finds the repository and the game, and picks a drill. The
 * content and preference drills share one GameRun, while the other two work through their own
 * children. A drill returns true when no case went wrong, and Main turns that into the exit code.
 */
using System.Globalization;

namespace Heartline.Tools.Drills;

/// <summary>
/// Drills of the game's data safety, run against the built game: a fuzzer over content files and over the
/// preferences file, kill -9 during saves, and two copies racing for one data folder. Each prints its figures
/// and exits 1 when a case went wrong. See tools/Drills/README.md.
/// </summary>
public static class Program
{
    /// <summary>
    /// Leaves out the child verbs, which are passed only by the drills themselves.
    /// </summary>
    public const string Usage = """
        Usage: Drills <drill> [options]

          content     damaged content files, each run headless in a process of its own
          prefs       damaged preference files, likewise
          kill        kill -9 a copy that saves in a loop (in the frame, and on the writer
                      thread), then check the file; and exits right after a save
          race        two copies started at once on one data folder
          all         every drill above
          quick       every drill, a few cases each (what CI runs)

          --cases N   cases (rounds) per drill
          --seed N    the random seed (the same seed makes the same cases)
          --parallel N  processes at once (default: half the cores, at most 6)
          --game PATH the game's Heartline.dll (default: the Release build of this repository)
          --keep DIR  keep the files of every case that went wrong in DIR
        """;

    /// <summary>
    /// Returns 0 when all went well or help was asked for, 1 when a case went wrong, and 2 for no
    /// arguments, an unknown option or a missing game. A child verb returns the child's own code.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == SaveLoop.ChildVerb) return SaveLoop.Child(args[1], writer: false);
        if (args.Length >= 2 && args[0] == SaveLoop.WriterChildVerb) return SaveLoop.Child(args[1], writer: true);
        if (args.Length >= 2 && args[0] == SaveLoop.ExitChildVerb) return SaveLoop.ExitChild(args[1], wait: false);
        if (args.Length >= 2 && args[0] == SaveLoop.WaitChildVerb) return SaveLoop.ExitChild(args[1], wait: true);
        if (args.Length >= 3 && args[0] == Race.ChildVerb) return Race.Child(args[1], args[2]);
        if (args.Length == 0 || args[0] is "--help" or "-h") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }

        var drill = args[0];
        int? cases = null;
        int seed = 20270101;
        // One core gives 0, raised to 1; 8 cores give 4; 16 give 8, lowered to 6.
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        string? game = null, keep = null;
        for (int i = 1; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value, so the loop does not read it as an option.
            // When the value is missing i stays put, and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--cases": cases = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--parallel": parallel = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--game": game = Next(); break;
                case "--keep": keep = Next(); break;
                default: Console.Error.WriteLine($"error: unknown option '{args[i]}'\n{Usage}"); return 2;
            }
        }
        // Needed even with --game, since the content folder is found from it too.
        var repo = Repository.Root();
        game ??= Path.Combine(repo, "src", "Heartline.Desktop", "bin", "Release", "net10.0", "Heartline.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"error: no game at {game}; build it: dotnet build Heartline.sln -c Release"); return 2; }
        var content = Path.Combine(repo, "assets", "Resources");
        var run = new GameRun(game, parallel, keep);

        bool quick = drill == "quick";
        // A given --cases wins for every drill: without it "kill" gets 300 and "quick" gives that
        // drill 20, with --cases 5 both get 5.
        int Cases(int full, int few) => cases ?? (quick ? few : full);
        bool ok = drill switch
        {
            "content" => ContentFuzz.Run(run, content, Cases(160, 16), seed),
            "prefs" => PrefsFuzz.Run(run, content, Cases(120, 12), seed),
            "kill" => SaveLoop.Run(Cases(300, 20), seed),
            "race" => Race.Run(Cases(60, 6)),
            "all" or "quick" => All(run, content, Cases, seed),
            _ => throw new ArgumentException($"unknown drill '{drill}'"),
        };
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Serves both "all" and "quick", as the passed function already picks the count. The number
    /// pairs repeat those in Main's switch, so change them together.
    /// </summary>
    private static bool All(GameRun run, string content, Func<int, int, int> cases, int seed)
    {
        // every drill runs, whatever the one before found
        bool ok = ContentFuzz.Run(run, content, cases(160, 16), seed);
        // &= evaluates its right side even when ok is already false; && would skip the remaining
        // drills.
        ok &= PrefsFuzz.Run(run, content, cases(120, 12), seed);
        ok &= SaveLoop.Run(cases(300, 20), seed);
        ok &= Race.Run(cases(60, 6));
        return ok;
    }
}

internal static class Repository
{
    /// <summary>The repository this tool was built in: the nearest folder above it holding Heartline.sln.</summary>
    public static string Root()
    {
        // Starts from the folder of the built program, not the current directory, and climbs until
        // there is no parent.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Heartline.sln"))) return d.FullName;
        throw new InvalidOperationException("run the drills from inside the repository");
    }

    /// <summary>
    /// Copies a folder tree under the same relative paths. Empty folders are not carried over, and
    /// a file already at the target makes File.Copy throw.
    /// </summary>
    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
