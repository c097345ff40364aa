using System.Diagnostics;
using System.Reflection;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Bench;

/// <summary>
/// The shipped level played headless by the level bot from a cold content cache: the first load (start
/// scene to the level's first frame), then every frame of the whole level (pickups, gates, the rides, the
/// finale, the result screen and three seconds more), flat out and paced at 60 Hz; then the same level made
/// ten times denser in memory (its scenery and pickups copied nine times beside the track), which must cost
/// about what the plain level costs, since the copies are idle.
/// </summary>
internal static class GameplayBenchmarks
{
    // HEARTLINE_BENCH_LEVEL=1003 plays another level of the table
    private static readonly int Level = int.TryParse(Environment.GetEnvironmentVariable("HEARTLINE_BENCH_LEVEL"), out int id) ? id : GameManger.FirstLevelId;
    // HEARTLINE_BENCH_SITES=1 lists every allocating frame of the first and the paced run and skips the timing rounds
    private static readonly bool Sites = Environment.GetEnvironmentVariable("HEARTLINE_BENCH_SITES") == "1";
    private const int Copies = 9;
    public const double DenseTarget = 1.2;

    public static void Run()
    {
        var cold = Play(paced: false, dense: false, coldCache: true);
        Console.WriteLine($"gameplay: first load of level {Level} with a cold content cache, start scene to the level's first frame: {cold.FirstLoadMs:F1} ms (start-up's target is in --stats)");
        Report("flat out, first run (the code compiles as it goes)", cold, budget: null, firstRun: true);
        var paced = Play(paced: true, dense: false, coldCache: false);
        Report("paced at 60 Hz", paced, budget: PacedBudget);
        if (Sites) return;
        // plain and dense in turn, so a change in the machine's speed meets both alike
        var plain = new List<Result>(); var dense = new List<Result>();
        for (int round = 0; round < Rounds; round++)
        {
            plain.Add(Play(paced: false, dense: false, coldCache: false));
            dense.Add(Play(paced: false, dense: true, coldCache: false));
        }
        var p = MedianRun(plain); var d = MedianRun(dense);
        Report($"flat out (median of {Rounds} runs)", p, budget: FlatBudget);
        Report($"flat out, {Copies + 1}x denser ({d.Objects:N0} objects against {p.Objects:N0}; median of {Rounds} runs)", d, budget: null);
        double ratio = d.Median / p.Median;
        Console.WriteLine($"gameplay: frame cost of the {Copies + 1}x denser level over the plain one (medians of whole runs, in turn): {ratio:F2} {Targets.AtMost(ratio, DenseTarget)}");
    }

    private const int Rounds = 5;

    private static Result MedianRun(List<Result> runs)
    {
        var sorted = runs.ToArray();
        Array.Sort(sorted, (a, b) => a.Median.CompareTo(b.Median));
        return sorted[sorted.Length / 2];
    }

    // time budgets of about ten times a quiet machine's medians: a real regression trips them, a busy shared machine does not
    private const double FlatBudget = 150, PacedBudget = 1000;

    private static void Report(string how, Result r, double? budget, bool firstRun = false) =>
        Console.WriteLine($"gameplay, whole level {how}: {r.Frames} frames ({r.Outcome}, result screen at frame {r.ResultFrame}), " +
                          $"{r.Updaters} scripts with Update: median {r.Median:F1} µs {(budget is { } b ? Targets.AtMost(r.Median, b, " µs") : "(no target)")}, p99 {r.P99:F1} µs, longest {r.Longest / 1000:F2} ms per frame; " +
                          $"{r.Bytes:N0} bytes allocated over the run in {r.AllocatingFrames} frames {Targets.Zero(r.Bytes, firstRun)}");

    private sealed record Result(int Frames, string Outcome, int ResultFrame, int Objects, int Updaters, double Median, double P99, double Longest, long Bytes, int AllocatingFrames, double FirstLoadMs);

    private static Result Play(bool paced, bool dense, bool coldCache)
    {
        // a fresh world each time; a warm one finds in the content store what the runs before it read
        using var driver = new HeadlessDriver(screenWidth: 540, screenHeight: 960);
        using var current = driver.Enter();
        if (coldCache) Resources.ClearCache();
        var clock = new FrameClock(paced, dense);
        World.AddSystem(FramePhase.Input, clock.Start);
        World.AddSystem(FramePhase.Render, clock.End);
        // the marks inside the frame cost a little each, so they are only there when their figures are asked for
        bool sites = Sites;
        bool phases = Environment.GetEnvironmentVariable("HEARTLINE_BENCH_PHASES") == "1";
        if (sites || phases)
            for (int i = 0; i < FrameClock.Marks.Length; i++) World.AddSystem(FrameClock.Marks[i].Phase, clock.Mark[i], FrameClock.Marks[i].Order);
        var outcome = LevelBot.Play(Level, BotStrategy.Good, driver, maxSeconds: 240f);
        clock.ResultFrame = clock.Count;
        // past the ending: the result screen stays up for three seconds more
        driver.Step(180);
        World.RemoveSystem(FramePhase.Input, clock.Start);
        World.RemoveSystem(FramePhase.Render, clock.End);
        if (sites || phases)
            for (int i = 0; i < FrameClock.Marks.Length; i++) World.RemoveSystem(FrameClock.Marks[i].Phase, clock.Mark[i]);
        if (sites) clock.PrintSites();
        if (phases) clock.PrintPhases();
        return clock.Summarise(LevelBot.Describe(outcome));
    }

    /// <summary>
    /// Times each frame from the input phase to the render phase (the bot's own steering between frames is
    /// left out) and counts what the frame allocates; paced, it waits out each 60 Hz frame like a window would.
    /// </summary>
    private sealed class FrameClock
    {
        private readonly double[] micros = new double[60 * 300];
        private readonly long[] bytes = new long[60 * 300];
        private readonly bool paced, dense;
        private readonly Stopwatch wall = Stopwatch.StartNew();
        private long frameStart, allocStart, loadStart;
        private bool levelSeen, copied, settling;
        public int Count, ResultFrame, Objects, Updaters;
        public double FirstLoadMs;
        public readonly Hook Start, End;
        // where in the frame the time and the bytes go: marks between the engine systems of each phase
        public static readonly (FramePhase Phase, int Order)[] Marks =
        [
            (FramePhase.Physics, int.MinValue), (FramePhase.Physics, int.MaxValue), (FramePhase.Routines, int.MinValue),
            (FramePhase.Tweens, int.MinValue), (FramePhase.Tweens, int.MaxValue), (FramePhase.Animation, int.MinValue),
            (FramePhase.Animation, SystemOrder.Animation + 1), (FramePhase.Animation, SystemOrder.Particles + 1), (FramePhase.Animation, int.MaxValue),
        ];
        public static readonly string[] SegmentNames =
            ["input", "physics", "starts+updates", "routines", "tweens", "late updates", "animation", "particles", "audio", "destroys+loads"];
        public readonly Hook[] Mark = new Hook[Marks.Length];
        private readonly long[] markAt = new long[Marks.Length];
        private readonly long[] timeAt = new long[Marks.Length];
        private readonly double[,] phaseMicros = new double[60 * 300, Marks.Length + 1];
        private readonly long[,] segments = new long[60 * 300, Marks.Length + 1];
        private readonly float[] boyZ = new float[60 * 300];

        public FrameClock(bool paced, bool dense)
        {
            this.paced = paced;
            this.dense = dense;
            Start = new Hook(OnStart);
            End = new Hook(OnEnd);
            for (int i = 0; i < Mark.Length; i++) { int k = i; Mark[i] = new Hook(() => { markAt[k] = GC.GetAllocatedBytesForCurrentThread(); timeAt[k] = Stopwatch.GetTimestamp(); }); }
            loadStart = Stopwatch.GetTimestamp();
        }

        private void OnStart()
        {
            if (paced)
            {
                double due = Count / 60.0;
                double wait;
                while ((wait = due - wall.Elapsed.TotalSeconds) > 0) Thread.Sleep(wait > 0.002 ? 1 : 0);
            }
            if (dense && !copied && GameManger.Level is { } level && Boy.Inst != null)
            {
                copied = true;
                Densify(level);
                // the copying frame is set-up, not play: the copies take their places in the physics grid and start
                settling = true;
            }
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            frameStart = Stopwatch.GetTimestamp();
        }

        private void OnEnd()
        {
            long now = Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            if (!levelSeen && GameManger.Level != null)
            {
                levelSeen = true;
                FirstLoadMs = Stopwatch.GetElapsedTime(loadStart, now).TotalMilliseconds;
                return; // the load frames are the first-load figure, not play
            }
            if (!levelSeen || Count == micros.Length) return;
            if (settling)
            {
                settling = false;
                // settled, the copies are readied like a level that loads
                if (GameManger.Level is { } level)
                {
                    Map.ReadyForPlay(level);
                    Tween.Reserve(Map.LevelTweens * (Copies + 1));
                }
                return;
            }
            micros[Count] = Stopwatch.GetElapsedTime(frameStart, now).TotalMicroseconds;
            bytes[Count] = used;
            long before = allocStart;
            for (int i = 0; i < markAt.Length; i++) { segments[Count, i] = markAt[i] - before; before = markAt[i]; }
            segments[Count, markAt.Length] = allocStart + used - before;
            long t0 = frameStart;
            for (int i = 0; i < timeAt.Length; i++) { phaseMicros[Count, i] = Stopwatch.GetElapsedTime(t0, timeAt[i]).TotalMicroseconds; t0 = timeAt[i]; }
            phaseMicros[Count, timeAt.Length] = Stopwatch.GetElapsedTime(t0, now).TotalMicroseconds;
            boyZ[Count] = Boy.Inst != null ? Boy.Inst.Transform.Position.Z : float.NaN;
            Count++;
        }

        /// <summary>Every allocating frame: its bytes, where in the frame they went and where the boy was.</summary>
        public void PrintSites()
        {
            for (int f = 0; f < Count; f++)
            {
                if (bytes[f] == 0) continue;
                var parts = new List<string>();
                for (int i = 0; i < SegmentNames.Length; i++) if (segments[f, i] != 0) parts.Add($"{SegmentNames[i]} {segments[f, i]:N0}");
                Console.WriteLine($"  frame {f} (z {boyZ[f]:F1}{(f >= ResultFrame ? ", result screen" : "")}): {bytes[f]:N0} B: {string.Join(", ", parts)}");
            }
        }

        /// <summary>Median time of each part of the frame over the run.</summary>
        public void PrintPhases()
        {
            var parts = new List<string>();
            var column = new double[Count];
            for (int i = 0; i < SegmentNames.Length; i++)
            {
                for (int f = 0; f < Count; f++) column[f] = phaseMicros[f, i];
                Array.Sort(column);
                parts.Add($"{SegmentNames[i]} {column[Count / 2]:F1}");
            }
            Console.WriteLine($"  {(dense ? "dense" : "plain")} median µs per part: {string.Join(", ", parts)}");
        }

        public Result Summarise(string outcome)
        {
            if (Count == 0) throw new InvalidOperationException($"level {Level} played no frame ({outcome})");
            var sorted = micros[..Count];
            Array.Sort(sorted);
            long total = 0;
            int allocating = 0;
            for (int i = 0; i < Count; i++) { total += bytes[i]; if (bytes[i] != 0) allocating++; }
            Objects = CountObjects();
            Updaters = World.Stats.updaters;
            return new Result(Count, outcome, ResultFrame, Objects, Updaters, sorted[Count / 2], sorted[Math.Min(Count - 1, Count * 99 / 100)],
                           sorted[Count - 1], total, allocating, FirstLoadMs);
        }
    }

    /// <summary>
    /// Nine copies of everything in the map that runs no per-frame script (track, scenery, pickups, walls,
    /// zones), far to either side of the track, so the level has ten times the objects and the same updaters.
    /// </summary>
    private static void Densify(GameObject level)
    {
        var root = level.Transform;
        var groups = new List<Transform>();
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!HasPerFrameScript(child.GameObject)) groups.Add(child);
        }
        for (int k = 1; k <= Copies; k++)
        {
            float x = (k % 2 == 0 ? 1f : -1f) * 80f * ((k + 1) / 2);
            foreach (var original in groups)
            {
                var copy = EngineObject.Instantiate(original.GameObject, root);
                copy.Transform.LocalPosition = original.LocalPosition + new System.Numerics.Vector3(x, 0f, 0f);
            }
        }
    }

    private static bool HasPerFrameScript(GameObject go)
    {
        foreach (var s in go.GetComponentsInChildren<ScriptBehaviour>(true))
            if (Overrides(s.GetType(), "Update") || Overrides(s.GetType(), "LateUpdate")) return true;
        return false;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(ScriptBehaviour);

    private static int CountObjects()
    {
        int n = 0;
        foreach (var r in World.Roots) if (r != null) n += r.GetComponentsInChildren<Transform>(true).Length;
        return n;
    }

    private sealed class Hook(Action step) : IFrameSystem
    {
        public void Step() => step();
    }
}
