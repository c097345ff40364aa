using System.Collections.Concurrent;
using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Plays a level as many players would: every mindless pattern, the bot that sees everything, and players of
/// four skills over many seeds. Judges what a level must show (no kiss without looking, a clear kiss for good
/// play, a kiss rate that grows with skill, nothing logged, harm in view in time) and, over the levels in
/// table order, the difficulty curve. Each run is a world of its own, so the runs go in parallel.
/// </summary>
public static class LevelTrial
{
    public static readonly float[] Skills = [0.25f, 0.5f, 0.75f, 1f];
    public const int Seeds = 20;
    /// <summary>The good run's love above the kiss goal that counts as a clear win: more than one heart.</summary>
    public const int KissMargin = 3;
    /// <summary>The least time a harm must be in view before the hero reaches it (seconds), with a little slack.</summary>
    public const float LeastWarning = 1.4f;
    /// <summary>How far a kiss rate may rise where it should fall (share of the seeds).</summary>
    public const float Slack = 0.15f;

    public sealed record Result(int LevelId, IReadOnlyList<LevelBot.Outcome> Patterns, LevelBot.Outcome Good, IReadOnlyList<float> KissRates,
        IReadOnlyList<LevelBot.Outcome> Humans)
    {
        public List<string> Problems { get; } = new();
        public float ShortestWarning => Good.ShortestWarning;
    }

    /// <summary>Plays every level given, all runs spread over 'parallelism' threads.</summary>
    public static List<Result> Run(IReadOnlyList<int> levels, string? contentRoot, int parallelism, float maxSeconds = 150f)
    {
        var jobs = new List<(int Level, int Slot, Func<IThumb> Thumb, bool Sight)>();
        var patternNames = Mindless.All().Select(p => p.Name).ToList();
        foreach (var level in levels)
        {
            jobs.Add((level, 0, () => LevelBot.ThumbFor(BotStrategy.Good), true));
            for (int i = 0; i < patternNames.Count; i++)
            {
                int k = i;
                jobs.Add((level, 1 + i, () => Mindless.All().ElementAt(k), false));
            }
            for (int s = 0; s < Skills.Length; s++)
                for (int seed = 1; seed <= Seeds; seed++)
                {
                    float skill = Skills[s];
                    int sd = seed;
                    jobs.Add((level, 1 + patternNames.Count + s * Seeds + seed - 1, () => new HumanThumb(skill, sd), false));
                }
        }
        var done = new ConcurrentDictionary<(int, int), LevelBot.Outcome>();
        // the longest levels first keeps the threads busy to the end
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) }, job =>
        {
            using var driver = new HeadlessDriver(contentRoot, LevelBot.ScreenWidth, LevelBot.ScreenHeight);
            done[(job.Level, job.Slot)] = LevelBot.Play(job.Level, job.Thumb(), driver, maxSeconds, measureSight: job.Sight);
        });

        var results = new List<Result>();
        foreach (var level in levels)
        {
            var good = done[(level, 0)];
            var patterns = Enumerable.Range(1, patternNames.Count).Select(i => done[(level, i)]).ToList();
            var humans = new List<LevelBot.Outcome>();
            var rates = new List<float>();
            for (int s = 0; s < Skills.Length; s++)
            {
                var runs = Enumerable.Range(0, Seeds).Select(i => done[(level, 1 + patternNames.Count + s * Seeds + i)]).ToList();
                humans.AddRange(runs);
                rates.Add(runs.Count(r => r.Kissed) / (float)Seeds);
            }
            var result = new Result(level, patterns, good, rates, humans);
            result.Problems.AddRange(JudgeLevel(result));
            results.Add(result);
        }
        JudgeCurve(results);
        return results;
    }

    /// <summary>`difficulty 1004: skill 0.25 = 40%, 0.5 = 70%, 0.75 = 95%, 1.0 = 100%; shortest warning 1.8 s`</summary>
    public static string Line(Result r)
    {
        var rates = string.Join(", ", Skills.Select((s, i) => $"{s.ToString("0.0#", CultureInfo.InvariantCulture)} = {r.KissRates[i] * 100f:0}%"));
        var warning = float.IsPositiveInfinity(r.ShortestWarning) ? "none" : r.ShortestWarning.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        return $"difficulty {r.LevelId}: skill {rates}; shortest warning {warning}";
    }

    /// <summary>What one level must show on its own.</summary>
    public static List<string> JudgeLevel(Result r)
    {
        var problems = new List<string>();
        string level = $"level {r.LevelId}";
        var all = r.Patterns.Append(r.Good).Concat(r.Humans).ToList();
        foreach (var o in all)
            if (!o.ReachedResult) problems.Add($"{level}: {o.Player}: no result screen in {o.Seconds:0} s");
        // a warning logged while the level loads or plays, said once with the runs that met it
        foreach (var line in all.SelectMany(o => o.Problems.Distinct().Select(p => (p, o.Player))).GroupBy(x => x.p))
            problems.Add($"{level}: logged in {line.Count()} of {all.Count} runs (first '{line.First().Player}'): {line.Key}");
        foreach (var o in r.Patterns)
        {
            if (o.Kissed) problems.Add($"{level}: the mindless pattern '{o.Player}' wins the kiss: {LevelBot.Describe(o)}");
            else if (Mindless.ShouldLose(o.Player) && o.Won) problems.Add($"{level}: the mindless pattern '{o.Player}' wins: {LevelBot.Describe(o)}");
        }
        if (!r.Good.Kissed) problems.Add($"{level}: the good bot does not win the kiss: {LevelBot.Describe(r.Good)}");
        else if (r.Good.Love < r.Good.KissGoal + KissMargin)
            problems.Add($"{level}: the good bot kisses with love {r.Good.Love} for a goal of {r.Good.KissGoal}: not clearly (at least {KissMargin} above)");
        if (r.ShortestWarning < LeastWarning)
            problems.Add($"{level}: {r.Good.WorstSeen} comes into view {r.ShortestWarning:0.0} s before he reaches it (at least {LeastWarning:0.0} s)");
        for (int i = 1; i < Skills.Length; i++)
            if (r.KissRates[i] + Slack < r.KissRates[i - 1])
                problems.Add($"{level}: skill {Skills[i]} kisses less often ({r.KissRates[i]:P0}) than skill {Skills[i - 1]} ({r.KissRates[i - 1]:P0})");
        if (r.KissRates[^1] < 0.9f) problems.Add($"{level}: skill 1.0 kisses in only {r.KissRates[^1]:P0} of the seeds (at least 90%)");
        return problems;
    }

    /// <summary>
    /// The curve over the levels in table order: the first kissed at skill 0.25 most of the time, the last needing
    /// skill 0.75, and the kiss rate at skill 0.5 falling from the first to the last (a level may sit a little
    /// above the one before it, never far).
    /// </summary>
    public static void JudgeCurve(IReadOnlyList<Result> inOrder)
    {
        if (inOrder.Count < 2) return;
        var first = inOrder[0];
        var last = inOrder[^1];
        if (first.KissRates[0] < 0.5f)
            first.Problems.Add($"level {first.LevelId}: the first level is kissed at skill 0.25 in only {first.KissRates[0]:P0} of the seeds (most of the time, at least 50%)");
        if (last.KissRates[2] < 0.5f)
            last.Problems.Add($"level {last.LevelId}: the last level is kissed at skill 0.75 in only {last.KissRates[2]:P0} of the seeds (at least 50%)");
        if (last.KissRates[1] > 0.5f)
            last.Problems.Add($"level {last.LevelId}: the last level is kissed at skill 0.5 in {last.KissRates[1]:P0} of the seeds: it should need skill 0.75");
        for (int i = 1; i < inOrder.Count; i++)
        {
            var (before, now) = (inOrder[i - 1], inOrder[i]);
            if (now.KissRates[1] > before.KissRates[1] + Slack)
                now.Problems.Add($"level {now.LevelId}: at skill 0.5 it is kissed in {now.KissRates[1]:P0} of the seeds, far above level {before.LevelId} ({before.KissRates[1]:P0})");
        }
        if (last.KissRates[1] >= first.KissRates[1])
            last.Problems.Add($"level {last.LevelId}: at skill 0.5 it is kissed as often as the first level ({last.KissRates[1]:P0} against {first.KissRates[1]:P0})");
    }
}
