using System.Diagnostics;
using System.Globalization;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.Bench;

/// <summary>Every shipped level: loading its map, checking it, and the bot's good run (frames per wall second).</summary>
internal static class LevelBenchmarks
{
    public static void Run()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        foreach (var row in LevelTemplate.Lis())
        {
            Log.Enabled = false; // a map woken outside the game scene has no canvas for its HUD
            int id = int.Parse(row.key, CultureInfo.InvariantCulture);
            var path = GameManger.MapPathPrefix + row.map;
            Resources.ClearCache();
            var sw = Stopwatch.StartNew();
            var template = Resources.Load<GameObject>(path)!;
            double loadMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var copy = EngineObject.Instantiate(template);
            double instantiateMs = sw.Elapsed.TotalMilliseconds;
            EngineObject.DestroyImmediate(copy);
            sw.Restart();
            var report = LevelChecker.Check(id, path);
            double checkMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            LevelBot.Outcome run;
            using (var bot = new HeadlessDriver()) run = LevelBot.Play(id, BotStrategy.Good, bot); // a world of its own
            double playS = sw.Elapsed.TotalSeconds;
            Console.WriteLine($"level {row.key} ({path}, {report.TrackLength:0} m): load {loadMs:F1} ms {Targets.AtMost(loadMs, 800, " ms")}, instantiate {instantiateMs:F1} ms {Targets.AtMost(instantiateMs, 200, " ms")}, " +
                              $"check {checkMs:F1} ms; good run {run.Seconds:0} s of play in {playS:F2} s ({run.Seconds * 60f / playS:0} frames/s)");
        }
    }
}
