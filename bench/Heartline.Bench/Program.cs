using Heartline.Bench;
using Heartline.Engine;

// Each benchmark is one line here: a name (to run it alone: `dotnet run -c Release --project bench/Heartline.Bench -- physics`)
// and its Run method, in its own file.
var benchmarks = new (string name, Action run)[]
{
    ("frame", FrameBenchmarks.Run),
    ("prefab", PrefabBenchmarks.Run),
    ("tweens", TweenBenchmarks.Run),
    ("ui", UiBenchmarks.Run),
    ("physics", PhysicsBenchmarks.Run),
    ("animation", AnimationBenchmarks.Run),
    ("sound", SoundBenchmarks.Run),
    ("gameplay", GameplayBenchmarks.Run),
    ("rides", RideBenchmarks.Run),
    ("levels", LevelBenchmarks.Run),
};

// --allocations: the CI check, held to the zero-allocation targets only (see Targets.AllocationsOnly)
Targets.AllocationsOnly = args.Contains("--allocations");
var wanted = new HashSet<string>(args.Where(a => a != "--allocations"), StringComparer.OrdinalIgnoreCase);
foreach (var name in wanted)
{
    if (Array.Exists(benchmarks, b => string.Equals(b.name, name, StringComparison.OrdinalIgnoreCase))) continue;
    Console.Error.WriteLine($"error: no benchmark '{name}' (there are: {string.Join(", ", Array.ConvertAll(benchmarks, b => b.name))})");
    return 2;
}
// the game's and the benchmarks' own content types
Heartline.Game.GameModule.Register();
ContentTypes.Register(typeof(FrameBenchmarks).Assembly);
Console.WriteLine("Heartline benchmarks");
Log.Enabled = false; // warnings from deliberately odd setups would drown the figures
foreach (var (name, run) in benchmarks)
{
    if (wanted.Count > 0 && !wanted.Contains(name)) continue;
    int missedBefore = Targets.Missed;
    run();
    // An allocation a frame path makes repeats on every run; a one-off (another program starving the runtime's own
    // threads mid-run) does not. So the check runs a benchmark that missed twice more and fails only if each run misses.
    for (int retry = 0; Targets.AllocationsOnly && Targets.Missed > missedBefore && retry < 2; retry++)
    {
        Console.WriteLine($"{name}: a zero-allocation target missed; running it again to see whether it repeats");
        int missedSoFar = Targets.Missed;
        run();
        if (Targets.Missed == missedSoFar) Targets.Forgive(missedBefore);
    }
}
if (Targets.Missed > 0)
{
    Console.WriteLine($"{Targets.Missed} target(s) missed");
    return 1;
}
Console.WriteLine("all targets met");
return 0;
