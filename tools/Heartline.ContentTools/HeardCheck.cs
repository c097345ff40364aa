using System.Globalization;
using Heartline.Engine;
using Heartline.Game;

namespace Heartline.ContentTools;

/// <summary>
/// `heard [LEVEL...]`: plays each level (all for none) with the good bot and with no touch, with the music out
/// of the count, and prints how much of the run an effect sounds and which moments of play passed in silence.
/// Exit code 1 when a moment was silent.
/// </summary>
public static class HeardCheck
{
    public static int Run(string resourcesRoot, string[] only)
    {
        Log.Enabled = false;
        using var tables = new HeadlessDriver(resourcesRoot);
        using var entered = tables.Enter(); // the level table is read here; each run has a world of its own
        int silent = 0;
        foreach (var row in LevelTemplate.Lis())
        {
            if (only.Length > 0 && !only.Contains(row.key)) continue;
            int id = int.Parse(row.key, CultureInfo.InvariantCulture);
            foreach (var strategy in new[] { BotStrategy.Good, BotStrategy.Untouched })
            {
                var heard = new HeardMeter();
                var outcome = LevelBot.Play(id, strategy, contentRoot: resourcesRoot, everyFrame: heard.Frame);
                silent += heard.SilentMoments.Count;
                Console.WriteLine($"{id} {strategy.ToString().ToLowerInvariant()}: {LevelBot.Describe(outcome)}; {heard}");
            }
        }
        return silent == 0 ? 0 : 1;
    }
}
